namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>Score values of the multiplayer game.</summary>
public sealed class ScoreRewards
{
    public int ScorePerKill = 50;
    public int ScorePerHeadShot = 25;
    public int ScoreForWinMatch = 100;
    public int ScorePerTimePlayed = 3;
}
