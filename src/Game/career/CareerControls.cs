using System.Numerics;
using Skirmish.Game.Career;
using Skirmish.Game.Player;
using Skirmish.Game.Scenes.Career;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Career;

/// <summary>
/// The career level's on-screen controls: the HUD's action buttons and the touch layer's sticks. They show on a
/// touch screen and, on the desktop, in touch mode only. They stand down while a panel (objective, pause, result,
/// loading) is up, so nothing is drawn over it or pressed behind it, and come back when it closes; meanwhile the
/// cursor is free for the panel's buttons and the view holds still. The move stick is sized with the HUD canvas so
/// both keep their places together.
/// </summary>
public sealed class CareerControls : Behaviour
{
    public GamePlayUi? ui;

    /// <summary>The HUD element holding the action buttons.</summary>
    public GameObject? buttons;

    /// <summary>The HUD's pause button: it stays on a clean HUD, and only a panel hides it.</summary>
    public GameObject? pauseButton;

    public Canvas? canvas;

    public TouchStick? moveStick;

    /// <summary>Whether the on-screen controls are wanted at all (touch screen or touch mode); none: always.</summary>
    public PlayerHud? hud;

    /// <summary>Told to free the cursor and hold the view while a panel is up.</summary>
    public SmoothMouseLook? mouseLook;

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

        var panel = ui != null && ui.PanelShown;
        FreeCursorFor(panel);
        var down = panel || (hud != null && !hud.ShowsControls);
        if (buttons != null && buttons.ActiveSelf == down)
        {
            buttons.SetActive(!down);
        }

        if (pauseButton != null && pauseButton.ActiveSelf == panel)
        {
            pauseButton.SetActive(!panel);
        }

        if (down)
        {
            // Every frame while down, so a control switched on under a panel (touch mode turned on) stays off.
            StandingDown = true;
            foreach (var c in TouchControls.Controls)
            {
                if (c.Enabled && !c.KeepAcrossScenes)
                {
                    // Lets go of its finger: a stick held when the panel opens stops the player.
                    c.Enabled = false;
                    if (!_stoodDown.Contains(c))
                    {
                        _stoodDown.Add(c);
                    }
                }
            }
        }
        else if (StandingDown)
        {
            StandingDown = false;
            StandUp();
        }
    }

    private void FreeCursorFor(bool panel)
    {
        if (mouseLook != null)
        {
            mouseLook.uiHasCursor = panel;
        }

        // The look may be switched off (the player died), so the panel frees the cursor itself; the look locks it
        // again when play resumes.
        if (panel)
        {
            SmoothMouseLook.LockCursor(false);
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
