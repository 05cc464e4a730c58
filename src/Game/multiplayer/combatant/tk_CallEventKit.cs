using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// A thrown marker: after <see cref="WaitForCall"/> seconds it calls an air drop on its position and goes. Until then
/// its label stands beside it on screen.
/// </summary>
public sealed class tk_CallEventKit : Behaviour, IImmediateGui
{
    private static readonly GuiStyle s_label = new() { FontSize = 15f, Bold = true, Alignment = TextAnchor.MiddleCenter, Wrap = false, Background = new Color(0.05f, 0.06f, 0.07f, 0.6f) };

    /// <summary>The label's look.</summary>
    public GuiStyle? Skin;

    public float WaitForCall = 3f;

    public bool ShowUI = true;

    public string m_text = "Kit";

    public bool CallNow;

    public KitType m_type = KitType.Medit;

    private bool _called;

    protected override void OnStarted()
    {
        if (WaitForCall <= 0f)
        {
            CallNow = true;
        }
        else
        {
            Invoke(() => CallNow = true, WaitForCall);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!CallNow || _called)
        {
            return;
        }

        CallNow = false;
        _called = true;
        tk_EventHandler.KitAirEvent(Transform.Position, (int)m_type);
        Destroy(GameObject, 0.5f);
    }

    public void OnImmediateGui()
    {
        if (!ShowUI)
        {
            return;
        }

        var manager = tk_GameManager.Instance;
        var camera = manager != null ? manager.CameraRendered : Camera.Main;
        if (camera == null)
        {
            return;
        }

        // Only while the marker is in front of the view: behind it the projection mirrors onto the screen.
        var at = camera.WorldToScreenPoint(Transform.Position);
        if (at.Z <= 0f)
        {
            return;
        }

        ImmediateGui.Box(new GuiRect(at.X + 7f, ImmediateGui.ScreenHeight - at.Y - 7f, 100f, 30f), m_text, Skin ?? s_label);
    }
}
