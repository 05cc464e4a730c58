/*
 * Reads both look settings from the preference store on each access and pushes them into the input
 * map and the mouse look. Save writes only the store, so a change takes effect when Apply runs
 * next.
 */
using Skirmish.Platform;
using Skirmish.Platform.Storage;
using PlatformInput = Skirmish.Platform.Input.Input;

namespace Skirmish.Game.Player;

/// <summary>The player's look settings, kept in the store: mouse sensitivity and inverted vertical look.</summary>
public static class LookSettings
{
    public const string SensitivityKey = "MouseSensitivity";
    public const string InvertKey = "InvertLook";
    public const float MinSensitivity = 0.1f;
    public const float MaxSensitivity = 10f;

    /// <summary>
    /// The clamp on reading also covers stored values outside the range: 50 gives 10, and a missing
    /// key gives 1.
    /// </summary>
    public static float Sensitivity => Math.Clamp(PrefsStore.GetFloat(SensitivityKey, 1f), MinSensitivity, MaxSensitivity);

    public static bool Invert => PrefsStore.GetInt(InvertKey, 0) != 0;

    public static void Save(float sensitivity, bool invert)
    {
        // Math.Clamp lets NaN through, so the range limit alone would not keep it out of the
        // store.
        if (!float.IsFinite(sensitivity))
        {
            Log.Warning("Mouse sensitivity must be a number; the setting is unchanged.");
            return;
        }

        PrefsStore.Transaction(() =>
        {
            PrefsStore.SetFloat(SensitivityKey, Math.Clamp(sensitivity, MinSensitivity, MaxSensitivity));
            PrefsStore.SetInt(InvertKey, invert ? 1 : 0);
        });
    }

    /// <summary>Puts the stored settings into the input map and the look component.</summary>
    public static void Apply(SmoothMouseLook? look)
    {
        PlatformInput.Map.MouseSensitivity = Sensitivity;
        if (look != null)
        {
            look.invertVerticalLook = Invert;
        }
    }
}
