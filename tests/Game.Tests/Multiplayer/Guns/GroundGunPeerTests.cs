/*
 * Runs three game instances against one match host over a link with delay and loss, to check that
 * they agree on guns dropped on the ground and on who hit whom. The constructor brings all of them
 * into one free-for-all room, gives each its own scene and pick-up manager, and waits until every
 * peer sees three soldiers. Tests act as a given peer through On, then step the match until the
 * calls have travelled. Because objects and signals belong to the current peer, work on a peer's
 * scene goes through On or MakeCurrent.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.MatchHost;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;
using Skirmish.Protocol;
using Skirmish.Protocol.Transport;

namespace Skirmish.Game.Tests.Multiplayer.Guns;

/// <summary>Three peers of one match over a lossy link: guns on the ground, forged calls, and a shot across the map.</summary>
public sealed class GroundGunPeerTests : IDisposable
{
    /// <summary>
    /// Each peer builds its pick-up object locally, so all must give it the same view id for a call
    /// from one to reach its counterpart on the others.
    /// </summary>
    private const int PickUpViewId = 12;
    /// <summary>
    /// Delivery time varies under these conditions, so the tests wait for a state with StepUntil,
    /// and step a fixed time only where nothing further should happen.
    /// </summary>
    private static readonly LinkConditions Link = new(Latency: 0.060, Jitter: 0.10, Loss: 0.02);

    private readonly MatchHost.MatchHost _match;
    private readonly IReadOnlyList<MatchPeer> _peers;
    private readonly tk_PickGunManager[] _managers;
    private readonly GameObject[] _soldiers;
    /// <summary>
    /// Pick-up signals counted by peer index, so a test can tell both how many there were and who
    /// got them.
    /// </summary>
    private readonly int[] _pickedUp = new int[3];

    public GroundGunPeerTests()
    {
        _match = new MatchHost.MatchHost(new MatchHostOptions
        {
            Conditions = Link,
            Seed = 7,
            PeerSetup = _ =>
            {
                // Registered for each peer, since a soldier spawned by one peer is built from the
                // template of the same name on the others.
                GunTemplates.Register();
                NetworkTemplates.Register("Soldier", go =>
                {
                    go.Tag = "Remote";
                    go.AddComponent<NetView>();
                    var target = go.AddComponent<FakeTarget>();
                    // The target reads its actor number from the view's owner when it starts, so
                    // hits and owners match without being set by hand.
                    target.ActorFromView = true;
                    go.AddComponent<ShotRelay>();
                    var box = new GameObject("Chest") { Tag = "BodyPart" };
                    box.Transform.SetParent(go.Transform, false);
                    // The chest is centred at 1.4 m, the height of the shooter's eye in the sniper
                    // test, so a level shot strikes it.
                    box.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
                    box.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.5f);
                    box.AddComponent<FakeHitBox>().Owner = target;
                });
            },
        });
        _peers = _match.AddConnectedPeers(3);
        // Free for all, so no team rule spares a soldier; the fake targets are never given a team.
        Assert.True(_peers[0].Client.CreateRoom("Yard", new RoomOptions { MaxPlayers = 8, CustomRoomProperties = new PropertyTable { [PropertiesKeys.GameMode] = nameof(GameMode.FFA) } }));
        Assert.True(_match.StepUntil(() => _peers[0].Client.InRoom));
        foreach (var p in _peers.Skip(1))
        {
            Assert.True(p.Client.JoinRoom("Yard"));
            Assert.True(_match.StepUntil(() => p.Client.InRoom));
        }

        Assert.True(_match.StepUntil(() => _peers.All(p => p.Client.CurrentRoom!.PlayerCount == 3)));
        _managers = new tk_PickGunManager[3];
        _soldiers = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            // The signal handler outlives the loop. Capturing i itself would leave every handler
            // with 3, past the end of the array.
            var index = i;
            var peer = _peers[i];
            // Makes this peer current for the rest of the iteration, so the objects, the pool and
            // the subscription below land in its own scene.
            using var current = peer.MakeCurrent();
            new GameObject("UpdateManager").AddComponent<tk_UpdateManager>();
            GunTemplates.Pool();
            var go = new GameObject("PickUps");
            var view = go.AddComponent<NetView>();
            view.Client = peer.Client;
            view.ViewId = PickUpViewId;
            _managers[i] = go.AddComponent<tk_PickGunManager>();
            GunSignals.OnPickUpGun += _ => _pickedUp[index]++;
            // Far apart along the map: soldier i stands at z = 150 i, the middle one off the line.
            _soldiers[i] = peer.Client.Instantiate("Soldier", new Vector3(i == 1 ? 30f : 0f, 0f, 150f * i), Quaternion.Identity)!;
        }

        // Tests look soldiers up by view id on every peer, so none may begin before all three
        // copies exist everywhere.
        Assert.True(_match.StepUntil(() => _peers.All(p => p.Client.Views.Count(v => v.TemplateName == "Soldier") == 3)));
    }

    public void Dispose() => _match.Dispose();

    /// <summary>
    /// Runs the action as the given peer. It always needs a result, which is why actions without
    /// one return 0.
    /// </summary>
    private T On<T>(int peer, Func<T> action) => _peers[peer].Run(action);

    /// <summary>
    /// Drops gun 0 with 3 clips and 20 rounds from the peer's own soldier. It returns before the
    /// others know of it, so callers step the match until the gun appears.
    /// </summary>
    private void Throw(int peer)
    {
        On(peer, () =>
        {
            _managers[peer].TrownGun(0, new Vector3(2f, 1f, 150f * peer), 3, 20, false, _soldiers[peer].Transform);
            return 0;
        });
    }

    private string[] GroundNames(int peer) => _managers[peer].Ground.Keys.ToArray();

    [Fact]
    public void A_thrown_gun_lands_on_every_peer_and_only_one_peer_can_pick_it_up()
    {
        Throw(0);
        Assert.True(_match.StepUntil(() => Enumerable.Range(0, 3).All(p => GroundNames(p).Length == 1)));
        var name = GroundNames(0)[0];
        Assert.All(Enumerable.Range(0, 3), p => Assert.Equal([name], GroundNames(p)));
        // The name carries the thrower's actor number, which keeps guns dropped by different peers
        // apart.
        Assert.StartsWith(tk_PickGunManager.GroundGunTemplate + _peers[0].Client.LocalPlayer!.ActorNumber + "-", name, StringComparison.Ordinal);

        // Not straight back into anyone's hands.
        Assert.False(On(1, () => _managers[1].Ground[name].TryTake()));
        // Half a second beyond the delay, so the gun can be taken on every peer despite the link.
        _match.StepSeconds(tk_GunPickUp.ArmDelay + 0.5);

        // Two players press E on the same gun in the same frame: the service orders the calls, the first one wins.
        Assert.True(On(1, () => _managers[1].Ground[name].TryTake()));
        Assert.True(On(2, () => _managers[2].Ground[name].TryTake()));
        Assert.True(_match.StepUntil(() => Enumerable.Range(0, 3).All(p => GroundNames(p).Length == 0)));
        // Time for the losing request to arrive too, so a second pick-up would show in the count.
        _match.StepSeconds(1);
        Assert.Equal(1, _pickedUp.Sum());
        // Peer 0 did not ask for the gun, so the signal must not be raised there.
        Assert.Equal(0, _pickedUp[0]);
        Assert.All(Enumerable.Range(0, 3), p => Assert.Null(On(p, () => GameObject.Find(name))));
    }

    [Fact]
    public void A_forged_throw_or_pick_up_from_a_hostile_peer_changes_nothing()
    {
        var hostile = _peers[2];
        var annasSoldier = On(0, () => _soldiers[0].GetComponent<NetView>()!.ViewId);
        var ownSoldier = On(2, () => _soldiers[2].GetComponent<NetView>()!.ViewId);
        var hostileActor = hostile.Client.LocalPlayer!.ActorNumber;
        On(2, () =>
        {
            var view = _managers[2].NetView!;
            // From someone else's soldier; under another actor's name; a gun that does not exist.
            view.RPC("TrowGunRPC", RpcTarget.All, 0, Vector3.Zero, $"{hostileActor}-1", new[] { 3, 30, annasSoldier }, false);
            view.RPC("TrowGunRPC", RpcTarget.All, 0, Vector3.Zero, "1-1", new[] { 3, 30, ownSoldier }, false);
            view.RPC("TrowGunRPC", RpcTarget.All, 99, Vector3.Zero, $"{hostileActor}-2", new[] { 3, 30, ownSoldier }, false);
            return 0;
        });
        // There is no state to wait for when nothing should change, so a fixed second lets the
        // calls arrive.
        _match.StepSeconds(1);
        Assert.All(Enumerable.Range(0, 3), p => Assert.Empty(GroundNames(p)));

        Throw(0);
        Assert.True(_match.StepUntil(() => Enumerable.Range(0, 3).All(p => GroundNames(p).Length == 1)));
        var name = GroundNames(0)[0];
        const string soldierName = "Anna";
        // Given the same name everywhere, the soldier would be found and removed on each peer if a
        // pick-up accepted any object by name.
        Assert.All(Enumerable.Range(0, 3), p => On(p, () => _peers[p].Client.GetView(annasSoldier)!.GameObject.Name = soldierName));
        On(2, () =>
        {
            var view = _managers[2].NetView!;
            // Any other object of the scene, and the ground gun under a wrong gun id.
            view.RPC("PickUp", RpcTarget.All, soldierName, 0, new[] { 9, 9 });
            view.RPC("PickUp", RpcTarget.All, "PickUps", 0, new[] { 9, 9 });
            view.RPC("PickUp", RpcTarget.All, name, 5, new[] { 9, 9 });
            return 0;
        });
        _match.StepSeconds(1);
        Assert.All(Enumerable.Range(0, 3), p => Assert.Equal([name], GroundNames(p)));
        Assert.All(Enumerable.Range(0, 3), p => Assert.NotNull(On(p, () => GameObject.Find(soldierName))));
        Assert.Equal(0, _pickedUp.Sum());

        // A pick-up of the right gun takes the ammunition the gun holds, not what the sender says.
        tk_OnPickUpInfo? taken = null;
        On(2, () =>
        {
            // Subscribed as peer 2, the one that sends the call, because the signal is raised on
            // the peer that takes the gun.
            GunSignals.OnPickUpGun += info => taken = info;
            _managers[2].NetView!.RPC("PickUp", RpcTarget.All, name, 0, new[] { 999, 999 });
            return 0;
        });
        Assert.True(_match.StepUntil(() => Enumerable.Range(0, 3).All(p => GroundNames(p).Length == 0)));
        Assert.NotNull(taken);
        // These are the 3 clips and 20 rounds given in Throw, not the 999 in the call.
        Assert.Equal((3, 20), (taken!.Clips, taken.Bullets));
    }

    [Fact]
    public void A_sniper_kill_across_the_map_is_credited_once()
    {
        // Soldier 0 aims down the map at soldier 2, 300 m away; its shot shows on every peer.
        var gun = On(0, () =>
        {
            var eye = new GameObject("Eye");
            eye.Transform.SetParent(_soldiers[0].Transform, false);
            eye.Transform.LocalPosition = new Vector3(0f, 1.4f, 0.5f);
            var camera = eye.AddComponent<Camera>();
            var g = GunArms.BuildGun(7, eye.Transform, camera)!;
            // The relay passes the shot to the other peers, and it is told the same gun id so that
            // they show the matching weapon.
            var relay = _soldiers[0].GetComponent<ShotRelay>()!;
            relay.GunId = 7;
            g.Sync = relay;
            g.GameObject.SetActive(true);
            return g;
        });
        _match.StepSeconds(2.5);
        On(0, () =>
        {
            // At 300 m a deviation of just 1 degree misses by about 5 m, while the chest is 0.8 m
            // wide, so any spread would leave the hit to chance.
            gun.baseSpread = gun.maxSpread = gun.DefaultSpreat = gun.DefaultMaxSpread = gun.spread = 0f;
            return 0;
        });
        _match.Step();
        On(0, () =>
        {
            gun.OnFire();
            return 0;
        });
        _match.StepSeconds(3);

        var victim = On(2, () => _soldiers[2].GetComponent<NetView>()!.ViewId);
        var hitsByPeer = Enumerable.Range(0, 3).Select(p => On(p, () => _peers[p].Client.GetView(victim)!.GetComponent<FakeTarget>()!.Hits.ToArray())).ToArray();
        // Hits from all three peers are joined first, so a copy that also did damage would make a
        // second entry and fail.
        var hit = Assert.Single(hitsByPeer.SelectMany(h => h));
        // The single hit is recorded on the shooter's peer, against its copy of the victim.
        Assert.Single(hitsByPeer[0]);
        Assert.Equal(_peers[0].Client.LocalPlayer!.ActorNumber, hit.AttackerActor);
        Assert.Equal("Sniper", hit.WeaponName);
        Assert.Equal(90f, hit.Damage);

        // The other peers saw the shot: a harmless copy that struck the same soldier.
        foreach (var p in new[] { 1, 2 })
        {
            // A hit count above zero picks out the pooled bullets that struck something; exactly
            // one is expected on each watching peer.
            var copies = On(p, () => tk_ObjectPooling.Instance!.PoolObjectList[0].PoolList.Select(b => b.GetComponent<tk_Bullet>()!).Where(b => b.hitCount > 0).ToArray());
            var copy = Assert.Single(copies);
            Assert.True(copy.isNetwork);
        }
    }
}
