/*
 * Sends one 50-damage hit from the second peer's player to a bot and counts on both peers how
 * often GunSignals.OnLocalHit is raised. It runs once against an enemy and once against a
 * teammate. The room has to settle first, because the chosen bot is found again by its view id
 * after the hit.
 */
using Skirmish.Game.Multiplayer.Bots;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Tests.Multiplayer.Match;
using Skirmish.MatchHost;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Tests.Multiplayer.Bots;

/// <summary>The crosshair's hit marker for a bot: only on the shooter's peer, and only when the bot is hurt.</summary>
public sealed class BotHitMarkerTests
{
    private static T On<T>(MatchPeer peer, Func<T> read) => PeerMatch.On(peer, read);

    [Theory]
    [InlineData(false, 1, 50f)]
    [InlineData(true, 0, 100f)]
    public void A_players_hit_on_a_bot_marks_his_crosshair_only_when_it_hurts(bool sameTeam, int marks, float health)
    {
        using var match = PeerMatch.InMap(2, BotMatchTests.Room("TDM"), "TownSquare", maxPlayers: 6);
        var (master, player) = (match.Peers[0], match.Peers[1]);
        // Six places less two humans leaves four bots. Both peers must see all four alive and have
        // their own player spawned.
        bool Ready() => match.Peers.All(p => On(p, () => tk_GameManager.Instance!.OurPlayer != null && tk_AIMananger.Instance!.Agents.Values.Count(a => !a.IsDead) == 4));
        Assert.True(match.StepUntil(Ready, 15));
        // The joiner moves the places about for a moment: bots may leave and come back.
        match.Step(3f);
        Assert.True(match.StepUntil(Ready, 15));
        // Select is lazy, so Count is what makes the assignments run.
        On(master, () => tk_AIMananger.Instance!.Agents.Values.Select(a => a.Holding = true).Count());
        var team = On(player, () => tk_GameManager.Instance!.LocalPlayerTeam);
        // With sameTeam true the comparison picks a teammate, with false an enemy.
        var view = On(player, () => tk_AIMananger.Instance!.Agents.Values.First(a => !a.IsDead && (a.BotTeam == team) == sameTeam).NetView!.ViewId);
        var seen = match.Peers.Select(_ => 0).ToArray();
        // Each delegate is kept so that the same instance can be unsubscribed on its own peer.
        var listeners = match.Peers.Select((p, i) => On(p, () =>
        {
            Action count = () => seen[i]++;
            GunSignals.OnLocalHit += count;
            return count;
        })).ToArray();

        On(player, () =>
        {
            // The hit as the player's bullet delivers it, straight to the bot's damage entry.
            var soldier = tk_GameManager.Instance!.OurPlayer!.GetComponent<NetView>()!;
            var bot = tk_AIMananger.Instance!.FindBot(view)!.Health!;
            bot.TakeHit(new GunHit(50f, player.NickName, DamageCause.Player, soldier.Transform.Position, 0, "AK47", false, player.Client.LocalPlayer!.ActorNumber, soldier.ViewId, team, false));
            return 0;
        });
        match.Step(1f);

        Assert.Equal(health, On(player, () => tk_AIMananger.Instance!.FindBot(view)!.Health!.Health));
        // Index 0 is the master, who did not shoot and must count nothing.
        Assert.Equal([0, marks], seen);
        for (var i = 0; i < match.Peers.Count; i++)
        {
            var count = listeners[i];
            On(match.Peers[i], () => { GunSignals.OnLocalHit -= count; return 0; });
        }
    }
}
