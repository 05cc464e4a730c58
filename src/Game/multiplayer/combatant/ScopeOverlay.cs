using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>The HUD's scope picture: the image, its fade group and the distance text a sniper rifle takes when it starts.</summary>
public sealed class ScopeOverlay : Component
{
    public Image? Image;
    public CanvasGroup? Alpha;
    public Text? DistanceText;
}
