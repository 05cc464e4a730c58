namespace Skirmish.Platform.UI;

/// <summary>Something drawn in a UI rectangle: an image or a text. It is also what presses hit.</summary>
public abstract class Graphic : Behaviour
{
    private UiRect? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Presses on this graphic land on it (and its controls); off lets them through.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A control that tints this graphic by its state (normal, hover, pressed, disabled).</summary>
    public Selectable? TintSource { get; set; }

    public UiRect Rect
    {
        get
        {
            if (_rect is null || !_rect || !ReferenceEquals(_rect.GameObject, GameObject))
            {
                _rect = GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();
            }

            return _rect;
        }
    }

    /// <summary>The state tint of the control that owns this graphic, white if none.</summary>
    public Color Tint => TintSource != null && TintSource.TargetGraphic == this ? TintSource.CurrentTint : Color.White;

    /// <summary>Colour times tint times the alpha of the canvas groups above.</summary>
    public Color EffectiveColor
    {
        get
        {
            var c = Color * Tint;
            return c with { A = c.A * UiSystem.GroupAlpha(GameObject) };
        }
    }

    protected internal override void OnCreated()
    {
        if (!GetComponent<UiRect>())
        {
            GameObject.AddComponent<UiRect>();
        }
    }
}
