using System.Numerics;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Rendering;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// A marker drawn on the screen over a point of the world (a fallen team-mate), kept 12 pixels inside the
/// screen's edges so that a marker off to the side sticks to the edge.
/// </summary>
public sealed class tk_ClampIcon : Behaviour, IImmediateGui
{
    public const float EdgeMargin = 12f;

    public bool isStatic = true;
    public bool isPooled;
    public Sprite? Icon;
    public Vector3 Offset = new(0f, 1.2f, 0f);
    public float size = 50f;
    public Color m_Color = Color.White;

    /// <summary>Where the icon's centre was last placed, in pixels from the top-left; null when not drawn.</summary>
    public Vector2? LastScreenPoint { get; private set; }

    public void SetTempIcon(Sprite? icon, float time, float iconSize)
    {
        Icon = icon;
        size = iconSize;
        CancelInvoke(nameof(Hide));
        Invoke(Hide, time, nameof(Hide));
    }

    private void Hide()
    {
        if (isPooled)
        {
            GameObject.SetActive(false);
        }
        else
        {
            Destroy(GameObject);
        }
    }

    protected override void OnFrame()
    {
        LastScreenPoint = null;
        if (isStatic && !Input.CursorLocked)
        {
            return;
        }

        var camera = tk_GameManager.Instance is { } m && m != null && m.m_RoomCamera != null && m.m_RoomCamera.ActiveInHierarchy
            ? m.m_RoomCamera.GetComponent<Camera>()
            : Camera.Main;
        if (camera == null)
        {
            return;
        }

        var point = Transform.Position + Offset;
        if (Vector3.Dot(point - camera.Transform.Position, camera.Transform.Forward) <= 0f)
        {
            return;
        }

        LastScreenPoint = Place(camera.WorldToViewportPoint(point), Input.ScreenSize);
    }

    public void OnImmediateGui()
    {
        if (LastScreenPoint is not { } c)
        {
            return;
        }

        var rect = new GuiRect(c.X - (size * 0.5f), c.Y - (size * 0.5f), size, size);
        if (Icon != null)
        {
            ImmediateGui.DrawTexture(rect, Icon, m_Color);
        }
        else
        {
            ImmediateGui.DrawRect(rect, m_Color);
        }
    }

    /// <summary>A viewport point in pixels from the top-left, clamped inside the screen's edges.</summary>
    public static Vector2 Place(Vector3 viewport, Vector2 screen)
    {
        var x = viewport.X * screen.X;
        var y = (1f - viewport.Y) * screen.Y;
        return new Vector2(Math.Clamp(x, EdgeMargin, screen.X - EdgeMargin), Math.Clamp(y, EdgeMargin, screen.Y - EdgeMargin));
    }
}
