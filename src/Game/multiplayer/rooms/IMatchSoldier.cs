namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>What the match asks of the local soldier: to die by his own hand (the menu's suicide, death zones).</summary>
public interface IMatchSoldier
{
    void Suicide();
}
