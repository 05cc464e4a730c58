namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>What dealt a hit. The numbers travel in remote calls; 2 is not used.</summary>
public enum DamageCause
{
    Player = 0,
    Bot = 1,
    Explosion = 3,
    FallDamage = 4,
    Self = 5,
    Map = 6,
    Fire = 7,
}
