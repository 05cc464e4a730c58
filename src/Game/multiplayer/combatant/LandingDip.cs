using System.Collections;
using System.Numerics;
using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>The landing dip of the sway and the tilt: a turn by <c>by</c> over <c>time</c> seconds, from the rotation at its start.</summary>
public static class LandingDip
{
    public static IEnumerator Run(Transform transform, Quaternion by, float time)
    {
        var start = transform.LocalRotation;
        var end = start * by;
        var t = 0f;
        while (t < 1f)
        {
            t += Time.DeltaTime / Math.Max(time, 1e-4f);
            transform.LocalRotation = Quat.Slerp(start, end, t);
            yield return null;
        }
    }
}
