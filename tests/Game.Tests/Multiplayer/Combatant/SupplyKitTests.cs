/*
 * Checks that medical and ammunition kits, both those placed in the scene and those dropped from
 * the air, stay in agreement between the peers of one match. SceneManager and DropOrigin build the
 * same objects under the same view ids on the peers, and Soldier makes a player collider on one of
 * them. A test then calls a trigger or a drop on a single peer through Do and steps the match, so
 * whatever the other managers show must have come over the network. Kit and Dropped read the
 * outcome back from a manager. Managers have to exist before the first take or drop, since those
 * calls are addressed to their views.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Tests.Multiplayer.Match;
using Skirmish.MatchHost;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Platform.Physics;
using Skirmish.Protocol;

namespace Skirmish.Game.Tests.Multiplayer.Combatant;

public sealed class SupplyKitTests
{
    /// <summary>
    /// View ids shared by the peers: a call made on one peer's manager or drop origin finds its
    /// counterpart elsewhere by this number.
    /// </summary>
    private const int ManagerView = 40;
    private const int DropView = 41;

    [Fact]
    public void ASceneKitTakenOnOnePeerHidesOnAllReturnsAfterItsTimeAndALateJoinerWaitsOnlyWhatIsLeft()
    {
        using var match = new PeerMatch(3, new PropertyTable());
        var managers = match.Peers.Select(SceneManager).ToList();
        match.Step(0.2f);

        var taker = Soldier(match, match.Peers[0], 50f);
        // The trigger is entered by a direct call on the first peer, not by moving the soldier, so
        // the other two can learn of the take through the network alone.
        Do(match.Peers[0], () => managers[0].m_allmedkit[0].OnTriggerEnter(taker));
        Assert.True(match.StepUntil(() => managers.All(m => !Kit(m).GameObject.ActiveSelf), 2));
        Assert.True(managers.All(m => Kit(m, ammo: true).GameObject.ActiveSelf));

        // Five seconds after the take a peer joins: the buffered take hides the kit there for the ten seconds left.
        match.Step(5f);
        var late = match.Match.AddPeer("Late");
        Assert.True(late.Connect());
        Assert.True(match.StepUntil(() => late.Client.IsConnectedAndReady));
        Assert.True(late.Client.JoinRoom("Arena"));
        Assert.True(match.StepUntil(() => late.Client.InRoom));
        // The queue is held while the scene is built. Without this the buffered take could arrive
        // before a view with the manager's id exists, and the kit would stay visible for the
        // joiner.
        late.Client.IsMessageQueueRunning = false;
        managers.Add(SceneManager(late));
        late.Client.IsMessageQueueRunning = true;
        match.Step(1f);
        Assert.False(Kit(managers[3]).GameObject.ActiveSelf);
        var left = managers[0].m_info.Single();
        // Of the fifteen seconds, five passed before the join and one after it, so at most about
        // nine are left, less the time the joining took.
        Assert.InRange(left, 5f, 10f);
        Assert.InRange(managers[3].m_info.Single(), left - 0.3f, left + 0.3f);

        // Every peer, the joiner too, shows it again when the fifteen seconds from the take are up.
        match.Step(left - 0.4f);
        // Stepping to 0.4 s before the end and then allowing 0.8 s pins the return to within about
        // 0.4 s of the expected moment on either side.
        Assert.True(managers.All(m => !Kit(m).GameObject.ActiveSelf));
        Assert.True(match.StepUntil(() => managers.All(m => Kit(m).GameObject.ActiveSelf), 0.8));
        Assert.True(managers.All(m => m.m_Objects.Count == 0));

        // A joiner after the kit came back never hides it, and a forged id or a second take of a hidden kit does nothing.
        Do(match.Peers[1], () => managers[1].DisableGO(99, new NetMessageInfo(null, late.Client.Time, null)));
        Assert.Empty(managers[1].m_Objects);
        var last = match.Match.AddPeer("Last");
        Assert.True(last.Connect());
        Assert.True(match.StepUntil(() => last.Client.IsConnectedAndReady));
        Assert.True(last.Client.JoinRoom("Arena"));
        Assert.True(match.StepUntil(() => last.Client.InRoom));
        last.Client.IsMessageQueueRunning = false;
        var lastManager = SceneManager(last);
        last.Client.IsMessageQueueRunning = true;
        match.Step(1f);
        Assert.True(Kit(lastManager).GameObject.ActiveSelf);
        Assert.Empty(lastManager.m_Objects);
    }

    [Fact]
    public void AFullHealthSoldierLeavesAMedicalKitInPlace()
    {
        using var match = new PeerMatch(2, new PropertyTable());
        var managers = match.Peers.Select(SceneManager).ToList();
        match.Step(0.2f);
        var healthy = Soldier(match, match.Peers[0], 100f);
        Do(match.Peers[0], () => managers[0].m_allmedkit[0].OnTriggerEnter(healthy));
        // A second gives a take sent by mistake time to reach both peers before the kits are
        // checked.
        match.Step(1f);
        Assert.True(managers.All(m => Kit(m).GameObject.ActiveSelf));
        Assert.Equal(100f, healthy.Transform.Root.GetComponent<tk_PlayerDamageManager>()!.health);
    }

    [Fact]
    public void ADroppedKitIsTheSameKitOnEveryPeerAndIsTakenOnce()
    {
        using var match = new PeerMatch(3, new PropertyTable());
        var managers = match.Peers.Select(SceneManager).ToList();
        var drops = match.Peers.Select(DropOrigin).ToList();

        // The third peer saw an earlier drop the others missed: a per-peer counter would name the next kit apart.
        match.Peers[2].Run(() => managers[2].CurrentCount = 7);
        match.Step(0.2f);
        var target = new Vector3(4f, 0f, 6f);
        // The drop is made on the second peer alone. Kind 0 gives a medical kit, which the heal
        // from 40 to 65 below confirms.
        Do(match.Peers[1], () => drops[1].OnKitAir(target, 0));
        Assert.True(match.StepUntil(() => managers.All(m => Dropped(m).Count == 1), 5));
        var names = managers.Select(m => Dropped(m).Single().Name).Distinct().ToList();
        // One distinct name across three managers means the peers agree, although the third one's
        // counter was moved to 7.
        Assert.Single(names);
        Assert.All(managers, m => Assert.True(Vector3.Distance(Dropped(m).Single().Transform.Position, target) < 0.05f));

        // Two players walk into it at once: each heals locally, and the kit goes everywhere.
        var a = Soldier(match, match.Peers[0], 40f);
        var b = Soldier(match, match.Peers[2], 40f);
        // Both triggers run before the match steps again, so neither peer has yet heard of the
        // other's take.
        Do(match.Peers[0], () => Dropped(managers[0]).Single().OnTriggerEnter(a));
        Do(match.Peers[2], () => Dropped(managers[2]).Single().OnTriggerEnter(b));
        Assert.True(match.StepUntil(() => managers.All(m => Dropped(m).Count == 0), 3));
        // One kit adds 25, so 40 becomes 65; a kit applied twice would give 90.
        Assert.Equal(65f, match.Peers[0].Run(() => a.GetComponent<tk_PlayerDamageManager>()!.health));
        match.Step(0.5f);
        Assert.True(managers.All(m => Dropped(m).Count == 0));
    }

    [Fact]
    public void ForgedDropsAndRemovalsTouchNothingButTheManagersOwnDroppedKits()
    {
        using var match = new PeerMatch(2, new PropertyTable());
        var managers = match.Peers.Select(SceneManager).ToList();
        var drops = match.Peers.Select(DropOrigin).ToList();
        match.Step(0.2f);
        var peer = match.Peers[0];
        var soldier = Soldier(match, peer, 50f).GameObject;
        // The soldier gets a name shaped like a kit's, so a removal that searched the whole scene
        // by name would destroy it.
        peer.Run(() => soldier.Name = "Kit1-0");
        // The info is built on the first peer but names player 2 as the sender, as if the calls
        // had come from the other player.
        var from = peer.Run(() => new NetMessageInfo(peer.Client.CurrentRoom!.GetPlayer(2), peer.Client.Time, null));

        Do(peer, () =>
        {
            // An unknown kind, a position that is not a number and a missing sender must leave no
            // kit. The twenty well-formed calls that follow are for kind 1, ammunition.
            drops[0].SyncKitCall(Vector3.Zero, 5, from);
            drops[0].SyncKitCall(new Vector3(float.NaN, 0f, 0f), 0, from);
            drops[0].SyncKitCall(Vector3.Zero, 1, new NetMessageInfo(null, 0, null));
            for (var i = 0; i < 20; i++)
            {
                drops[0].SyncKitCall(new Vector3(i, 0f, 0f), 1, from);
            }
        });
        match.Step(3f);
        // The exact count and the type check work together: a kit from the senderless call would
        // exceed the limit, and one from the NaN call would be medical.
        Assert.Equal(tk_AirInstantiator.DropsPerSender, Dropped(managers[0]).Count);
        Assert.All(Dropped(managers[0]), k => Assert.IsType<tk_AmmoKit>(k));

        // A removal by name finds only dropped kits: the soldier of the same name and the scene kits stay.
        Do(peer, () =>
        {
            managers[0].DestroyGOSync("Kit1-0", from);
            managers[0].DestroyGOSync("MedKit", from);
            managers[0].DestroyGOSync(Dropped(managers[0])[0].Name, from);
        });
        match.Step(0.1f);
        Assert.True(soldier != null);
        Assert.True(Kit(managers[0]) != null);
        Assert.Equal(tk_AirInstantiator.DropsPerSender - 1, Dropped(managers[0]).Count);
    }

    /// <summary>
    /// Wraps an action without a result in a function that returns a dummy 0, so it runs as the
    /// given peer.
    /// </summary>
    private static void Do(MatchPeer peer, Action action) => peer.Run(() =>
    {
        action();
        return 0;
    });

    private static tk_KitBase Kit(tk_ItemManager m, bool ammo = false) => ammo ? m.m_allammo[0] : m.m_allmedkit[0];

    /// <summary>
    /// Inactive children are included, so a kit that was merely hidden still counts as present. The
    /// typekit filter is needed because the scene kits sit under the same manager.
    /// </summary>
    private static List<tk_KitBase> Dropped(tk_ItemManager m) =>
        m.GetComponentsInChildren<tk_KitBase>(true).Where(k => k.typekit == tk_KitBase.DroppedKit).ToList();

    /// <summary>
    /// Names, creation order and view id are the same on whichever peer this runs, so the kit at a
    /// given index is the same kit everywhere. The templates are registered here too, which is why
    /// a drop needs a SceneManager call first.
    /// </summary>
    private static tk_ItemManager SceneManager(MatchPeer peer)
    {
        var manager = PeerMatch.Add<tk_ItemManager>(peer, ManagerView);
        peer.Run(() =>
        {
            manager.GameObject.Tag = tk_ItemManager.ManagerTag;
            KitTemplates();
            foreach (var (name, ammo) in new[] { ("MedKit", false), ("AmmoKit", true) })
            {
                var kit = new GameObject(name);
                kit.Transform.SetParent(manager.Transform, false);
                kit.AddComponent<SphereCollider>().IsTrigger = true;
                if (ammo)
                {
                    kit.AddComponent<tk_AmmoKit>();
                }
                else
                {
                    kit.AddComponent<tk_MedicalKit>();
                }

                kit.AddComponent<tk_ItemFloater>();
            }

            return 0;
        });
        return manager;
    }

    private static tk_AirInstantiator DropOrigin(MatchPeer peer)
    {
        var drop = PeerMatch.Add<tk_AirInstantiator>(peer, DropView);
        peer.Run(() => drop.Transform.Position = new Vector3(0f, 80f, 0f));
        return drop;
    }

    /// <summary>
    /// Registers by name what a drop creates: the crate and the two kits. The kits get a trigger
    /// collider, as the scene kits do, so a player can walk into them.
    /// </summary>
    private static void KitTemplates()
    {
        Templates.Register("AirCrate", go => go.AddComponent<tk_AirInstance>());
        Templates.Register("DropMedKit", go =>
        {
            go.AddComponent<SphereCollider>().IsTrigger = true;
            go.AddComponent<tk_MedicalKit>();
        });
        Templates.Register("DropAmmoKit", go =>
        {
            go.AddComponent<SphereCollider>().IsTrigger = true;
            go.AddComponent<tk_AmmoKit>();
        });
    }

    private static Collider Soldier(PeerMatch match, MatchPeer peer, float health)
    {
        var (collider, damage) = peer.Run(() =>
        {
            var go = new GameObject("Soldier") { Tag = "Player" };
            var view = go.AddComponent<NetView>();
            view.Client = peer.Client;
            // Actor numbers start at 1, so the ids run from 61 upwards and stay clear of 40 and
            // 41.
            view.ViewId = 60 + peer.Client.LocalPlayer!.ActorNumber;
            var d = go.AddComponent<tk_PlayerDamageManager>();
            return (go.AddComponent<CapsuleCollider>(), d);
        });
        match.Step(0.05f);
        // Health is set after a short step, once the component has started, so that its own
        // start-up cannot overwrite the value the test asks for.
        peer.Run(() => damage.health = health);
        return collider;
    }
}
