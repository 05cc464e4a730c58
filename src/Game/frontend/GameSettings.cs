using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Rendering;
using Skirmish.Platform.Storage;

namespace Skirmish.Game.Frontend;

/// <summary>
/// The player's settings, kept in the store under the keys the lobby's settings window shares, and put into the
/// engine: look, sound, graphics, the window and the career's difficulty. Reading clamps whatever the store holds
/// into range, so a hand-edited or stale value never breaks the game; each setter stores and applies at once.
/// </summary>
public static class GameSettings
{
    // Shared with the lobby's settings window.
    public const string SensitivityKey = SettingsKeys.Sensitivity;
    public const string InvertLookKey = SettingsKeys.InvertVertical;
    public const string VolumeKey = SettingsKeys.Volume;
    public const string MusicVolumeKey = SettingsKeys.BackVolume;
    public const string QualityKey = SettingsKeys.Quality;

    // The career's and the desktop's own, in the same family.
    public const string FieldOfViewKey = "vekt.settings.fov";
    public const string MusicKey = "vekt.settings.music";
    public const string FullScreenKey = "vekt.settings.fullscreen";
    public const string FrameRateCapKey = "vekt.settings.fpscap";
    public const string TouchControlsKey = "vekt.settings.touchcontrols";
    public const string DifficultyKey = "CareerDifficulty";

    /// <summary>The look sensitivity before the player picks one; the career's mouse speed at 1x.</summary>
    public const float DefaultSensitivity = 5f;
    public const float MinSensitivity = 0.5f;
    public const float MaxSensitivity = 25f;

    public const int DefaultFieldOfView = 75;
    public const int MinFieldOfView = 60;
    public const int MaxFieldOfView = 100;

    /// <summary>The top of the music slider and the music's volume before the player picks one.</summary>
    public const float MaxMusicVolume = SettingsKeys.DefaultBackVolume;

    /// <summary>The frame-rate caps offered, in order; 0 is no cap.</summary>
    public static readonly int[] FrameRateCaps = [30, 60, 120, 144, 0];

    public const int DefaultFrameRateCap = 60;

    /// <summary>What each graphics quality keeps: shadows from Medium up, and a share of the effects' particles.</summary>
    public static readonly float[] QualityParticleDensity = [0.35f, 0.7f, 1f];

    /// <summary>How much harder each difficulty makes the soldiers: their aim's spread and their damage, Normal as built.</summary>
    public static readonly (float Spread, float Damage)[] DifficultyScale = [(1.6f, 0.6f), (1f, 1f), (0.65f, 1.4f)];

    public static readonly string[] DifficultyNames = ["Easy", "Normal", "Hard"];

    public static float Sensitivity
    {
        get => Clamp(PrefsStore.GetFloat(SensitivityKey, DefaultSensitivity), MinSensitivity, MaxSensitivity, DefaultSensitivity);
        set => SetFloat(SensitivityKey, Clamp(value, MinSensitivity, MaxSensitivity, DefaultSensitivity));
    }

    public static bool InvertLook
    {
        get => PrefsStore.GetInt(InvertLookKey) == 1;
        set => PrefsStore.SetInt(InvertLookKey, value ? 1 : 0);
    }

    public static int FieldOfView
    {
        get => Math.Clamp(PrefsStore.GetInt(FieldOfViewKey, DefaultFieldOfView), MinFieldOfView, MaxFieldOfView);
        set => PrefsStore.SetInt(FieldOfViewKey, Math.Clamp(value, MinFieldOfView, MaxFieldOfView));
    }

    public static float Volume
    {
        get => Clamp(PrefsStore.GetFloat(VolumeKey, 1f), 0f, 1f, 1f);
        set
        {
            SetFloat(VolumeKey, Clamp(value, 0f, 1f, 1f));
            ApplySound();
        }
    }

    public static float MusicVolume
    {
        get => Clamp(PrefsStore.GetFloat(MusicVolumeKey, MaxMusicVolume), 0f, MaxMusicVolume, MaxMusicVolume);
        set
        {
            SetFloat(MusicVolumeKey, Clamp(value, 0f, MaxMusicVolume, MaxMusicVolume));
            ApplySound();
        }
    }

    /// <summary>The main selection's Music switch: off silences the game's sound as a whole.</summary>
    public static bool Music
    {
        get => PrefsStore.GetInt(MusicKey, 1) == 1;
        set
        {
            PrefsStore.SetInt(MusicKey, value ? 1 : 0);
            ApplySound();
        }
    }

    /// <summary>0 Low, 1 Medium, 2 High (the engine's quality names).</summary>
    public static int Quality
    {
        get => Math.Clamp(PrefsStore.GetInt(QualityKey, Application.QualityNames.Length - 1), 0, Application.QualityNames.Length - 1);
        set
        {
            PrefsStore.SetInt(QualityKey, Math.Clamp(value, 0, Application.QualityNames.Length - 1));
            ApplyGraphics();
        }
    }

    public static bool FullScreen
    {
        get => PrefsStore.GetInt(FullScreenKey) == 1;
        set
        {
            PrefsStore.SetInt(FullScreenKey, value ? 1 : 0);
            Screen.FullScreen = value;
        }
    }

    /// <summary>Frames per second to aim for; 0 is no cap. Only the offered caps are kept.</summary>
    public static int FrameRateCap
    {
        get
        {
            var cap = PrefsStore.GetInt(FrameRateCapKey, DefaultFrameRateCap);
            return Array.IndexOf(FrameRateCaps, cap) >= 0 ? cap : DefaultFrameRateCap;
        }

        set
        {
            PrefsStore.SetInt(FrameRateCapKey, Array.IndexOf(FrameRateCaps, value) >= 0 ? value : DefaultFrameRateCap);
            Application.TargetFrameRate = FrameRateCap;
        }
    }

    /// <summary>On the desktop, the mouse works the on-screen controls and they show; off, the HUD is clean.</summary>
    public static bool TouchControls
    {
        get => PrefsStore.GetInt(TouchControlsKey) == 1;
        set => PrefsStore.SetInt(TouchControlsKey, value ? 1 : 0);
    }

    public static CareerDifficulty Difficulty
    {
        get
        {
            var d = PrefsStore.GetInt(DifficultyKey, (int)CareerDifficulty.Normal);
            return d is >= (int)CareerDifficulty.Easy and <= (int)CareerDifficulty.Hard ? (CareerDifficulty)d : CareerDifficulty.Normal;
        }

        set => PrefsStore.SetInt(DifficultyKey, (int)(value is >= CareerDifficulty.Easy and <= CareerDifficulty.Hard ? value : CareerDifficulty.Normal));
    }

    /// <summary>The look speed the career's mouse look multiplies the device's movement by.</summary>
    public static float LookSpeed => Sensitivity / DefaultSensitivity;

    /// <summary>Puts every stored setting into the engine; the game calls it once at start-up.</summary>
    public static void ApplyAll()
    {
        ApplySound();
        ApplyGraphics();
        Screen.FullScreen = FullScreen;
        Application.TargetFrameRate = FrameRateCap;
    }

    public static void ApplySound()
    {
        AudioListener.Volume = Music ? Volume : 0f;
        var manager = SoundManager.instance;
        if (manager != null && manager.BgSound != null)
        {
            manager.BgSound.Volume = MusicVolume;
        }
    }

    public static void ApplyGraphics()
    {
        var quality = Quality;
        Application.QualityLevel = quality;
        Application.ParticleDensity = QualityParticleDensity[quality];
    }

    private static void SetFloat(string key, float value) => PrefsStore.SetFloat(key, value);

    /// <summary>The value within [min, max]; the fallback when it is not a finite number.</summary>
    internal static float Clamp(float value, float min, float max, float fallback)
        => float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
}
