using Skirmish.Platform;

namespace Skirmish.Game.Frontend;

/// <summary>The main camera's controller names the player object it follows.</summary>
public interface IPlayerCamera
{
    GameObject? playerObj { get; }
}
