using Skirmish.Platform.UI;

namespace Skirmish.Game.Player;

/// <summary>A pickup that shows its own icon as the crosshair while the player looks at it.</summary>
public interface IReticleIcon
{
    Sprite? ReticleIcon { get; }
}
