namespace Skirmish.Game.Player;

/// <summary>Something the use button switches or triggers (doors, switches); delivered after the pickup.</summary>
public interface IActivateObject
{
    void ActivateObject();
}
