namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>The multiplayer kit's keys in the device store, and the defaults they read with.</summary>
public static class SettingsKeys
{
    /// <summary>Graphics quality level; reads 3 in the lobby and 5 in a match.</summary>
    public const string Quality = "vekt.settings.quality";

    /// <summary>Anisotropic filtering option (0 Disable, 1 Enable, 2 Force Enable); reads 2 in the lobby and 1 in a match.</summary>
    public const string Aniso = "vekt.settings.aniso";

    public const string Volume = "vekt.settings.volume";
    public const string BackVolume = "vekt.settings.backvolume";
    public const string Sensitivity = "vekt.settings.sensitivity";
    public const string AimSensitivity = "vekt.settings.sensitivity.aim";
    public const string WeaponFov = "vekt.weapon.fov";
    public const string FrameRate = "vekt.settings.framerate";
    public const string InvertVertical = "vekt.settings.imv";
    public const string InvertHorizontal = "vekt.settings.imh";
    public const string MuteVoiceChat = "vekt.settings.mutevoicechat";
    public const string PushToTalk = "vekt.settings.pushtotalk";
    public const string MotionBlur = "vekt.settings.motionb";
    public const string Region = "vekt.lobby.region";
    public const string UserName = "vekt.game.username";
    public const string Kick = "Kick";

    public const int LobbyQuality = 3;
    public const int MatchQuality = 5;
    public const int LobbyAniso = 2;
    public const int MatchAniso = 1;
    public const float DefaultVolume = 1f;
    public const float DefaultBackVolume = 0.3f;
    public const float DefaultAimSensitivity = 2f;
    public const int DefaultWeaponFov = 60;

    /// <summary>"{product}.playerclass": the class chosen last.</summary>
    public static string PlayerClass => $"{PropertiesKeys.ProductName}.playerclass";
}
