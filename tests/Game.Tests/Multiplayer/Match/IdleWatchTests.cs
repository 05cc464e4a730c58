using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Tests.Multiplayer.Match;

public sealed class IdleWatchTests
{
    [Fact]
    public void AnIdlePlayerIsWarnedInTheLastTenSecondsThenRemovedAndAKeyResetsTheCount()
    {
        using var m = new MatchFixture(GameMode.TDM, seconds: 600, beforeLoad: () =>
        {
            tk_GameData.Instance.DetectAFK = true;
            tk_GameData.Instance.AFKTimeLimit = 60f;
        });
        var input = ScriptedInput.Install();
        var afk = GameObject.FindObjectOfType<tk_AFK>()!;
        m.StepSeconds(40f);
        input.Tap(Key.W);
        m.StepSeconds(48f);
        Assert.Equal(string.Empty, afk.Warning);
        Assert.True(RoomNetwork.InRoom);
        m.StepSeconds(4f);
        Assert.StartsWith("You are AFK, you will be kicked in: ", afk.Warning, StringComparison.Ordinal);
        // The warning counts down from under ten seconds; by ten more the player is out, whatever frame the tap fell on.
        m.StepSeconds(10f);
        Assert.True(afk.Leaving);
        Assert.False(RoomNetwork.InRoom);
        // Back in the lobby, the player is told why.
        Assert.True(m.Host.StepUntil(() => SceneManager.ActiveSceneName == "MainMenu", 600));
        m.Host.Step(2);
        var lobby = GameObject.FindObjectOfType<tk_Lobby>()!;
        Assert.True(lobby.AfkKickWindow != null && lobby.AfkKickWindow.ActiveSelf);
        Assert.False(GameObject.FindObjectOfType<tk_NetGame>()!.hasAFKKick);
    }
}
