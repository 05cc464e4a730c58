using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Platform;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Tests.Player;

/// <summary>Faults mended in movement: a step-up with no top to stand on, and recentring in mid-fall.</summary>
public class FaultTests
{
    [Fact]
    public void A_rail_over_a_drop_is_not_stepped_when_the_downward_ray_finds_no_top()
    {
        // The floor ends at z = 3 with a rail on its edge, taller than the capsule rides over, lower than a step.
        using var f = new PlayerFixture(() =>
        {
            TestWorlds.Box("Floor", new Vector3(0f, -0.5f, -22f), new Vector3(20f, 1f, 50f));
            TestWorlds.Box("Rail", new Vector3(0f, 0.225f, 2.975f), new Vector3(4f, 0.45f, 0.05f));
        });
        f.Settle();
        var before = f.Walker.lastStepTime;
        f.Input.Press(Key.W);
        for (var i = 0; i < 150; i++)
        {
            f.Step(1);
            Assert.InRange(f.Feet, -0.03f, 0.03f);
        }

        Assert.Equal(before, f.Walker.lastStepTime);
        Assert.True(f.Position.Z < 2.6f, $"went over the rail to {f.Position.Z}");
    }

    [Fact]
    public void Recentring_in_mid_fall_shifts_the_fall_start_so_a_short_fall_stays_harmless()
    {
        using var f = new PlayerFixture(TestWorlds.Flat(), spawn: new Vector3(25f, 3f, 0f));
        var recenter = f.Walker.GetComponent<WorldRecenter>()!;
        f.Walker.fallDamageThreshold = 4f;
        f.Walker.fallDamageMultiplier = 10f;
        f.Step(10);
        Assert.True(f.Walker.falling);
        Assert.Equal(0, recenter.recenterCount);
        recenter.threshold = 20f;
        Assert.True(f.Host.StepUntil(() => recenter.recenterCount > 0, 30));
        Assert.False(f.Walker.grounded);
        Assert.True(f.Position.Length() < 0.5f);

        Assert.True(f.Host.StepUntil(() => f.Walker.grounded && f.Walker.landStartTime > 0f, 300));
        f.Step(5);
        Assert.Equal(100f, f.Vitals.hitPoints);
        Assert.Equal(1, recenter.recenterCount);

        // The floor moved with the world, and the eye came along without a long smooth glide.
        var floor = GameObject.Find("Floor")!.Transform.Position;
        Assert.InRange(floor.X, -25.1f, -24.9f);
        Assert.True(floor.Y < -3f);
        Assert.InRange(Vector3.Distance(f.Camera.Transform.Position, f.Position), 0.5f, 0.9f);
    }
}
