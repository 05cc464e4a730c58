namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>The figures of one match's results screen.</summary>
public readonly record struct MatchResult(int Kills, int Deaths, int Score, int Ratio, int Seconds, int TimeScore, int HeadshotScore, int WinScore, int Total, int Coins)
{
    /// <summary>
    /// Works the figures out. The ratio is kills over deaths (whole), or the kills without deaths, or minus the deaths
    /// without kills; the total is the score (head-shot bonuses included), the time bonus and the win bonus; a total
    /// above the coin value earns one coin for each whole coin value.
    /// </summary>
    public static MatchResult From(int kills, int deaths, int score, float playedSeconds, int headshots, bool won, ScoreRewards rewards, int coinScoreValue)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        var ratio = kills >= 1 ? (deaths >= 1 ? kills / deaths : kills) : -deaths;
        var seconds = (int)MathF.Round(playedSeconds, MidpointRounding.AwayFromZero);
        var timeScore = rewards.ScorePerTimePlayed * seconds;
        var headshotScore = rewards.ScorePerHeadShot * headshots;
        var winScore = won ? rewards.ScoreForWinMatch : 0;
        var total = timeScore + score + winScore;
        var coins = total >= 1 && coinScoreValue >= 1 && total > coinScoreValue ? total / coinScoreValue : 0;
        return new MatchResult(kills, deaths, score, ratio, seconds, timeScore, headshotScore, winScore, total, coins);
    }
}
