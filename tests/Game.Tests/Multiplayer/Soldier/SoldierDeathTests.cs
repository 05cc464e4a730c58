using Skirmish.Game.Multiplayer.Rooms;

namespace Skirmish.Game.Tests.Multiplayer.Soldier;

/// <summary>
/// Copies of a soldier can disagree on his health for a moment (his regeneration reaches the others late, two
/// shooters' hits land in a different order on each peer): his own copy decides when he dies and by whose hit.
/// </summary>
public sealed class SoldierDeathTests
{
    [Fact]
    public void AShootersStaleCopyDoesNotDieOnItsOwnAndTheKillGoesByTheOwnersWord()
    {
        using var match = new SoldierMatch(3);
        var (shooter, victim, other) = (match.Peers[0], match.Peers[1], match.Peers[2]);
        match.Spawn(shooter, Team.Delta);
        match.Spawn(victim, Team.Recon);
        match.Spawn(other, Team.Delta);
        match.Step(3.5f);

        // The shooter's copy still shows the victim hurt; his own copy has healed.
        shooter.Run(() => match.SoldierOf(shooter, victim)!.health = 30f);
        match.Hit(shooter, victim, 50f);
        match.Step(1.5f);
        Assert.All(match.Peers, p => Assert.NotNull(match.SoldierOf(p, victim)));
        Assert.Equal(50f, victim.Run(() => match.SoldierOf(victim, victim)!.health));
        Assert.All(match.Peers, p => Assert.Equal(0, match.Counter(p, shooter, PropertiesKeys.Kills)));

        // The hit that is lethal on his own copy kills every copy, once, and the kill is the shooter's everywhere.
        match.Hit(other, victim, 20f);
        match.Step(1.5f);
        match.Hit(shooter, victim, 40f);
        match.Step(1.5f);
        Assert.All(match.Peers, p => Assert.Null(match.SoldierOf(p, victim)));
        Assert.All(match.Peers, p => Assert.Equal(1, match.Counter(p, shooter, PropertiesKeys.Kills)));
        Assert.All(match.Peers, p => Assert.Equal(0, match.Counter(p, other, PropertiesKeys.Kills)));
        Assert.All(match.Peers, p => Assert.Equal(1, match.Counter(p, victim, PropertiesKeys.Deaths)));
    }
}
