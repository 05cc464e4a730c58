using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Platform.Storage;
using Skirmish.Protocol;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>Typed access to the per-player counters, the team scores and the team of a player.</summary>
public static class PlayerProperties
{
    public static int GetKills(NetPlayer player) => Counter(player, PropertiesKeys.Kills);

    public static int GetDeaths(NetPlayer player) => Counter(player, PropertiesKeys.Deaths);

    public static int GetPlayerScore(NetPlayer player) => Counter(player, PropertiesKeys.Score);

    public static void PostKill(NetPlayer player, int n) => Post(player, PropertiesKeys.Kills, n);

    public static void PostDeaths(NetPlayer player, int n) => Post(player, PropertiesKeys.Deaths, n);

    public static void PostScore(NetPlayer player, int n) => Post(player, PropertiesKeys.Score, n);

    /// <summary>The room's score of <paramref name="team"/>; 0 for a missing key or a team without a score.</summary>
    public static int GetRoomScore(NetRoom room, Team team)
    {
        var key = ScoreKey(team);
        if (room is null || key is null)
        {
            return 0;
        }

        return PropertiesKeys.ReadInt(room.CustomProperties.GetValueOrDefault(key));
    }

    /// <summary>Adds one to the team's score.</summary>
    public static void SetTeamScore(NetRoom room, Team team)
    {
        if (room is null || ScoreKey(team) is not { } key)
        {
            return;
        }

        // Once the round has ended its result stands: bots fight on behind the end panel and the results, and
        // their kills would change the score every peer has already shown as final.
        if (tk_GameManager.Instance is { } match && match.GameFinish)
        {
            return;
        }

        room.SetCustomProperties(new PropertyTable { [key] = GetRoomScore(room, team) + 1 });
    }

    /// <summary>The team the player's "Team" names; <see cref="Team.None"/> when unset or unknown.</summary>
    public static Team GetPlayerTeam(NetPlayer? player)
    {
        if (player is null)
        {
            return Team.None;
        }

        return player.CustomProperties.GetValueOrDefault(PropertiesKeys.Team) switch
        {
            "Recon" => Team.Recon,
            "Delta" => Team.Delta,
            "All" => Team.All,
            _ => Team.None,
        };
    }

    /// <summary>Writes the local player's team, by member name as every peer reads it.</summary>
    public static void SetPlayerTeam(NetPlayer player, Team team)
        => player?.SetCustomProperties(new PropertyTable { [PropertiesKeys.Team] = team.ToString() });

    public static string GetTeamName(Team team) => team switch
    {
        Team.Delta => tk_GameData.Instance.Team1Name,
        Team.Recon => tk_GameData.Instance.Team2Name,
        _ => "Global",
    };

    public static Color GetTeamColor(Team team) => team switch
    {
        Team.Delta => tk_GameData.Instance.Team1Color,
        Team.Recon => tk_GameData.Instance.Team2Color,
        _ => Color.White,
    };

    public static void SavePlayerClass(PlayerClass playerClass) => PrefsStore.SetInt(SettingsKeys.PlayerClass, (int)playerClass);

    /// <summary>The class chosen last; <see cref="PlayerClass.Assault"/> for nothing stored or a value out of range.</summary>
    public static PlayerClass GetSavePlayerClass() => PrefsStore.GetInt(SettingsKeys.PlayerClass) switch
    {
        1 => PlayerClass.Recon,
        2 => PlayerClass.Support,
        3 => PlayerClass.Engineer,
        _ => PlayerClass.Assault,
    };

    /// <summary>
    /// The nick name followed by the player's staff tag. The tag is the player's own claim, so it is shown only
    /// when the nick is a staff name and the tag is exactly that staff member's.
    /// </summary>
    public static string NickNameAndRole(NetPlayer player)
    {
        if (player is null)
        {
            return string.Empty;
        }

        if (player.CustomProperties.GetValueOrDefault(PropertiesKeys.UserRole) is not string role || role.Length == 0)
        {
            return player.NickName;
        }

        var staff = tk_GameData.Instance.GameTeam.Find(t => string.Equals(t.UserName, player.NickName, StringComparison.Ordinal));
        if (staff is null || !string.Equals(role, RoleTag(staff), StringComparison.Ordinal))
        {
            return player.NickName;
        }

        return $"{player.NickName}{role}";
    }

    /// <summary>The tag a staff entry shows after the name: a blank, then the role in its colour.</summary>
    public static string RoleTag(GameTeamInfo staff)
    {
        var (r, g, b, a) = staff.m_Color.ToBytes();
        return $" <color=#{r:X2}{g:X2}{b:X2}{a:X2}>[{staff.m_Role}]</color>";
    }

    /// <summary>The mode's display text; "DM" for deathmatch.</summary>
    public static string GetName(GameMode mode) => mode switch
    {
        GameMode.TDM => tk_GameTexts.TDM,
        GameMode.FFA => tk_GameTexts.FFA,
        GameMode.CTF => tk_GameTexts.CTF,
        _ => mode.ToString(),
    };

    /// <summary>Whether the player is on the local player's team.</summary>
    public static bool isTeamMate(NetPlayer player) => GetPlayerTeam(player) == GetPlayerTeam(RoomNetwork.LocalPlayer);

    /// <summary>The current room's players on <paramref name="team"/>, in player-list order (the list given is not used).</summary>
    public static NetPlayer[] GetPlayersInTeam(IReadOnlyList<NetPlayer>? players, Team team)
    {
        _ = players;
        return RoomNetwork.PlayerList.Where(p => GetPlayerTeam(p) == team).ToArray();
    }

    /// <summary>The "GamePerRounds" of a room; <see cref="RoundStyle.Rounds"/> when missing.</summary>
    public static RoundStyle GetRoundStyle(NetRoom room)
    {
        var value = room is null ? 0 : PropertiesKeys.ReadInt(room.CustomProperties.GetValueOrDefault(PropertiesKeys.GamePerRounds));
        return value == (int)RoundStyle.OneMacht ? RoundStyle.OneMacht : RoundStyle.Rounds;
    }

    private static string? ScoreKey(Team team) => team switch
    {
        Team.Delta => PropertiesKeys.Team1Score,
        Team.Recon => PropertiesKeys.Team2Score,
        _ => null,
    };

    private static int Counter(NetPlayer player, string key)
        => player is null ? 0 : PropertiesKeys.ReadInt(player.CustomProperties.GetValueOrDefault(key));

    private static void Post(NetPlayer player, string key, int n)
    {
        if (player is null)
        {
            Log.Warning($"No player to add {n} {key} to.");
            return;
        }

        player.SetCustomProperties(new PropertyTable { [key] = unchecked(Counter(player, key) + n) });
    }
}
