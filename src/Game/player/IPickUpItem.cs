using Skirmish.Platform;

namespace Skirmish.Game.Player;

/// <summary>An item the player can take with the use button; delivered to the item and its parents.</summary>
public interface IPickUpItem
{
    void PickUpItem(GameObject player);
}
