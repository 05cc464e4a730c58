/*
 * Takes one peer through a touch match and back to the lobby, then moves the gamepad stick to see
 * whether touch mode has let go of the pointer. Scene objects and static input state are read
 * through PeerMatch.On, inside the peer's own engine, with steps between for changes to take
 * effect.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Tests.Multiplayer.Bots;
using Skirmish.Platform;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Tests.Multiplayer.Match;

/// <summary>A match played with the on-screen controls, then left: the lobby has its free, pad-steered pointer back.</summary>
public sealed class TouchMatchLeavingTests
{
    [Fact]
    public void AfterATouchMatchTheLobbysPointerIsSteeredByThePadAgain()
    {
        using var match = PeerMatch.InMap(1, BotMatchTests.Room("TDM"), "TownSquare", maxPlayers: 2);
        var peer = match.Peers[0];
        Assert.True(match.StepUntil(() => PeerMatch.On(peer, () => GameObject.FindObjectOfType<LocalSoldierHud>() != null), 10));
        PeerMatch.On(peer, () =>
        {
            // Touch mode must come from SetTouchMode alone, not from the platform being mobile.
            Application.IsMobile = false;
            GameObject.FindObjectOfType<LocalSoldierHud>()!.SetTouchMode(true);
            return true;
        });
        match.Step(1f);
        // Shows that touch mode really took the cursor lock away; without this the final check
        // could pass for nothing.
        Assert.False(PeerMatch.On(peer, () => TouchControls.AllowsCursorLock));

        PeerMatch.On(peer, () =>
        {
            GameObject.FindObjectOfType<tk_RoomMenu>()!.LeftOfRoom();
            return true;
        });
        Assert.True(match.StepUntil(() => PeerMatch.On(peer, () => SceneManager.ActiveSceneName == "MainMenu"), 10));
        match.Step(0.5f);

        // The pointer starts at X 640 with the stick fully right, so passing 700 takes over 60
        // units of movement in 0.3 seconds.
        peer.Input.MoveMouse(new Vector2(640f, 360f)).SetAxis(GamepadAxis.LeftX, 1f);
        match.Step(0.3f);
        var (at, locks) = PeerMatch.On(peer, () => (Input.MousePosition, TouchControls.AllowsCursorLock));
        Assert.True(locks, "The lobby still leaves the mouse to on-screen controls that are gone.");
        Assert.True(at.X > 700f, $"The pad did not move the lobby's pointer: at {at}.");
    }
}
