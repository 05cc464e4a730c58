using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// The move stick, on the engine's touch controls (the same stick the career uses, so the mouse works it on the
/// desktop). Its finger is claimed, so it never looks.
/// </summary>
public sealed class tk_Joystick : OnScreenControl
{
    public Vector2 Anchor = Vector2.Zero;

    public Vector2 Offset = new(170f, 170f);

    public float Diameter = 220f;

    /// <summary>How far the knob may travel, as a fraction of the stick's size.</summary>
    public float EdgeWidth = 0.5f;

    public TouchStick? Stick;

    public const string AxisX = "Soldier Move X";
    public const string AxisY = "Soldier Move Y";

    /// <summary>Pointer id of the finger on the stick, −2 with none.</summary>
    public int lastId => Stick is { FingerId: { } id } ? id : -2;

    public Vector3 InputVector => Stick is { } s ? new Vector3(s.Value.X, 0f, s.Value.Y) : Vector3.Zero;

    public float Horizontal => InputVector.X;

    public float Vertical => InputVector.Z;

    protected override void OnCreated()
    {
        Stick = TouchControls.AddStick("Soldier Move", AxisX, AxisY, Anchor, Offset, Diameter);
        Stick.Radius = Diameter * EdgeWidth;
    }

    protected override TouchControl? Control => Stick;
}
