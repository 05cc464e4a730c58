using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Tests.Multiplayer.Soldier;

/// <summary>Supply kits in a live match: a support soldier's marker brings a crate in on every peer.</summary>
public sealed class SoldierSupplyKitTests
{
    [Fact]
    public void A_support_soldiers_marker_flies_a_crate_in_on_every_peer_and_leaves_the_same_kit_by_the_marker()
    {
        using var match = new SoldierMatch(2);
        var (support, other) = (match.Peers[0], match.Peers[1]);
        support.Run(() => tk_RoomMenu.PlayerClass = PlayerClass.Support);
        var soldier = match.Spawn(support, Team.Delta);
        match.Spawn(other, Team.Recon);
        match.Step(3.5f);

        support.Input.Tap(Key.H);
        Assert.True(match.StepUntil(() => support.Run(() => GameObject.FindObjectOfType<tk_CallEventKit>() != null), 2), "the marker is thrown");
        var thrownFrom = support.Run(() => soldier.Transform.Position);

        // The marker calls the drop; every peer flies a crate of its own towards it.
        Assert.True(match.StepUntil(() => match.Peers.All(p => p.Run(() => GameObject.FindObjectOfType<tk_AirInstance>() != null)), 6), "a crate on every peer");
        Assert.True(match.StepUntil(() => match.Peers.All(p => p.Run(() => GameObject.FindObjectOfType<tk_AirInstance>() == null)), 15), "every crate lands");
        match.Match.Step(2);
        var kits = match.Peers.Select(p => p.Run(() =>
        {
            var dropped = GameObject.FindObjectsOfType<tk_MedicalKit>().Where(k => k.typekit == tk_KitBase.DroppedKit).ToArray();
            return dropped.Select(k => (k.Name, k.Transform.Position)).ToArray();
        })).ToArray();
        Assert.True(kits.All(k => k.Length == 1), string.Join(" / ", match.Peers.Select(p => p.Run(() => string.Join(",", GameObject.FindObjectsOfType<tk_KitBase>(true).Select(k => $"{k.Name}:{k.typekit}:{k.GameObject.ActiveSelf}")) + " | " + string.Join("; ", Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).TakeLast(4))))));
        Assert.Equal(kits[0][0].Name, kits[1][0].Name);
        Assert.True(Vector3.Distance(kits[0][0].Position, kits[1][0].Position) < 0.5f, $"{kits[0][0].Position} and {kits[1][0].Position}");
        Assert.True(Vector3.Distance(new Vector3(kits[0][0].Position.X, 0f, kits[0][0].Position.Z), new Vector3(thrownFrom.X, 0f, thrownFrom.Z)) < 12f, "the kit lies near where the marker was thrown");
        Assert.Equal(2, support.Run(() => soldier.GetComponent<tk_ThrowKits>()!.MedkitAmount));
    }

    [Fact]
    public void A_hurt_soldier_who_walks_onto_a_medical_kit_of_the_map_is_healed_and_the_kit_goes_on_every_peer()
    {
        using var match = new SoldierMatch(2);
        var (owner, other) = (match.Peers[0], match.Peers[1]);
        var soldier = match.Spawn(owner, Team.Delta);
        match.Spawn(other, Team.Recon);
        match.Step(3.5f);
        match.Hit(other, owner, 40f);
        match.Step(1f);
        var hurt = owner.Run(() => soldier.GetComponent<tk_PlayerDamageManager>()!.health);
        Assert.True(hurt < 100f);

        var (kitName, at) = owner.Run(() =>
        {
            var kit = GameObject.FindObjectsOfType<tk_MedicalKit>().First(k => k.typekit == tk_KitBase.SceneKit);
            return (kit.m_id, kit.Transform.Position);
        });
        owner.Run(() =>
        {
            soldier.Transform.Position = at + new Vector3(0f, 0.1f, 0f);
            Skirmish.Platform.Physics.Physics.SyncTransforms();
            return 0;
        });
        match.Step(1.5f);
        Assert.True(owner.Run(() => soldier.GetComponent<tk_PlayerDamageManager>()!.health) > hurt, "healed");
        foreach (var peer in match.Peers)
        {
            Assert.False(peer.Run(() => GameObject.FindObjectsOfType<tk_MedicalKit>(true).Single(k => k.typekit == tk_KitBase.SceneKit && k.m_id == kitName).GameObject.ActiveSelf), $"{peer.NickName} hides the kit");
        }
    }
}
