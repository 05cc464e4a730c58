using System.Numerics;
using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>Bobs a kit up by <see cref="amount"/> and back, <see cref="speed"/> seconds each way.</summary>
public sealed class tk_ItemFloater : Behaviour
{
    public float amount = 1f;

    public float speed = 4f;

    private Vector3 _start;

    private float _t;

    // The low point is taken once: a kit hidden mid-bob would otherwise start higher at every return.
    protected override void OnCreated() => _start = Transform.LocalPosition;

    protected override void OnEnabled() => _t = 0f;

    protected override void OnFrame()
    {
        if (speed <= 0f)
        {
            return;
        }

        _t = (_t + Time.DeltaTime) % (2f * speed);
        var f = _t <= speed ? _t / speed : 2f - (_t / speed);
        Transform.LocalPosition = _start + new Vector3(0f, amount * f, 0f);
    }
}
