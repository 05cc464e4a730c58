namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>A kill by the local player, for the local-kill display.</summary>
public sealed record LocalKillInfo(string Killed, string Weapon, bool HeadShot, int Score = 0);
