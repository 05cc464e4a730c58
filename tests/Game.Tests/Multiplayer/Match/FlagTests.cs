/*
 * Plays capture the flag with the local player on Recon, so the red Delta flag is the one to take
 * and blue is his own. Soldiers are spawned through the network from a small template whose
 * FakeCarrier supplies team and health. Touch calls the flag's trigger handler directly, while
 * following the carrier, dropping, the return timer and the capture happen as the host steps. The
 * last test calls the flag's remote methods itself with chosen senders.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Multiplayer.Match;

public sealed class FlagTests
{
    private const string CarrierTemplate = "TestFlagCarrier";

    [Fact]
    public void AFlagIsTakenDroppedReturnedOnItsTimerAndCapturedForAPointAndTheBonus()
    {
        using var m = new MatchFixture(GameMode.CTF, seconds: 600);
        PlayerProperties.SetPlayerTeam(m.Me, Team.Recon);
        var red = tk_FlagInfo.RedFlag!;
        var blue = tk_FlagInfo.BlueFlag!;
        Assert.Equal(Team.Delta, red.Team);
        Assert.True(red.IsHome && blue.IsHome);
        var soldier = Carrier(red.Transform.Position);

        // A team-mate touching his own flag at home changes nothing; the enemy takes it.
        Touch(blue, soldier);
        Assert.False(blue.IsCarried);
        Touch(red, soldier);
        Assert.True(red.IsCarried);
        Assert.Equal(m.Me.ActorNumber, red.m_CarryingActor);

        // Carried to mid-map, the carrier falls: the flag lies there until its timer takes it home.
        soldier.Transform.Position = new Vector3(3f, 0f, -5f);
        m.Host.Step(1);
        // The carrier offers no FlagPosition, so the flag stands where the soldier does.
        Assert.Equal(new Vector3(3f, 0f, -5f), red.Transform.Position);
        soldier.GetComponent<FakeCarrier>()!.Health = 0f;
        // The flag notices the lost health on its own step; nothing tells it to drop.
        m.Host.Step(1);
        Assert.False(red.IsCarried);
        Assert.False(red.IsHome);
        // The return time lies between these two checks: the flag is still out after 15 s and home
        // after 26 s.
        m.StepSeconds(15f);
        Assert.False(red.IsHome);
        m.StepSeconds(11f);
        Assert.True(red.IsHome);

        // Taken again and brought to the own flag at home: a point for the team and the bonus for the player.
        soldier.GetComponent<FakeCarrier>()!.Health = 100f;
        soldier.Transform.Position = red.m_HomePosition;
        Touch(red, soldier);
        // Read after the flag is taken, so that the difference below is the capture's point alone.
        var before = PropertiesKeysReadTeam2(m);
        // No touch is needed to score: standing near his own flag, about 1.4 m off, while it is
        // home is enough.
        soldier.Transform.Position = blue.Transform.Position + new Vector3(1f, 0f, 1f);
        m.Host.Step(2);
        Assert.True(red.IsHome);
        Assert.False(red.IsCarried);
        Assert.Equal(before + 1, PropertiesKeysReadTeam2(m));
        Assert.InRange(PlayerProperties.GetPlayerScore(m.Me), 150, 199);
    }

    [Fact]
    public void ACarrierWhoseSoldierVanishesDropsTheFlag()
    {
        using var m = new MatchFixture(GameMode.CTF, seconds: 600);
        PlayerProperties.SetPlayerTeam(m.Me, Team.Recon);
        var red = tk_FlagInfo.RedFlag!;
        var soldier = Carrier(red.Transform.Position);
        Touch(red, soldier);
        soldier.Transform.Position = new Vector3(0f, 0f, -10f);
        m.Host.Step(1);
        // The soldier goes without his health reaching zero, so the flag has to notice that its
        // carrier no longer exists.
        RoomNetwork.Destroy(soldier);
        m.Host.Step(2);
        Assert.False(red.IsCarried);
        // The timer has just started from its full value; the 0.2 s allow for the steps already
        // run.
        Assert.Equal(MapsReturnTime(), red.m_ReturnTimer, 0.2f);
    }

    [Fact]
    public void ForgedFlagCallsChangeNothing()
    {
        using var m = new MatchFixture(GameMode.CTF, seconds: 600);
        PlayerProperties.SetPlayerTeam(m.Me, Team.Recon);
        var red = tk_FlagInfo.RedFlag!;
        var soldier = Carrier(red.Transform.Position);
        var view = soldier.GetComponent<NetView>()!;
        var me = m.Me.ActorNumber;

        // Actor 9 first claims the flag in the local player's name and then for itself; neither
        // call counts.
        red.RpcPickup(me, view.ViewId, m.From(9));
        red.RpcPickup(9, view.ViewId, m.From(9));
        Assert.False(red.IsCarried);
        // Even the master can't score with a flag that nobody carries.
        red.RpcCapture(me, m.FromMaster);
        Assert.True(red.IsHome);

        // The same arguments as the first refused call, now from the master: the sender makes the
        // difference.
        red.RpcPickup(me, view.ViewId, m.FromMaster);
        Assert.True(red.IsCarried);
        // With the flag really carried, a drop, a return and a capture from actor 9 must leave the
        // carrier as he was.
        red.RpcDrop(new Vector3(0f, 0f, 40f), m.From(9));
        red.RpcReturn(m.From(9));
        red.RpcCapture(9, m.From(9));
        Assert.True(red.IsCarried);
        Assert.Equal(me, red.m_CarryingActor);
    }

    private static int PropertiesKeysReadTeam2(MatchFixture m) => PlayerProperties.GetRoomScore(m.Room, Team.Recon);

    private static float MapsReturnTime() => Skirmish.Game.Scenes.Maps.MapScene.FlagReturnTime;

    private static void Touch(tk_FlagInfo flag, GameObject soldier) => flag.OnTriggerEnter(soldier.GetComponent<Collider>()!);

    /// <summary>
    /// The template registry outlives a single test, so the template is registered only when it is
    /// missing. The collider is there because Touch hands it to the flag.
    /// </summary>
    private static GameObject Carrier(Vector3 at)
    {
        if (!NetworkTemplates.IsAllowed(CarrierTemplate))
        {
            NetworkTemplates.Register(CarrierTemplate, go =>
            {
                go.Tag = "Player";
                go.AddComponent<CapsuleCollider>();
                go.AddComponent<FakeCarrier>();
            });
        }

        return RoomNetwork.Instantiate(CarrierTemplate, at, Quaternion.Identity)!;
    }

    private sealed class FakeCarrier : Behaviour, IFlagCarrier
    {
        public float Health = 100f;

        /// <summary>
        /// Read afresh from the local player's properties, so the tests set his team before the
        /// flag is touched.
        /// </summary>
        public Team CarrierTeam => PlayerProperties.GetPlayerTeam(RoomNetwork.LocalPlayer);

        public Transform? FlagPosition => null;

        public float CarrierHealth => Health;
    }
}
