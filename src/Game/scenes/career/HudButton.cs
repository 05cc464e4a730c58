using System.Numerics;

namespace Skirmish.Game.Scenes.Career;

/// <summary>
/// One round action button of the career HUD: its object name, caption, the named input it stands for, the screen
/// corner it hangs from (0 to 1 across the canvas) and its centre's offset from that corner in canvas units.
/// </summary>
public sealed record HudButton(string Name, string Caption, string Input, Vector2 Anchor, Vector2 Centre, float Diameter, float FontSize);
