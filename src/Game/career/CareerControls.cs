using System.Numerics;
using Skirmish.Game.Career;
using Skirmish.Game.Scenes.Career;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Career;

/// <summary>
/// The career level's on-screen controls: the HUD's action buttons and the touch layer's sticks. They stand down
/// while a panel (objective, pause, result, loading) is up, so nothing is drawn over it or pressed behind it, and
/// come back when it closes. The move stick is sized with the HUD canvas so both keep their places together.
/// </summary>
public sealed class CareerControls : Behaviour
{
    public GamePlayUi? ui;

    /// <summary>The HUD element holding the action and pause buttons.</summary>
    public GameObject? buttons;

    public Canvas? canvas;

    public TouchStick? moveStick;

    /// <summary>The touch layer's controls this component turned off, and only those, to turn back on.</summary>
    private readonly List<TouchControl> _stoodDown = new();

    public bool StandingDown { get; private set; }

    protected override void OnStarted() => Apply();

    // After the frame's sequences, so a panel a sequence has just shown is never drawn under the controls.
    protected override void OnAfterFrame() => Apply();

    protected override void OnDestroyed() => StandUp();

    private void Apply()
    {
        if (moveStick is not null && canvas != null)
        {
            var s = canvas.ScaleFactor;
            moveStick.Anchor = Vector2.Zero;
            moveStick.Offset = CareerHud.MoveStickCentre * s;
            moveStick.Size = new Vector2(CareerHud.MoveStickDiameter * s);
            moveStick.Radius = CareerHud.MoveStickDiameter * 0.5f * s;
        }

        var down = ui != null && ui.PanelShown;
        if (buttons != null && buttons.ActiveSelf == down)
        {
            buttons.SetActive(!down);
        }

        if (down == StandingDown)
        {
            return;
        }

        StandingDown = down;
        if (down)
        {
            foreach (var c in TouchControls.Controls)
            {
                if (c.Enabled && !c.KeepAcrossScenes)
                {
                    // Lets go of its finger: a stick held when the panel opens stops the player.
                    c.Enabled = false;
                    _stoodDown.Add(c);
                }
            }
        }
        else
        {
            StandUp();
        }
    }

    private void StandUp()
    {
        foreach (var c in _stoodDown)
        {
            c.Enabled = true;
        }

        _stoodDown.Clear();
    }
}
