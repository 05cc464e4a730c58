using Skirmish.Game.Frontend;
using Skirmish.Game.Player;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Tests.Player;

/// <summary>Other parts of the game reach the player through the rig: the in-game menu through the main camera.</summary>
public class RigLinkTests
{
    [Fact]
    public void The_in_game_menu_finds_the_player_through_the_main_camera()
    {
        using var f = new PlayerFixture(TestWorlds.Flat());
        new GameObject("Menu").AddComponent<MainMenu>();
        f.Step(2);
        Assert.False(Log.Contains(LogLevel.Error, "MainMenu: the main camera names no player; the menu stays off."));
        Assert.Same(f.Camera, Camera.Main!.GameObject.GetComponent<CameraControl>());
        Assert.Same(f.Walker.GameObject, ((IPlayerCamera)f.Camera).playerObj);
    }
}
