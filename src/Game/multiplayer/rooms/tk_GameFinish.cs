/*
 * Turns the local player's match figures into a results panel and coins, then takes him out of the
 * room. CollectData computes Result, fills the text fields and credits the coins; Show swaps the
 * panels and starts the timer. Neither calls the other, so a caller needs both. The button, the
 * back key and the timer all end in AutoLeave.
 */
using System.Globalization;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>
/// The results screen of a one-match room: the local player's figures, the coins they earn (added to his stored
/// balance), and the way back to the lobby, by the button or 60 s after it shows.
/// </summary>
public sealed class tk_GameFinish : tk_NetHelper
{
    public Text? PlayerNameText;
    public Text? KillsText;
    public Text? DeathsText;
    public Text? ScoreText;
    public Text? KDRText;
    public Text? TimePlayedText;
    public Text? WinScoreText;
    public Text? HeadshotsText;
    public Text? TotalScoreText;
    public GameObject? Content;

    /// <summary>The figures of the last <see cref="CollectData"/>.</summary>
    public MatchResult Result;

    public bool Collected;

    /// <summary>
    /// Each run credits the coins anew, so call it once per match. Without a local player it
    /// returns early and leaves Collected as it was.
    /// </summary>
    public void CollectData()
    {
        if (Network.LocalPlayer is not { } me)
        {
            return;
        }

        // A missing manager gives zero time and headshots, and missing settings count as not won,
        // so the screen still fills.
        var manager = tk_GameManager.Instance;
        var settings = tk_RoomSettings.Instance;
        var data = tk_GameData.Instance;
        var won = settings != null && settings.LocalPlayerWon();
        Result = MatchResult.From(
            PlayerProperties.GetKills(me), PlayerProperties.GetDeaths(me), PlayerProperties.GetPlayerScore(me),
            manager != null ? manager.PlayedTime : 0f, manager != null ? manager.Headshots : 0, won, data.ScoreReward, data.VirtualCoins.CoinScoreValue);
        var r = Result;
        MatchUi.Set(PlayerNameText, me.NickName);
        MatchUi.Set(KillsText, string.Format(CultureInfo.InvariantCulture, "{0}: <b>{1}</b>", tk_GameTexts.Kills.ToUpperInvariant(), r.Kills));
        MatchUi.Set(DeathsText, string.Format(CultureInfo.InvariantCulture, "{0}: <b>{1}</b>", tk_GameTexts.Deaths.ToUpperInvariant(), r.Deaths));
        // The headshot points are taken out because HeadshotsText shows them on their own: a Score
        // of 900 with a HeadshotScore of 100 shows 800.
        MatchUi.Set(ScoreText, string.Format(CultureInfo.InvariantCulture, "{0}: <b>{1}</b>", tk_GameTexts.Score.ToUpperInvariant(), r.Score - r.HeadshotScore));
        MatchUi.Set(WinScoreText, string.Format(CultureInfo.InvariantCulture, tk_GameTexts.WinMatch, r.WinScore));
        MatchUi.Set(KDRText, string.Format(CultureInfo.InvariantCulture, "{0}\n<size=10>KDR</size>", r.Ratio));
        MatchUi.Set(TimePlayedText, string.Format(CultureInfo.InvariantCulture, "{0} <b>{1}</b> +{2}", tk_GameTexts.TimePlayed.ToUpperInvariant(), tk_UtilityHelper.GetTimeFormat(r.Seconds / 60, r.Seconds % 60), r.TimeScore));
        MatchUi.Set(HeadshotsText, string.Format(CultureInfo.InvariantCulture, "{0} <b>{1}</b> +{2}", tk_GameTexts.HeadShot.ToUpperInvariant(), manager != null ? manager.Headshots : 0, r.HeadshotScore));
        MatchUi.Set(TotalScoreText, string.Format(CultureInfo.InvariantCulture, "{0}\n<size=9>{1}</size>", r.Total, tk_GameTexts.TotalScore.ToUpperInvariant()));
        // SetCoins adds to the balance stored under this nickname: 3 coins for a user with nothing
        // stored give 1003 at the default InitialCoins. Below one coin nothing is written.
        if (r.Coins >= 1)
        {
            data.VirtualCoins.SetCoins(r.Coins, me.NickName);
        }

        Collected = true;
    }

    public void Show()
    {
        var ui = tk_UIReferences.Instance;
        if (ui != null && ui.FinalUI != null)
        {
            ui.FinalUI.SetActive(false);
        }

        if (Content != null)
        {
            Content.SetActive(true);
        }

        Invoke(AutoLeave, 60f, nameof(AutoLeave));
    }

    /// <summary>
    /// Cancels the pending timer first, so leaving by button or key is not followed by a second
    /// leave. Without a connection there is no room to leave, so the menu scene is loaded directly.
    /// </summary>
    public void AutoLeave()
    {
        CancelInvoke();
        if (!isConnected)
        {
            SceneManager.LoadScene(tk_GameData.Instance.MainMenuScene);
            return;
        }

        Network.LeaveRoom();
    }

    public void GoToLobby() => AutoLeave();

    /// <summary>Escape is the way out of the results, as on every other screen: the same as the lobby button.</summary>
    protected override void OnFrame()
    {
        // The panel is tested first, so the back key is taken only while the results show.
        if (Content != null && Content.ActiveSelf && Skirmish.Game.Frontend.BackKey.Take())
        {
            GoToLobby();
        }
    }
}
