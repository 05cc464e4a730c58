/*
 * Prints the player's state for a person to read: six samples while he settles on the floor, then
 * twenty with the W key held down. It asserts nothing, so it fails only when something throws.
 */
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
        using var f = new PlayerFixture();
        for (var i = 0; i < 6; i++)
        {
            f.Step(10);
            output.WriteLine($"t {i} pos {f.Position} feet {f.Feet} grounded {f.Walker.grounded} h {f.Walker.Capsule!.Height}");
        }

        f.Input.Press(Key.W);
        for (var i = 0; i < 20; i++)
        {
            f.Step(10);
            output.WriteLine($"w {i} pos {f.Position} v {f.Walker.velocity} iy {f.Walker.inputY} gr {f.Walker.grounded} cam {f.Camera.Transform.Position} rig {f.Look.Transform.Rotation}");
        }
    }
}
