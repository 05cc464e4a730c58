using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Tests.Multiplayer.Soldier;

/// <summary>The local soldier's death in a match: the kill camera follows the killer, the respawn gives the view back.</summary>
public sealed class SoldierKillCamTests
{
    [Fact]
    public void The_kill_camera_follows_the_killer_until_the_respawn_returns_the_soldiers_own_camera()
    {
        using var match = new SoldierMatch(2);
        var (killer, victim) = (match.Peers[0], match.Peers[1]);
        match.Spawn(killer, Team.Delta);
        match.Spawn(victim, Team.Recon);
        match.Step(3.5f);

        match.Hit(killer, victim, 500f, gunId: 1);
        Assert.True(match.StepUntil(() => victim.Run(() => GameObject.FindObjectOfType<tk_KillCam>() != null), 3));
        match.Step(1.5f);
        var (following, isMain) = victim.Run(() =>
        {
            var cam = GameObject.FindObjectOfType<tk_KillCam>()!;
            var main = Camera.Main;
            return (cam.target, main != null && main.GameObject == cam.GameObject);
        });
        var killersCopy = match.SoldierOf(victim, killer)!;
        Assert.True(isMain);
        Assert.True(following != null && following == killersCopy.Transform, "the kill camera follows the killer's soldier");

        // The respawn: a new soldier, its camera the view again, the kill camera gone.
        Assert.True(match.StepUntil(() => match.SoldierOf(victim, victim) is not null, 15));
        match.Match.Step(2);
        var (left, ownView) = victim.Run(() =>
        {
            var soldier = tk_GameManager.Instance!.OurPlayer!;
            var main = Camera.Main;
            return (GameObject.FindObjectOfType<tk_KillCam>() != null, main != null && main.Transform.IsChildOf(soldier.Transform));
        });
        Assert.False(left);
        Assert.True(ownView);
    }
}
