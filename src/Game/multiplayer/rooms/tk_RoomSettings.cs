/*
 * Holds the match's mode, kill limit and team scores, and decides when a round is won and by whom.
 * On creation in a ready room it resets the scores and then reads the options. After that,
 * property updates drive it: new team scores or a player's new kills lead to CheckScore, which has
 * tk_RoundTime finish the round at the limit. tk_RoundTime in turn asks GetWinnerName for the
 * final screen and calls ResetRoom before the next round starts.
 */
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Protocol;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>Reads the room's options into the match, resets the scores, watches the kill limit and names the winner.</summary>
public sealed class tk_RoomSettings : tk_KitComponent
{
    private static tk_RoomSettings? s_instance;

    /// <summary>
    /// Local copies of the room's team scores: the first is Delta's, the second Recon's.
    /// </summary>
    public int Team_1_Score;
    public int Team_2_Score;
    /// <summary>
    /// The limit for a team's score, or for one player's or bot's kills in a free-for-all; 0 or
    /// less means no limit.
    /// </summary>
    public int MaxKills;
    public GameMode m_GameMode = GameMode.FFA;

    /// <summary>The bot manager, when the room plays with bots.</summary>
    public IMatchBots? Bots;

    /// <summary>
    /// Searches the scene when no instance is stored and keeps what it finds; null when there is
    /// none.
    /// </summary>
    public static tk_RoomSettings? Instance
    {
        get
        {
            if (s_instance == null)
            {
                s_instance = GameObject.FindObjectOfType<tk_RoomSettings>();
            }

            return s_instance == null ? null : s_instance;
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance = this;
        RegisterCallbacks();
        if (isRoomReady)
        {
            ResetRoom();
            GetRoomInfo();
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        UnregisterCallbacks();
        // Clears the reference only if it is still this object, so a newer instance that has
        // registered itself is kept.
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    /// <summary>
    /// The master writes the shared team scores, while each peer resets its own player's team and
    /// figures. The local copies are zeroed at once, without waiting for the property update to
    /// come back.
    /// </summary>
    public void ResetRoom()
    {
        if (Network.IsMasterClient && Network.CurrentRoom is { } room)
        {
            room.SetCustomProperties(new PropertyTable { [PropertiesKeys.Team1Score] = 0, [PropertiesKeys.Team2Score] = 0 });
        }

        if (Network.LocalPlayer is { } me)
        {
            me.SetCustomProperties(new PropertyTable
            {
                [PropertiesKeys.Team] = nameof(Team.None),
                [PropertiesKeys.Kills] = 0,
                [PropertiesKeys.Deaths] = 0,
                [PropertiesKeys.Score] = 0,
                [PropertiesKeys.UserRole] = tk_GameData.Instance.RolePrefix,
            });
        }

        Team_1_Score = 0;
        Team_2_Score = 0;
    }

    public void GetRoomInfo()
    {
        m_GameMode = GetGameMode();
        var manager = tk_GameManager.Instance;
        if (manager != null)
        {
            // CTF waits for two players instead of going to Starting; any other mode leaves the
            // match state untouched.
            if (m_GameMode is GameMode.TDM or GameMode.FFA)
            {
                manager.SetGameState(MatchState.Starting);
            }
            else if (m_GameMode == GameMode.CTF)
            {
                manager.WaitForPlayers(2);
            }
        }

        if (Network.CurrentRoom is { } room)
        {
            var clock = tk_RoundTime.Instance;
            if (clock != null)
            {
                clock.m_RoundStyle = PlayerProperties.GetRoundStyle(room);
            }

            MaxKills = PropertiesKeys.ReadInt(room.CustomProperties.GetValueOrDefault(PropertiesKeys.RoomMaxKills));
        }
    }

    public override void OnRoomPropertiesUpdate(PropertyTable changed)
    {
        if (Network.CurrentRoom is not { } room)
        {
            return;
        }

        // One changed score is enough to read both again, and they come from the room because the
        // change may carry only one of them.
        if (changed.ContainsKey(PropertiesKeys.Team1Score) || changed.ContainsKey(PropertiesKeys.Team2Score))
        {
            Team_1_Score = PlayerProperties.GetRoomScore(room, Team.Delta);
            Team_2_Score = PlayerProperties.GetRoomScore(room, Team.Recon);
            CheckScore();
        }
    }

    public override void OnPlayerPropertiesUpdate(NetPlayer target, PropertyTable changed)
    {
        // A human's kills end a free-for-all round as surely as a bot's.
        if (changed.ContainsKey(PropertiesKeys.Kills))
        {
            CheckScore();
        }
    }

    /// <summary>Ends the round once a team, a player or a bot has reached the kill limit.</summary>
    public void CheckScore()
    {
        if (MaxKills <= 0)
        {
            return;
        }

        // With MaxKills 20 in a free-for-all, a best player on 18 and an active best bot on 20 end
        // the round. Other modes look only at the team scores.
        var reached = m_GameMode == GameMode.FFA
            ? BestPlayer().Kills >= MaxKills || (Bots is { BotsActive: true, BestBot: { } bot } && bot.Kills >= MaxKills)
            : Team_1_Score >= MaxKills || Team_2_Score >= MaxKills;
        // Further kills past the limit can bring this call again; FinishRound's isFinish flag
        // keeps the countdown from being started twice.
        if (reached && tk_RoundTime.Instance is { } clock && clock != null)
        {
            clock.FinishRound();
        }
    }

    /// <summary>The winning team's name, or the free-for-all leader's, bots included; "No One" for a draw.</summary>
    public string GetWinnerName()
    {
        if (m_GameMode != GameMode.FFA)
        {
            var data = tk_GameData.Instance;
            return Team_1_Score > Team_2_Score ? data.Team1Name : Team_2_Score > Team_1_Score ? data.Team2Name : tk_GameTexts.NoOneWonName;
        }

        var best = BestPlayer();
        // A bot needs strictly more kills to be named, so at 12 each the human wins.
        if (Bots is { BotsActive: true, BestBot: { } bot } && bot.Kills > best.Kills)
        {
            return bot.Name;
        }

        return best.Player is null ? tk_GameTexts.NoOneWonName : best.Player.NickName;
    }

    /// <summary>Whether the local player has won the round (the win bonus is his).</summary>
    public bool LocalPlayerWon()
    {
        if (Network.LocalPlayer is not { } me)
        {
            return false;
        }

        if (m_GameMode != GameMode.FFA)
        {
            var team = PlayerProperties.GetPlayerTeam(me);
            return (team == Team.Delta && Team_1_Score > Team_2_Score) || (team == Team.Recon && Team_2_Score > Team_1_Score);
        }

        var best = BestPlayer();
        var botLeads = Bots is { BotsActive: true, BestBot: { } bot } && bot.Kills > best.Kills;
        return !botLeads && best.Player == me;
    }

    /// <summary>
    /// Only a higher count replaces the leader, so on a tie the earlier player in PlayerList stays:
    /// kills of 5, 7, 7 give the second player. The first player is taken whatever his kills, so
    /// Player is null only without a room or with an empty list.
    /// </summary>
    private (NetPlayer? Player, int Kills) BestPlayer()
    {
        NetPlayer? best = null;
        var kills = 0;
        if (Network.CurrentRoom is { } room)
        {
            foreach (var p in room.PlayerList)
            {
                var k = PlayerProperties.GetKills(p);
                if (best is null || k > kills)
                {
                    best = p;
                    kills = k;
                }
            }
        }

        return (best, kills);
    }
}
