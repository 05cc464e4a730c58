using System.Numerics;
using Skirmish.Game.Scenes.Player;
using Skirmish.Platform.Input;
using Xunit.Abstractions;

namespace Skirmish.Game.Tests.Player;

public class ProbeTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var f = new PlayerFixture(spawn: new Vector3(2f, 0f, -1f), yaw: 180f);
        f.Settle();
        f.Input.Press(Key.W);
        f.Seconds(2f);
        f.Input.Release(Key.W).Tap(Key.C);
        f.Seconds(1f);
        f.Input.Press(Key.W);
        for (var i = 0; i < 25; i++)
        {
            f.Step(3);
            output.WriteLine($"{i} pos {f.Position} feet {f.Feet:0.000} v {f.Walker.velocity} iy {f.Walker.inputY} gr {f.Walker.grounded} cr {f.Walker.crouched} h {f.Walker.Capsule!.Height} rot {f.Walker.Transform.Rotation} flags {f.Walker.Capsule!.CollisionFlags}");
        }
    }
}
