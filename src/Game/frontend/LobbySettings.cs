using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Storage;

namespace Skirmish.Game.Frontend;

/// <summary>
/// The settings only the multiplayer lobby offers, next to the ones it shares with the career (<see cref="GameSettings"/>):
/// aim sensitivity, weapon field of view, anisotropic filtering and the inverted horizontal axis. Reads clamp into
/// range; each setter stores and applies at once.
/// </summary>
public static class LobbySettings
{
    public const float MinAimSensitivity = 0.5f;
    public const float MaxAimSensitivity = 10f;
    public const int MinWeaponFov = 40;
    public const int MaxWeaponFov = 80;

    public static float AimSensitivity
    {
        get => GameSettings.Clamp(PrefsStore.GetFloat(SettingsKeys.AimSensitivity, SettingsKeys.DefaultAimSensitivity), MinAimSensitivity, MaxAimSensitivity, SettingsKeys.DefaultAimSensitivity);
        set => PrefsStore.SetFloat(SettingsKeys.AimSensitivity, GameSettings.Clamp(value, MinAimSensitivity, MaxAimSensitivity, SettingsKeys.DefaultAimSensitivity));
    }

    /// <summary>Whole degrees: the slider's value is floored.</summary>
    public static int WeaponFov
    {
        get => Math.Clamp(PrefsStore.GetInt(SettingsKeys.WeaponFov, SettingsKeys.DefaultWeaponFov), MinWeaponFov, MaxWeaponFov);
        set => PrefsStore.SetInt(SettingsKeys.WeaponFov, Math.Clamp(value, MinWeaponFov, MaxWeaponFov));
    }

    /// <summary>0 Disable, 1 Enable, 2 Force Enable.</summary>
    public static int Aniso
    {
        get => Math.Clamp(PrefsStore.GetInt(SettingsKeys.Aniso, SettingsKeys.LobbyAniso), 0, 2);
        set
        {
            PrefsStore.SetInt(SettingsKeys.Aniso, Math.Clamp(value, 0, 2));
            Application.AnisotropicFiltering = Aniso;
        }
    }

    public static bool InvertHorizontal
    {
        get => PrefsStore.GetInt(SettingsKeys.InvertHorizontal) == 1;
        set => PrefsStore.SetInt(SettingsKeys.InvertHorizontal, value ? 1 : 0);
    }

    /// <summary>The lobby's own frame-rate flag follows the cap: on when it holds the game at 60.</summary>
    public static int FrameRateCap
    {
        get => GameSettings.FrameRateCap;
        set
        {
            GameSettings.FrameRateCap = value;
            PrefsStore.SetInt(SettingsKeys.FrameRate, GameSettings.FrameRateCap == 60 ? 1 : 0);
        }
    }

    /// <summary>Puts the lobby's own stored settings into the engine (the shared ones are the career's).</summary>
    public static void ApplyAll()
    {
        GameSettings.ApplyAll();
        Application.AnisotropicFiltering = Aniso;
    }
}
