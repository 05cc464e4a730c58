/*
 * Kills a soldier, once by another player and once by a bot, and checks on the victim's own peer
 * that the main view becomes a kill camera aimed at the killer. Damage is applied to another
 * peer's copy of the victim and has to travel to its owner, so the tests wait for tk_KillCam to
 * appear before reading it. The target is compared with the victim's peer's own copy of the
 * killer, because each peer holds separate objects for the same soldier.
 */
using Skirmish.Game.Multiplayer.Bots;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Tests.Multiplayer.Bots;
using Skirmish.Game.Tests.Multiplayer.Match;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Tests.Multiplayer.Soldier;

/// <summary>The local soldier's death in a match: the kill camera follows the killer, the respawn gives the view back.</summary>
public sealed class SoldierKillCamTests
{
    /// <summary>
    /// Follows one death from the hit to the respawn, so both handovers of Camera.Main are checked:
    /// to the kill camera and back to the new soldier.
    /// </summary>
    [Fact]
    public void The_kill_camera_follows_the_killer_until_the_respawn_returns_the_soldiers_own_camera()
    {
        using var match = new SoldierMatch(2);
        var (killer, victim) = (match.Peers[0], match.Peers[1]);
        match.Spawn(killer, Team.Delta);
        match.Spawn(victim, Team.Recon);
        match.Step(3.5f);

        // 500 damage is meant to kill outright; the hit lands on the killer's copy of the victim.
        match.Hit(killer, victim, 500f, gunId: 1);
        Assert.True(match.StepUntil(() => victim.Run(() => GameObject.FindObjectOfType<tk_KillCam>() != null), 3));
        match.Step(1.5f);
        var (following, isMain) = victim.Run(() =>
        {
            var cam = GameObject.FindObjectOfType<tk_KillCam>()!;
            var main = Camera.Main;
            return (cam.target, main != null && main.GameObject == cam.GameObject);
        });
        // Looked up on the victim's peer; the killer's own soldier object would never equal the
        // camera's target.
        var killersCopy = match.SoldierOf(victim, killer)!;
        Assert.True(isMain);

        // The kill-camera panel counts the respawn down; nothing else on screen counts it as well.
        var counts = victim.Run(() =>
        {
            var ui = tk_UIReferences.Instance!;
            // Takes the label's text up to its first placeholder, so a drawn "abc 4" would match a
            // format "abc {0}" whatever the number. Commands without text are skipped.
            var overlay = Skirmish.Platform.UI.ImmediateGui.Commands.Count(c => c.Text is { } t && t.StartsWith(tk_GameTexts.RespawnIn.Split('{')[0], StringComparison.Ordinal));
            return (ui.KillCamUI!.ActiveInHierarchy, overlay);
        });
        Assert.Equal((true, 0), counts);
        Assert.True(following != null && following == killersCopy.Transform, "the kill camera follows the killer's soldier");

        // The respawn: a new soldier, its camera the view again, the kill camera gone.
        Assert.True(match.StepUntil(() => match.SoldierOf(victim, victim) is not null, 15));
        // The new soldier may be found before the cameras have changed over, so two more steps run
        // first.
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

    [Fact]
    public void Killed_by_a_bot_the_kill_camera_follows_that_bot_as_this_peer_sees_it_and_can_orbit()
    {
        // Two humans and a bot, which runs on the master; the one killed is the other human.
        using var match = PeerMatch.InMap(2, BotMatchTests.Room("FFA"), "TownSquare", maxPlayers: 3);
        var (master, victim) = (match.Peers[0], match.Peers[1]);
        // Both conditions are needed: the bot to shoot with, and a soldier on every peer for it to
        // hit.
        Assert.True(match.StepUntil(() => PeerMatch.On(master, () => tk_AIMananger.Instance!.Agents.Count == 1)
            && match.Peers.All(p => PeerMatch.On(p, () => tk_GameManager.Instance!.OurPlayer != null)), 15));
        match.Step(4f);
        // The actor number picks out the victim's copy among the soldiers present on the master.
        var actor = victim.Client.LocalPlayer!.ActorNumber;
        var botName = PeerMatch.On(master, () =>
        {
            // The bot's rifle hits the victim's copy on the master, as its shots do.
            var bot = tk_AIMananger.Instance!.Agents.Values.Single();
            var copy = GameObject.FindObjectsOfType<tk_PlayerDamageManager>().Single(d => d.NetView!.OwnerActorNumber == actor);
            var part = copy.GetComponentsInChildren<tk_BodyPart>().First();
            part.GetDamage(300f, bot.BotName, DamageCause.Bot, bot.Transform.Position, 1);
            return bot.BotName;
        });
        Assert.True(match.StepUntil(() => PeerMatch.On(victim, () => GameObject.FindObjectOfType<tk_KillCam>() != null), 3), PeerMatch.On(victim, () => string.Join(" / ", Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).TakeLast(5))) + PeerMatch.On(victim, () => " hp " + tk_GameManager.Instance!.OurPlayer!.GetComponent<tk_PlayerDamageManager>()!.health));
        match.Step(1.5f);
        var (following, botBody, orbits, isMain) = PeerMatch.On(victim, () =>
        {
            var cam = GameObject.FindObjectOfType<tk_KillCam>()!;
            var main = Camera.Main;
            // The name is the link between peers: it was read on the master and finds the same
            // bot's body here.
            return (cam.target, tk_AIMananger.Instance!.FindBotBody(botName), cam.canManipulate, main != null && main.GameObject == cam.GameObject);
        });
        Assert.True(isMain);
        Assert.True(botBody != null, $"the victim's peer knows the bot {botName}");
        // The null check keeps a camera without a target from passing.
        Assert.True(following != null && following == botBody, "the kill camera follows the bot's body on the victim's peer");
        Assert.True(orbits);
    }
}
