/*
 * Checks what a player sees on being hit or killed: the kill camera, the damage arrow and the
 * camera shake. The constructor enters an offline room, so there is a local player, and places the
 * body that the kill camera starts from. The KillCam and Indicator helpers wire up a component
 * before the host steps it. The tests then advance time and read transforms, angles and alpha.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Network;
using Skirmish.Platform.Rendering;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Tests.Multiplayer.Combatant;

public sealed class DeathCameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Transform _body;

    public DeathCameraTests()
    {
        ScriptedInput.Install();
        RoomNetwork.NickName = "Anna";
        RoomNetwork.OfflineMode = true;
        _host.Step();
        Assert.True(RoomNetwork.CreateRoom("Room", new RoomOptions { MaxPlayers = 4 }));
        // Creating a room is only a request; the tests need RoomNetwork.LocalPlayer, so the
        // constructor waits until the room is joined.
        Assert.True(_host.StepUntil(() => RoomNetwork.InRoom, 60));
        new GameObject("UpdateManager").AddComponent<tk_UpdateManager>();
        tk_GameData.Instance.KillCamFollowEnemys = true;
        _body = new GameObject("Pelvis").Transform;
        _body.Position = new Vector3(0f, 0.3f, 0f);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The callback runs before the next host step, so the camera's first update already has its
    /// target and its lookups. The camera starts about 2.62 units from the body, so reaching 3
    /// takes a real move.
    /// </summary>
    private tk_KillCam KillCam(Action<tk_KillCam> setTarget)
    {
        var go = new GameObject("KillCam");
        go.AddComponent<Camera>();
        go.Transform.Position = new Vector3(0f, 2f, -2f);
        var cam = go.AddComponent<tk_KillCam>();
        setTarget(cam);
        return cam;
    }

    [Fact]
    public void KilledByAnotherPlayerTheCameraPullsBackThenFollowsAndOrbitsTheKiller()
    {
        var killer = new NetPlayer(RoomNetwork.Client, 2, "Bob", "Bob", isLocal: false);
        var soldier = new GameObject("Bob's soldier").Transform;
        soldier.Position = new Vector3(10f, 0f, 20f);
        var cam = KillCam(c =>
        {
            c.ActorOf = p => p.ActorNumber == 2 ? soldier : null;
            c.SetTarget(killer, DamageCause.Player, "Bob", _body);
        });
        // Long enough for the pull-back from the body to end and the follow phase to begin.
        _host.StepSeconds(1.2f);
        Assert.True(cam.canManipulate);
        Assert.Same(soldier, cam.target);

        // It stands off the killer by the orbit distance, raised one unit, and goes with him.
        soldier.Position = new Vector3(-5f, 0f, 3f);
        _host.Step();
        // The orbit centre is one unit above the killer's origin, so the distance is measured from
        // there and from his new position.
        var off = cam.Transform.Position - (soldier.Position + Vector3.UnitY);
        Assert.Equal(cam.distance, off.Length(), 0.01f);
    }

    [Fact]
    public void KilledByABotTheCameraFollowsTheBotOnlyThroughTheBotRegistry()
    {
        var bot = new GameObject("Bot Kim").Transform;
        bot.Position = new Vector3(3f, 0f, 8f);

        // A forged name of another object (a player's soldier) is not a bot: the camera stays on the body.
        var impostor = new GameObject("Carl").Transform;
        var cam = KillCam(c =>
        {
            // The registry knows only Kim. An object named Carl exists in the scene, so a lookup
            // by object name would find it and fail the test.
            c.Bots = new Registry(("Kim", bot));
            c.SetTarget(null, DamageCause.Bot, "Carl", _body);
        });
        _host.StepSeconds(1.2f);
        Assert.False(cam.canManipulate);
        Assert.Same(_body, cam.target);
        Assert.NotNull(impostor);

        // A second SetTarget on the same camera must replace the earlier one, and a bot in the
        // registry is followed within two steps.
        cam.SetTarget(null, DamageCause.Bot, "Kim", _body);
        _host.Step(2);
        Assert.Same(bot, cam.target);
        var off = cam.Transform.Position - (bot.Position + Vector3.UnitY);
        Assert.Equal(cam.distance, off.Length(), 0.01f);
    }

    [Theory]
    [InlineData(DamageCause.Self)]
    [InlineData(DamageCause.FallDamage)]
    public void ASuicideOrAFallKeepsTheCameraOnTheBody(DamageCause cause)
    {
        var me = RoomNetwork.LocalPlayer!;
        var cam = KillCam(c =>
        {
            // Hands out a new object if asked, so a camera that wrongly followed the actor would
            // fail the Same check below.
            c.ActorOf = _ => new GameObject("Me").Transform;
            c.SetTarget(cause == DamageCause.Self ? me : null, cause, me.NickName, _body);
        });
        _host.StepSeconds(1.2f);
        Assert.Same(_body, cam.target);
        Assert.False(cam.canManipulate);
        // The camera still pulls back, from about 2.62 units to 3, though it has nobody to follow.
        Assert.Equal(3f, Vector3.Distance(cam.Transform.Position, _body.Position), 0.05f);
    }

    /// <summary>
    /// The offset is the attacker's bearing in degrees from the soldier's forward +Z, positive to
    /// the right: +X gives 90, -X gives -90, straight behind gives -180. The pivot turns by the
    /// opposite sign.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(0f, -10f, -180f)]
    [InlineData(10f, 0f, 90f)]
    [InlineData(-10f, 0f, -90f)]
    public void TheDamageArrowTurnsTowardTheAttacker(float x, float z, float offset)
    {
        var (indicator, pivot, group) = Indicator();
        indicator.AttackFrom(new Vector3(x, 1.5f, z));
        _host.Step();
        Assert.Equal(offset, indicator.rotationOffset, 0.5f);
        Assert.Equal(-offset, pivot.Rotation, 0.5f);
        Assert.Equal(1f, group.Alpha);
        // The arrow has to be fully faded a little over three seconds after the hit.
        _host.StepSeconds(3.1f);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void ASuicideLeavesTheDamageArrowAsItWasWithNoNaN()
    {
        var (indicator, pivot, group) = Indicator();
        indicator.AttackFrom(new Vector3(10f, 0f, 0f));
        _host.Step();
        Assert.Equal(-90f, pivot.Rotation, 0.5f);

        // The player's own position, as a suicide or a fall reports it.
        indicator.AttackFrom(indicator.target!.Position + new Vector3(0f, 0.5f, 0f));
        for (var i = 0; i < 30; i++)
        {
            _host.Step();
            Assert.True(float.IsFinite(indicator.rotationOffset));
            Assert.True(float.IsFinite(pivot.Rotation));
            Assert.True(float.IsFinite(group.Alpha));
        }

        Assert.Equal(-90f, pivot.Rotation, 0.5f);
        Assert.Equal(90f, indicator.rotationOffset, 0.5f);
    }

    /// <summary>
    /// Both shakes last 0.25 s. The second starts at 0.15 s, so at 0.35 s the camera still moves,
    /// though the first would have ended. At 0.45 s, 0.3 s after the restart, it is at rest.
    /// </summary>
    [Fact]
    public void ANewShakeRestartsAndTheCameraComesBackExactlyToRest()
    {
        var cam = new GameObject("Head");
        cam.Transform.LocalPosition = new Vector3(0f, 1.6f, 0.1f);
        var shaker = cam.AddComponent<tk_CameraShaker>();
        shaker.OnShake(1f, 0.25f, 0.03f, true);
        _host.StepSeconds(0.15f);
        Assert.NotEqual(new Vector3(0f, 1.6f, 0.1f), cam.Transform.LocalPosition);
        shaker.OnShake(1f, 0.25f, 0.03f, true);
        _host.StepSeconds(0.2f);
        Assert.NotEqual(new Vector3(0f, 1.6f, 0.1f), cam.Transform.LocalPosition);
        _host.StepSeconds(0.1f);
        // Exact equality: a restart in mid-shake must not take the displaced pose as the new rest
        // position.
        Assert.Equal(new Vector3(0f, 1.6f, 0.1f), cam.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, cam.Transform.LocalRotation);
    }

    /// <summary>
    /// Sets target, pivot and image before the first step, so the indicator does not update without
    /// them. The soldier stays at the origin unrotated, which is what makes the expected bearings
    /// simple.
    /// </summary>
    private (tk_DamageIndicator Indicator, UiRect Pivot, CanvasGroup Group) Indicator()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Tag = "MainCamera";
        var canvas = UiBuilder.CreateCanvas("Hud");
        var pivot = UiBuilder.CreateElement(canvas.Transform, "Pivot");
        var group = pivot.GameObject.AddComponent<CanvasGroup>();
        var indicator = canvas.GameObject.AddComponent<tk_DamageIndicator>();
        indicator.target = new GameObject("Soldier").Transform;
        indicator.IndicatorPivot = pivot;
        indicator.IndicatorImage = group;
        _host.Step();
        return (indicator, pivot, group);
    }

    private sealed class Registry(params (string Name, Transform Body)[] bots) : IBotFinder
    {
        /// <summary>
        /// With no match, FirstOrDefault yields a default tuple whose Body is null, so an unknown
        /// name gives null and does not throw.
        /// </summary>
        public Transform? FindBotBody(string name) => bots.FirstOrDefault(b => b.Name == name).Body;
    }
}
