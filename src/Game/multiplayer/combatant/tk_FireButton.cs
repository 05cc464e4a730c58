using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// The on-screen fire button of touch mode, on the engine's touch controls beside the move stick. It claims its
/// finger (or the mouse) like the stick does, so a press that began elsewhere never fires and a press here never
/// looks. While it is shown the gun fires from it alone, not from wherever the left button goes down.
/// </summary>
public sealed class tk_FireButton : OnScreenControl
{
    public const string ControlName = "Soldier Fire";

    /// <summary>Bottom right, above the ammunition counter, under the right thumb.</summary>
    public Vector2 Anchor = new(1f, 0f);

    public Vector2 Offset = new(-140f, 290f);

    public float Diameter = 130f;

    public TouchButton? Button;

    protected override void OnCreated()
    {
        Button = TouchControls.AddButton(ControlName, Anchor, Offset, new Vector2(Diameter));
        Button.Label = "FIRE";
        Button.Order = 1;
    }

    protected override TouchControl? Control => Button;

    /// <summary>The shown fire button, or null out of touch mode: then the mouse's left button fires.</summary>
    public static TouchButton? Shown => TouchControls.Find(ControlName) is TouchButton { Enabled: true } b ? b : null;
}
