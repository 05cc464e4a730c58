using System.Globalization;
using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Multiplayer.Core;

/// <summary>Small helpers the kit uses everywhere: scene loads, number and time formats, angles, force scaling, cursor, one-shot sounds.</summary>
public static class tk_UtilityHelper
{
    /// <summary>Loads a scene in the background. Names come from rooms and stores, so only registered scenes load; any other is logged and ignored.</summary>
    public static SceneLoad? LoadLevel(string sceneName) => SceneManager.LoadSceneAsync(sceneName);

    public static SceneLoad? LoadLevel(int sceneIndex) => SceneManager.LoadSceneAsync(sceneIndex);

    /// <summary>Wraps one turn either way, then clamps to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
        {
            angle += 360f;
        }

        if (angle > 360f)
        {
            angle -= 360f;
        }

        return Math.Clamp(angle, min, max);
    }

    public static float GetDistance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    public static float Distance(Vector3 from, Vector3 to) => Vector3.Distance(from, to);

    /// <summary>At least two digits: 7 → "07".</summary>
    public static string GetDoubleChar(float f) => f.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>At least three digits: 7 → "007".</summary>
    public static string GetThreefoldChar(float f) => f.ToString("000", CultureInfo.InvariantCulture);

    /// <summary>"mm:ss".</summary>
    public static string GetTimeFormat(float minutes, float seconds) => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);

    /// <summary>
    /// Scales a force so that it carries the same punch in slow motion: unchanged at time scale 1, larger when
    /// slower. With time stopped there is nothing to scale for, so the force stays as it is rather than infinite.
    /// </summary>
    public static float CorrectForceSize(float force) => force * ForceFactor();

    public static Vector3 CorrectForceSize(Vector3 force) => force * ForceFactor();

    public static void LockCursor(bool locked)
    {
        Input.CursorLockMode = locked ? CursorLockMode.Locked : CursorLockMode.None;
        Input.CursorVisible = !locked;
    }

    /// <summary>True when the cursor is hidden or locked.</summary>
    public static bool GetCursorState => !Input.CursorVisible || Input.CursorLockMode == CursorLockMode.Locked;

    /// <summary>The game is laid out for touch, so the kit always takes its touch paths.</summary>
    public static bool isMobile => true;

    /// <summary>The signed angle in degrees from <paramref name="a"/> to <paramref name="b"/> seen along <paramref name="axis"/>.</summary>
    public static float AngleAroundAxis(Vector3 a, Vector3 b, Vector3 axis)
    {
        if (axis.LengthSquared() < 1e-12f)
        {
            return 0f;
        }

        var n = Vector3.Normalize(axis);
        var pa = a - (Vector3.Dot(a, n) * n);
        var pb = b - (Vector3.Dot(b, n) * n);
        if (pa.LengthSquared() < 1e-12f || pb.LengthSquared() < 1e-12f)
        {
            return 0f;
        }

        var cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(pa), Vector3.Normalize(pb)), -1f, 1f);
        var angle = MathF.Acos(cos) * (180f / MathF.PI);
        return Vector3.Dot(Vector3.Cross(pa, pb), n) < 0f ? -angle : angle;
    }

    /// <summary>Plays a clip from a temporary "One shot audio" object at <paramref name="position"/>, with the distances and blend of <paramref name="template"/> when given.</summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume, AudioSource? template = null)
        => AudioSource.PlayClipAtPoint(clip, position, volume, template);

    private static float ForceFactor()
    {
        var scale = Time.TimeScale;
        return scale > 0f ? (1.2f / scale) - 0.2f : 1f;
    }
}
