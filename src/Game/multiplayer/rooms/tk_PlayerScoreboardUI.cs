/*
 * Fills a scoreboard row from one of two sources, a network player's properties or a bot's record.
 * Init chooses the source and must run first, because Refresh, Kick and OnClick depend on the
 * player, bot and UIReference it stores. Refresh rewrites the figures later; a player's row also
 * has to pass a check that the player is still in the room and in the team held in InitTeam, or
 * the row is handed to UIReference for removal.
 */
using System.Globalization;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>One scoreboard row: a player's or a bot's name, kills, deaths and score, and the master's kick button.</summary>
public sealed class tk_PlayerScoreboardUI : Behaviour
{
    public Text? NameText;
    public Text? KillsText;
    public Text? DeathsText;
    public Text? ScoreText;
    public GameObject? KickButton;
    public GameObject? LevelIcon;
    public Image? BackgroundImage;
    public NetPlayer? cachePlayer;
    public MatchBotRecord? Bot;
    public tk_UIReferences? UIReference;
    /// <summary>
    /// The team the row was made for. A player's row is dropped once the player's team differs from
    /// it, while a bot's row takes the record's team again on every refresh.
    /// </summary>
    public Team InitTeam = Team.None;

    /// <summary>The row's actor number; 0 for a bot's row.</summary>
    public int Actor => cachePlayer is null ? 0 : cachePlayer.ActorNumber;

    public void Init(NetPlayer? player, tk_UIReferences ui, MatchBotRecord? bot)
    {
        UIReference = ui;
        if (BackgroundImage == null)
        {
            BackgroundImage = GetComponent<Image>();
        }

        Bot = bot;
        // A bot record wins over a player. cachePlayer is not assigned on this path, so on a new
        // row Actor stays 0 and Kick and OnClick return early.
        if (bot is { } b)
        {
            InitBot(b);
            return;
        }

        if (player is null)
        {
            return;
        }

        cachePlayer = player;
        // The actor number keeps players with the same nickname apart: two called "Ann" with
        // numbers 3 and 5 become "Ann3" and "Ann5".
        GameObject.Name = player.NickName + player.ActorNumber.ToString(CultureInfo.InvariantCulture);
        if (player.IsLocal && BackgroundImage != null)
        {
            BackgroundImage.Color = BackgroundImage.Color.WithAlpha(0.35f);
        }

        InitTeam = PlayerProperties.GetPlayerTeam(player);
        Write(player);
        if (KickButton != null)
        {
            // Decided only here; Refresh leaves the button as it is, which is why Kick asks again
            // whether this client is the master.
            KickButton.SetActive(ui.Network.IsMasterClient && !player.IsLocal && tk_GameData.Instance.MasterCanKickPlayers);
        }

        if (LevelIcon != null)
        {
            LevelIcon.SetActive(false);
        }
    }

    public void InitBot(MatchBotRecord bot)
    {
        Bot = bot;
        GameObject.Name = bot.Name;
        MatchUi.Set(NameText, bot.Name);
        MatchUi.Set(KillsText, bot.Kills.ToString(CultureInfo.InvariantCulture));
        MatchUi.Set(DeathsText, bot.Deaths.ToString(CultureInfo.InvariantCulture));
        MatchUi.Set(ScoreText, bot.Score.ToString(CultureInfo.InvariantCulture));
        InitTeam = bot.Team;
        if (KickButton != null)
        {
            KickButton.SetActive(false);
        }

        if (LevelIcon != null)
        {
            LevelIcon.SetActive(false);
        }
    }

    /// <summary>Writes the figures again; false (and the row gone) when its player left or changed team.</summary>
    public bool Refresh()
    {
        if (Bot is { } bot)
        {
            InitBot(bot);
            return true;
        }

        var player = cachePlayer;
        var room = UIReference == null ? null : UIReference.Network.CurrentRoom;
        // Looking the player up by actor number catches one who has left. The team test catches a
        // switch: a row made for Delta whose player is now in Recon is removed, and the caller
        // gets false.
        if (player is null || room is null || room.GetPlayer(player.ActorNumber) != player || PlayerProperties.GetPlayerTeam(player) != InitTeam)
        {
            if (UIReference != null)
            {
                UIReference.RemoveUIPlayer(this);
            }

            return false;
        }

        Write(player);
        return true;
    }

    /// <summary>
    /// Reads the current figure from the record or the player's properties, not from ScoreText, so
    /// it does not depend on the last Refresh.
    /// </summary>
    public int GetScore() => Bot is { } bot ? bot.Score : cachePlayer is null ? 0 : PlayerProperties.GetPlayerScore(cachePlayer);

    public Team GetTeam() => InitTeam;

    /// <summary>The kick button: the master client kicks the row's player.</summary>
    public void Kick()
    {
        if (cachePlayer is null || UIReference == null || !UIReference.Network.IsMasterClient)
        {
            return;
        }

        var netGame = GameObject.FindObjectOfType<tk_NetGame>();
        if (netGame != null)
        {
            netGame.KickPlayer(cachePlayer);
        }
    }

    public void OnClick()
    {
        if (cachePlayer is null || cachePlayer.IsLocal || UIReference == null)
        {
            return;
        }

        UIReference.OpenScoreboardPopUp(true, cachePlayer);
    }

    private void Write(NetPlayer player)
    {
        MatchUi.Set(NameText, RichText.Strip(PlayerProperties.NickNameAndRole(player)));
        // A player without the figures keeps what the row showed.
        if (player.CustomProperties.ContainsKey(PropertiesKeys.Kills))
        {
            MatchUi.Set(KillsText, PlayerProperties.GetKills(player).ToString(CultureInfo.InvariantCulture));
        }

        if (player.CustomProperties.ContainsKey(PropertiesKeys.Deaths))
        {
            MatchUi.Set(DeathsText, PlayerProperties.GetDeaths(player).ToString(CultureInfo.InvariantCulture));
        }

        if (player.CustomProperties.ContainsKey(PropertiesKeys.Score))
        {
            MatchUi.Set(ScoreText, PlayerProperties.GetPlayerScore(player).ToString(CultureInfo.InvariantCulture));
        }
    }
}
