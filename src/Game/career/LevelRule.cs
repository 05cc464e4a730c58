namespace Skirmish.Game.Career;

/// <summary>What one career level asks of the player: how many soldiers to kill, and in how many seconds.</summary>
public readonly record struct LevelRule(int Enemies, float TimeLimit);
