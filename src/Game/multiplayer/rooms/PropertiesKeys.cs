using Skirmish.Platform.Storage;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>Room and player property keys, spelt as every peer knows them (misspellings included), and small store helpers.</summary>
public static class PropertiesKeys
{
    // Room properties.
    public const string GameMode = "GameMode";
    public const string TimeRoom = "TimeRoom";
    public const string LevelName = "LevelName";
    public const string CustomSceneName = "CustomSceneName";
    public const string RoomMaxKills = "RoomMaxKills";
    public const string RoomFrienlyFire = "RoomFrienlyFire";
    public const string AutoTeam = "AutoTeam";
    public const string GamePerRounds = "GamePerRounds";
    public const string MaxPing = "MaxPing";
    /// <summary>
    /// Listed to the lobby, so it must never hold the secret: the password itself goes with the room's
    /// options to the service, which checks it at join.
    /// </summary>
    public const string RoomPassworld = "RoomPassworld";
    public const string WithBots = "withbots";
    public const string Team1Score = "Team1Score";
    public const string Team2Score = "Team2Score";

    // Player properties.
    public const string Team = "Team";
    public const string Kills = "Kills";
    public const string Deaths = "Deaths";
    public const string Score = "Score";
    public const string UserRole = "UserRole";

    /// <summary>Raw event code of a kick.</summary>
    public const byte KickPlayerEvent = 101;

    /// <summary>The keys a room is created with, in the order the lobby lists them.</summary>
    public static IReadOnlyList<string> LobbyKeys { get; } =
        [TimeRoom, GameMode, LevelName, GamePerRounds, AutoTeam, CustomSceneName, RoomMaxKills, RoomFrienlyFire, MaxPing, RoomPassworld, WithBots];

    /// <summary>
    /// The room keys the match's master alone keeps (team scores, the round's clock): every room is created with
    /// them guarded, so the service drops another peer's write to them.
    /// </summary>
    public static IReadOnlyList<string> MasterOnlyKeys { get; } = [Team1Score, Team2Score, tk_RoundTime.StartTimeKey];

    /// <summary>The company and product names the store keys are scoped by.</summary>
    public const string CompanyName = "Skirmish Games";
    public const string ProductName = "Skirmish";

    /// <summary>The coin key of the stored user name: "{name}.vekt.coins".</summary>
    public static string UserCoins => $"{PrefsStore.GetString(SettingsKeys.UserName)}.vekt.coins";

    public static string GetUniqueKey(string key) => $"{CompanyName}.{ProductName}.{key}";

    /// <summary>A yes/no setting stored as 1 or 0; anything but 1 reads as no.</summary>
    public static bool GetBoolPrefs(string key, bool defaultValue) => PrefsStore.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetBoolPrefs(string key, bool value) => PrefsStore.SetInt(key, value ? 1 : 0);

    /// <summary>An integer property as it arrives (the wire may narrow it); the fallback when it is missing or another type.</summary>
    internal static int ReadInt(object? value, int fallback = 0) => value switch
    {
        int i => i,
        byte b => b,
        short s => s,
        sbyte sb => sb,
        ushort us => us,
        long l when l >= int.MinValue && l <= int.MaxValue => (int)l,
        Enum e when Enum.GetUnderlyingType(e.GetType()) == typeof(int) => Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture),
        _ => fallback,
    };
}
