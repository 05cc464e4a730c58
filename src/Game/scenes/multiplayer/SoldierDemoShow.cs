namespace Skirmish.Game.Scenes.Multiplayer;

/// <summary>What the soldier demo shows: the other soldier walking, the other soldier firing, or the local player's scope.</summary>
public enum SoldierDemoShow
{
    Walk,
    Fire,
    Scope,
}
