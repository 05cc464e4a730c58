using System.Numerics;
using Skirmish.Platform;

namespace Skirmish.Game.Scenes.Demos.Sandbox;

/// <summary>Circles a centre point at a height, bobbing gently (the sandbox's moving light).</summary>
public sealed class Orbiter : Behaviour
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 4f;

    public float Height { get; set; } = 2f;

    /// <summary>Degrees per second.</summary>
    public float Speed { get; set; } = 40f;

    public float Angle { get; set; }

    protected override void OnFrame()
    {
        Angle += Speed * Time.DeltaTime;
        Place();
    }

    protected override void OnStarted() => Place();

    private void Place()
    {
        var a = Angle * Quat.Deg2Rad;
        Transform.Position = Center + new Vector3(MathF.Cos(a) * Radius, Height + (MathF.Sin(a * 2f) * 0.4f), MathF.Sin(a) * Radius);
    }
}
