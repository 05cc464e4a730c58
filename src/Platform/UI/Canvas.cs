using System.Numerics;
using Skirmish.Platform.Input;

namespace Skirmish.Platform.UI;

/// <summary>
/// The root of a screen of UI. Its rectangle is the whole screen, measured in canvas units: with
/// <see cref="ScaleWithScreenSize"/> one unit is one pixel at <see cref="ReferenceResolution"/>, and the canvas
/// scales with the screen by its width, its height or a blend of the two (<see cref="MatchWidthOrHeight"/>).
/// Canvases draw in <see cref="SortOrder"/>, higher on top; a canvas inside another draws as part of it.
/// </summary>
public sealed class Canvas : Behaviour
{
    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    private int _sortOrder;
    private bool _scaleWithScreenSize = true;
    private Vector2 _referenceResolution = new(1280f, 720f);
    private float _matchWidthOrHeight;
    private float _constantScaleFactor = 1f;

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set => UiSystem.Assign(this, ref _renderMode, value);
    }

    public int SortOrder
    {
        get => _sortOrder;
        set => UiSystem.Assign(this, ref _sortOrder, value);
    }

    public bool ScaleWithScreenSize
    {
        get => _scaleWithScreenSize;
        set => UiSystem.Assign(this, ref _scaleWithScreenSize, value);
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => UiSystem.Assign(this, ref _referenceResolution, value);
    }

    /// <summary>0 scales by width, 1 by height, between them a logarithmic blend.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => UiSystem.Assign(this, ref _matchWidthOrHeight, value);
    }

    /// <summary>Pixels per unit when not scaling with the screen.</summary>
    public float ConstantScaleFactor
    {
        get => _constantScaleFactor;
        set => UiSystem.Assign(this, ref _constantScaleFactor, value);
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!ScaleWithScreenSize || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f)
            {
                return ConstantScaleFactor > 0f ? ConstantScaleFactor : 1f;
            }

            var screen = Skirmish.Platform.Input.Input.ScreenSize;
            if (screen.X <= 0f || screen.Y <= 0f)
            {
                return 1f;
            }

            var logW = MathF.Log2(screen.X / ReferenceResolution.X);
            var logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
            var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, logW + ((logH - logW) * match));
        }
    }

    /// <summary>The canvas's size in its own units.</summary>
    public Vector2 Size => Skirmish.Platform.Input.Input.ScreenSize / ScaleFactor;

    /// <summary>False for a canvas nested in another, which only groups elements.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { } c && c)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Creation order, the tie-break between canvases of the same sort order.</summary>
    internal long Sequence { get; private set; }

    private static long s_sequence
    {
        get => S.sequence;
        set => S.sequence = value;
    }

    public UiRect Rect => GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();

    internal UiFrame RootFrame()
    {
        var screen = Skirmish.Platform.Input.Input.ScreenSize;
        var s = ScaleFactor;
        return new UiFrame(new ScreenRect(0f, 0f, screen.X, screen.Y), Vector2.Zero, new Vector2(s));
    }

    protected internal override void OnCreated()
    {
        Sequence = ++s_sequence;
        if (!GetComponent<UiRect>())
        {
            GameObject.AddComponent<UiRect>();
        }

        Engine.Current?.GetOrAddSystem<UiSystem>();
    }

    protected internal override void OnEnabled() => Engine.Current?.GetOrAddSystem<UiSystem>().AddCanvas(this);

    protected internal override void OnDisabled() => UiSystem.Current?.RemoveCanvas(this);

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public long sequence;
    }
}
