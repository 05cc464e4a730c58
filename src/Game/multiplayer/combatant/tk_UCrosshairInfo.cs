using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>One crosshair style and its three sizes.</summary>
public sealed class tk_UCrosshairInfo
{
    /// <summary>A static style never changes size or opacity.</summary>
    public bool isStatic;

    public float NormalScaleAmount = 40f;

    public float OnFireScaleAmount = 70f;

    public float OnAimScaleAmount = 20f;

    /// <summary>The style's object; shown only while it is the current style.</summary>
    public GameObject? m_Graphics;

    public Color[] defaultsColors = [];

    public Graphic[] Graphics => m_Graphics == null ? [] : m_Graphics.GetComponentsInChildren<Graphic>(true);
}
