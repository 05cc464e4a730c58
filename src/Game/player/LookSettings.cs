using Skirmish.Game.Frontend;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Storage;
using PlatformInput = Skirmish.Platform.Input.Input;

namespace Skirmish.Game.Player;

/// <summary>
/// The player's look settings as the career's mouse look uses them: the stored sensitivity as a multiple of the
/// default one, inverted vertical look, and the field of view.
/// </summary>
public static class LookSettings
{
    public const float MinSensitivity = GameSettings.MinSensitivity / GameSettings.DefaultSensitivity;
    public const float MaxSensitivity = GameSettings.MaxSensitivity / GameSettings.DefaultSensitivity;

    /// <summary>How far sprinting widens the view beyond the chosen field of view.</summary>
    public const float SprintFovWidening = 10f;

    public static float Sensitivity => GameSettings.LookSpeed;

    public static bool Invert => GameSettings.InvertLook;

    public static void Save(float sensitivity, bool invert)
    {
        if (!float.IsFinite(sensitivity))
        {
            Log.Warning("Mouse sensitivity must be a number; the setting is unchanged.");
            return;
        }

        PrefsStore.Transaction(() =>
        {
            GameSettings.Sensitivity = Math.Clamp(sensitivity, MinSensitivity, MaxSensitivity) * GameSettings.DefaultSensitivity;
            GameSettings.InvertLook = invert;
        });
    }

    /// <summary>Puts the stored settings into the input map, the look component and the view's field of view.</summary>
    public static void Apply(SmoothMouseLook? look)
    {
        // In touch mode the mouse works the on-screen controls and does not look.
        if (TouchControls.AllowsCursorLock)
        {
            PlatformInput.Map.MouseSensitivity = Sensitivity;
        }

        if (look == null)
        {
            return;
        }

        look.invertVerticalLook = Invert;
        var sights = look.GetComponent<Ironsights>();
        if (sights != null)
        {
            sights.defaultFov = GameSettings.FieldOfView;
            sights.sprintFov = GameSettings.FieldOfView + SprintFovWidening;
        }
    }
}
