/*
 * Loads the SoldierFeelHit scene without a display, runs 100 steps and checks through the
 * crosshair singleton that the hit marker is still visible and the crosshair is still wider than
 * 45.
 */
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Scenes;
using Skirmish.Platform;

namespace Skirmish.Game.Tests.Multiplayer.Combatant;

public sealed class SoldierFeelDemoTests
{
    [Fact]
    public void TheHitDemoHoldsTheHitMarkerShownAndTheCrosshairOpen()
    {
        using var host = new HeadlessHost();
        GameScenes.Install();
        host.LoadScene("SoldierFeelHit");
        host.Step(100);
        var cross = tk_UCrosshair.Instance!;
        Assert.True(cross.m_HitAlpha!.Alpha > 0.3f, $"hit alpha {cross.m_HitAlpha.Alpha}");
        Assert.True(cross.RootContent!.SizeDelta.X > 45f, $"size {cross.RootContent.SizeDelta}");
    }
}
