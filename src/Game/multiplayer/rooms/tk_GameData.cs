using Skirmish.Game.Frontend;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Platform;
using Skirmish.Platform.Storage;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>
/// The multiplayer game's settings: switches, tuning, rewards, team names and colours, the coin balance, the
/// staff list and the weapon list. One per run, loaded from the "GameData" resource the first time it is asked for.
/// </summary>
public sealed class tk_GameData
{
    public const string ResourceName = "GameData";

    // One per engine, so each peer of a match has its own.
    private static readonly EngineStatic<tk_GameData?> s_instanceBox = new();

    private static tk_GameData? s_instance
    {
        get => s_instanceBox.Value;
        set => s_instanceBox.Value = value;
    }

    public bool UseLobbyChat = true;
    public bool UseVoiceChat = true;
    public bool BulletTracer;
    public bool DropGunOnDeath = true;
    public bool SelfGrenadeDamage = true;
    public bool CanFireWhileRunning = true;
    public bool HealthRegeneration = true;
    public bool ShowTeamMateHealthBar = true;
    public bool CanChangeTeam;
    public bool KillCamFollowEnemys = true;
    public bool ShowBlood = true;
    public bool DetectAFK;
    public bool MasterCanKickPlayers = true;
    public bool ArriveKitsCauseDamage = true;
    public bool CalculateNetworkFootSteps;
    public bool Lock60FPS = true;
    public bool ShowNetworkStats;
    public bool RememberPlayerName = true;
    public bool ShowWeaponLoadout = true;
    public bool AutoWeaponFire;
    public AmmunitionType AmmoType = AmmunitionType.Bullets;
    public ScoreRewards ScoreReward = new();
    public VirtualCoin VirtualCoins = new();

    /// <summary>Seconds of idling before an idle player is removed.</summary>
    public float AFKTimeLimit = 60f;

    /// <summary>Seconds before a dead player or bot respawns.</summary>
    public float PlayerRespawnTime = 5f;

    public int MaxChangeTeamTimes = 3;
    public float DefaultSensitivity = 5f;
    public string MainMenuScene = "MainMenu";
    public string OnDisconnectScene = "MainMenu";

    /// <summary>Every multiplayer weapon; a weapon's id is its index here.</summary>
    public List<tk_GunInfo> AllWeapons = new();

    public string Team1Name = "Delta";
    public Color Team1Color = new(0f, 0f, 1f, 1f);
    public string Team2Name = "Recon";
    public Color Team2Color = new(0f, 1f, 0f, 1f);

    /// <summary>Template name of the character spawned for team 1; set by <see cref="Start"/>.</summary>
    public string Player1 = string.Empty;

    /// <summary>Template name of the character spawned for team 2; set by <see cref="Start"/>.</summary>
    public string Player2 = string.Empty;

    /// <summary>Staff: reserved names with roles.</summary>
    public List<GameTeamInfo> GameTeam = new();

    /// <summary>The staff entry the local player signed in as, or null.</summary>
    public GameTeamInfo? CurrentTeamUser;

    /// <summary>The in-match chat input is open; player input is ignored meanwhile.</summary>
    public bool isChating;

    /// <summary>The loaded settings; loaded from the "GameData" resource on first use and kept.</summary>
    public static tk_GameData Instance
    {
        get
        {
            if (s_instance is null)
            {
                s_instance = KitResources.Load<tk_GameData>(ResourceName) ?? new tk_GameData();
                s_instance.TakeStaffVerifiers();
                mys.RerunSettingsStartup = s_instance.Start;
            }

            return s_instance;
        }
    }

    /// <summary>Both teams play the character the local player chose ("multiplayerCharacter").</summary>
    public void Start()
    {
        var template = ToonSoldiers.TemplateFor(PrefsStore.GetInt(ProgressKeys.MultiplayerCharacter));
        Player1 = template;
        Player2 = template;
    }

    /// <summary>The weapon with that id; the first weapon for an id out of range; null when there are no weapons at all.</summary>
    public tk_GunInfo? GetWeapon(int id)
    {
        if (AllWeapons.Count == 0)
        {
            Log.Warning($"No weapons are set up; weapon {id} does not exist.");
            return null;
        }

        return id >= 0 && id < AllWeapons.Count ? AllWeapons[id] : AllWeapons[0];
    }

    /// <summary>Id of the first weapon called <paramref name="gunName"/>; -1 when there is none.</summary>
    public int GetWeaponID(string gunName) => AllWeapons.FindIndex(w => string.Equals(w.Name, gunName, StringComparison.Ordinal));

    public string[] AllWeaponStringList() => AllWeapons.Select(w => w.Name).ToArray();

    /// <summary>1 for a staff name (the lobby asks for the password), 2 for a name with "[" or "{", else 0 (accepted).</summary>
    public int CheckPlayerName(string name)
    {
        if (GameTeam.Exists(t => string.Equals(t.UserName, name, StringComparison.Ordinal)))
        {
            return 1;
        }

        if (name.Contains('[', StringComparison.Ordinal) || name.Contains('{', StringComparison.Ordinal))
        {
            return 2;
        }

        CurrentTeamUser = null;
        return 0;
    }

    /// <summary>Signs a staff member in when the name and password match an entry.</summary>
    public bool CheckPasswordUse(string name, string password)
    {
        foreach (var entry in GameTeam)
        {
            if (string.Equals(entry.UserName, name, StringComparison.Ordinal) && StaffVerifier.Matches(entry.Password, password))
            {
                CurrentTeamUser = entry;
                return true;
            }
        }

        return false;
    }

    /// <summary>" &lt;color=#RRGGBBAA&gt;[Role]&lt;/color&gt;" for a signed-in staff member, else empty.</summary>
    public string RolePrefix
    {
        get
        {
            if (CurrentTeamUser is not { } user)
            {
                return string.Empty;
            }

            return PlayerProperties.RoleTag(user);
        }
    }

    // Verifiers live in a setting, not in the shipped resource; an entry keeps one only if it brought its own.
    private void TakeStaffVerifiers()
    {
        foreach (var entry in GameTeam)
        {
            if (string.IsNullOrEmpty(entry.Password))
            {
                entry.Password = StaffSettings.VerifierOf(entry.UserName);
            }
        }
    }
}
