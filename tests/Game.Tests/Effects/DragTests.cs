/*
 * Checks how the player picks up, carries, throws and drops a loose body with the use key.
 * DragYard builds a player, a crate on a pedestal and the DragRigidbody component, and lets the
 * scene settle before a test begins. Most tests then call Grab, which leaves the key held, and
 * change one thing: the key, the fire button, the aim, the player's health or the crate's
 * position. They read the outcome from dragState and from the crate's Rigidbody.
 */
using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Game.Player.Effects;
using Skirmish.Game.Tests.Player;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Effects;

public sealed class DragTests
{
    /// <summary>The player facing a crate on a pedestal at eye height.</summary>
    private sealed class DragYard : IDisposable
    {
        public DragYard(float crateMass = 2f, float yaw = 0f)
        {
            F = new PlayerFixture(world: () =>
            {
                EffectsRange.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), "Dirt");
                EffectsRange.Box("Pedestal", new Vector3(0f, 0.75f, 1.9f), new Vector3(0.6f, 1.5f, 0.6f), "Wood");
                // The pedestal's top is at 0.75 + 0.75 = 1.5 and the crate's underside at 1.75 -
                // 0.25 = 1.5, so the crate starts at rest on it.
                var crate = EffectsRange.Box("Crate", new Vector3(0f, 1.75f, 1.9f), new Vector3(0.5f), "Wood");
                crate.AddComponent<Rigidbody>().Mass = crateMass;
            }, spawn: Vector3.Zero, yaw: yaw);
            Drag = F.Walker.GameObject.AddComponent<DragRigidbody>();

            // The gun in hand stays out of it: its shots would push the crate too.
            foreach (var gun in GameObject.FindObjectsOfType<WeaponBehavior>(true))
            {
                gun.Enabled = false;
            }

            Crate = GameObject.Find("Crate")!.GetComponent<Rigidbody>()!;
            F.Settle();
        }

        public PlayerFixture F { get; }

        public DragRigidbody Drag { get; }

        public Rigidbody Crate { get; }

        /// <summary>
        /// Needs the crate in view and the use key up. The key stays pressed afterwards, since
        /// letting go drops the crate; a test that wants a release must do it itself.
        /// </summary>
        public void Grab()
        {
            F.Input.Press(Key.F);
            F.Seconds(0.5f);
            Assert.True(Drag.dragState, "a hold of half a second grabs the crate");
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_short_use_press_never_grabs_and_a_hold_carries_the_body_in_front_of_the_view()
    {
        using var y = new DragYard();
        y.F.Input.Hold(Key.F, 12);
        // The wait is longer than the hold that Grab needs, so a grab that came late from the
        // short press would show up here.
        y.F.Seconds(0.6f);
        Assert.False(y.Drag.dragState);
        Assert.False(y.F.Walker.holdingObject);

        y.Grab();
        Assert.True(y.F.Walker.holdingObject);
        Assert.Equal(10f, y.Crate.Drag);
        y.F.Seconds(1.5f);
        var cam = GameObject.FindObjectOfType<CameraControl>()!.Transform;
        // The carry point is taken as 1.55 ahead of the camera along its view, and the crate may
        // be up to 0.6 from it.
        var held = cam.Position + (cam.Forward * 1.55f);
        Assert.True(Vector3.Distance(y.Crate.Position, held) < 0.6f, $"crate at {y.Crate.Position}, expected near {held}");
        Assert.True(y.Drag.dragState);

        y.F.Input.Release(Key.F);
        y.F.Step(2);
        Assert.False(y.Drag.dragState);
        Assert.False(y.F.Walker.holdingObject);
        // Carrying raises the body's drag to 10. It must return to its earlier 0, or the dropped
        // crate would go on moving as if through syrup.
        Assert.Equal(0f, y.Crate.Drag);
        Assert.True(y.F.Walker.dropTime > 1f);
    }

    [Fact]
    public void Pointing_at_nothing_while_holding_use_blocks_grabbing_until_release()
    {
        // The yaw of 180 turns the player's back to the crate, so the first press finds nothing to
        // grab.
        using var y = new DragYard(yaw: 180f);
        y.F.Input.Press(Key.F);
        y.F.Seconds(0.5f);
        Assert.True(y.Drag.pressButtonUpState);

        // The crate comes into view while use is still held: still nothing.
        EffectsRange.Box("Pedestal Behind", new Vector3(0f, 0.75f, -1.9f), new Vector3(0.6f, 1.5f, 0.6f), "Wood");
        y.Crate.Transform.Position = new Vector3(0f, 1.75f, -1.9f);
        y.F.Seconds(0.5f);
        Assert.False(y.Drag.dragState);

        y.F.Input.Release(Key.F);
        // The key stays up for a while so that pressButtonUpState can clear before the next press.
        y.F.Seconds(0.4f);
        y.F.Input.Press(Key.F);
        y.F.Seconds(0.5f);
        Assert.True(y.Drag.dragState);
    }

    [Theory]
    [InlineData(2f, 7f)]
    [InlineData(0.25f, 14f)] // lighter than 1: thrown as if it weighed 0.5
    public void Fire_throws_the_carried_body_along_the_view(float mass, float speed)
    {
        using var y = new DragYard(crateMass: mass);
        y.Grab();
        y.F.Seconds(0.5f);
        var thrown = 0;
        y.Drag.thrown = () => thrown++;
        // The carried crate may already be moving, so only the speed gained by the throw is
        // compared.
        var before = y.Crate.Velocity;
        y.F.Input.Click(MouseButton.Left);
        y.F.Step(3);

        Assert.False(y.Drag.dragState);
        Assert.Equal(1, thrown);
        var gained = y.Crate.Velocity - before;
        // The expected speeds fit an impulse of 7 times the mass used. A mass of 2 gives 14 / 2 =
        // 7, while 0.25 is counted as 0.5 and gives 3.5 / 0.25 = 14.
        Assert.InRange(gained.Z, speed * 0.7f, speed * 1.3f);
    }

    [Fact]
    public void Carrying_stops_at_once_when_the_player_aims_or_dies()
    {
        using (var y = new DragYard())
        {
            y.Grab();

            // The walker itself lowers the sights while something is carried, so the aim is forced here.
            y.F.Walker.GameObject.AddComponent<ForceAim>();
            y.F.Step(1);
            Assert.False(y.Drag.dragState);
        }

        using (var y = new DragYard())
        {
            y.Grab();
            y.F.Vitals.ApplyDamage(500f, null, false);
            y.F.Step(1);
            Assert.False(y.Drag.dragState);
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_carried_body_touching_the_player_drops_when_asked(bool dropOnCollision, bool stillCarried)
    {
        using var y = new DragYard();
        y.Drag.dropOnPlayerCollision = dropOnCollision;
        y.Grab();
        // With a half depth of 0.25, the crate's near face ends up 0.37 from the player's centre.
        y.Crate.Transform.Position = y.F.Position + new Vector3(0f, 0f, 0.62f);
        y.F.Step(1);
        Assert.Equal(stillCarried, y.Drag.dragState);
    }

    [Fact]
    public void A_body_carried_too_far_away_is_dropped()
    {
        using var y = new DragYard();
        y.Grab();
        y.Crate.Transform.Position = y.F.Position + new Vector3(0f, 0.5f, 5f);
        // A kinematic body is not moved by forces, so the carrying pull cannot bring the crate
        // back into range before the distance is checked.
        y.Crate.IsKinematic = true;
        y.F.Step(1);
        Assert.False(y.Drag.dragState);
    }

    /// <summary>
    /// The run order decides when in the frame zoomed is written. At another place the walker could
    /// lower the sights again before the drag code looks at them.
    /// </summary>
    [RunOrder(RunOrders.Player + 4)]
    private sealed class ForceAim : Behaviour
    {
        protected internal override void OnFrame() => GameObject.GetComponent<FPSPlayer>()!.zoomed = true;
    }
}
