/*
 * Loads firing-range scenes by name on a headless host, runs game time and then looks at the live
 * objects for the result. GameScenes.Install comes after the host is made and before the load,
 * which needs the scene names to be known.
 */
using Skirmish.Game.Content;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Scenes;
using Skirmish.Platform;

namespace Skirmish.Game.Tests.Multiplayer.Guns;

/// <summary>The firing range's scenes, played headless.</summary>
public sealed class GunRangeSceneTests
{
    [Fact]
    public void The_scope_comes_up_over_the_rifle_and_hides_it()
    {
        using var host = new HeadlessHost();
        GameScenes.Install();
        host.LoadScene("GunRangeScopeSniper");
        host.StepSeconds(3f);
        var scope = GameObject.FindObjectOfType<tk_SniperScope>()!;
        Assert.True(scope.m_alpha > 0.95f);
        // The search includes inactive children, because the rifle's model is expected to be
        // switched off by then.
        Assert.False(GameObject.FindObjectOfType<tk_Gun>()!.GetComponentInChildren<GunModel>(true)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_grenade_thrown_on_the_range_explodes()
    {
        using var host = new HeadlessHost();
        GameScenes.Install();
        host.LoadScene("GunRangeBlastGrenade");
        // The wait ends as soon as a blast exists; 600 steps, ten seconds at 60 a second, is the
        // limit before it fails.
        Assert.True(host.StepUntil(() => GameObject.FindObjectOfType<tk_Blast>() != null, 600));
    }

    [Theory]
    [InlineData("GunRangeFireAK47")]
    [InlineData("GunRangeFireShotgun")]
    [InlineData("GunRangeFireKnife")]
    [InlineData("GunRangeReloadShotgun")]
    public void The_range_fires_and_reloads(string scene)
    {
        using var host = new HeadlessHost();
        GameScenes.Install();
        host.LoadScene(scene);
        host.StepSeconds(2f);
        var gun = GameObject.FindObjectOfType<tk_Gun>()!;
        // Either sign will do, since the reload scene need not have fired by now.
        Assert.True(gun.ShotsFired > 0 || gun.isReloading);
    }
}
