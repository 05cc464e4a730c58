using System.Collections;
using System.Numerics;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// Shakes the first-person camera (shots, hits, blasts nearby): full strength for the first three quarters of the
/// shake, then fading, and back exactly to rest. A new shake replaces a running one.
/// </summary>
public sealed class tk_CameraShaker : Behaviour, IShakeReceiver
{
    public Vector3 OrigiPosition;

    public Quaternion DefaultCamRot = Quaternion.Identity;

    /// <summary>Seeded, so a shake plays the same in every run.</summary>
    public Random Random = new(17);

    private Sequence? _shake;

    protected override void OnCreated()
    {
        OrigiPosition = Transform.LocalPosition;
        DefaultCamRot = Transform.LocalRotation;
    }

    protected override void OnEnabled()
    {
        tk_EventHandler.OnLocalPlayerShake += OnShake;
    }

    protected override void OnDisabled()
    {
        tk_EventHandler.OnLocalPlayerShake -= OnShake;
    }

    public void OnShake(float amount, float duration, float intense, bool aim)
    {
        StopSequence(_shake);
        _shake = StartSequence(Shake(duration, intense, aim));
    }

    /// <summary>A nearby impact (a crate landing), as a blast's shake.</summary>
    public void SendShake(float amount) => OnShake(amount, 1f, 0.25f, false);

    private IEnumerator Shake(float duration, float intense, bool aim)
    {
        var elapsed = 0f;
        var positionFactor = aim ? 1f : 3f;
        var angleFactor = aim ? 25f : 40f;
        var restZ = Quat.ToEuler(DefaultCamRot).Z;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            var p = Math.Clamp((4f * elapsed / duration) - 3f, 0f, 1f);
            var m = (1f - p) * intense;
            var x = ((float)((Random.NextDouble() * 2.0) - 1.0)) * m;
            var y = ((float)((Random.NextDouble() * 2.0) - 1.0)) * m;
            var to = new Vector3(x * positionFactor, y * positionFactor, OrigiPosition.Z);
            Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, to, Math.Clamp(17f * Time.DeltaTime, 0f, 1f));
            Transform.LocalRotation = Quat.Slerp(Transform.LocalRotation, Quat.Euler(x * angleFactor, y * angleFactor, restZ), 12f * Time.DeltaTime);
            yield return null;
        }

        Transform.LocalPosition = OrigiPosition;
        Transform.LocalRotation = DefaultCamRot;
    }
}
