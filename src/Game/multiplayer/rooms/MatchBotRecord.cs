namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>One bot's statistics as the scoreboard shows them.</summary>
public readonly record struct MatchBotRecord(string Name, int Kills, int Deaths, int Score, Team Team);
