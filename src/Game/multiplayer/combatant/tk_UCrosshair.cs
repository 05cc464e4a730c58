/*
 * Drives the size and opacity of one UI rect, plus a separate hit marker. OnStarted records the
 * resting layout, which later calls use as their base. Weapon code reports events through OnFire,
 * OnAim and OnCrouch; these set a size or a flag, and OnUpdate eases the rect towards the size
 * they imply. Static styles skip that easing, so Change sizes them at once through Reset. The hit
 * marker runs as its own sequence and touches none of this state.
 */
using System.Collections;
using System.Numerics;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// The dynamic crosshair: it snaps wide on a shot and shrinks back, narrows while crouching, fades out and shrinks
/// while aiming, widens with the gun's spread, and plays a hit marker when the local player's shot hurts somebody.
/// </summary>
public sealed class tk_UCrosshair : tk_KitComponent
{
    public float ScaleLerp = 5f;

    public float OnFireScaleRate = 0.1f;

    public float OnCrouchReduce = 8f;

    /// <summary>
    /// Seconds the hit marker takes, measured in unscaled time.
    /// </summary>
    public float Duration = 1f;

    public float IncreaseAmount = 25f;

    public Color HitMarkerColor = Color.White;

    /// <summary>Pixels the crosshair widens per unit of spread above the gun's rest spread.</summary>
    public float SpreadScale = 12f;

    public List<tk_UCrosshairInfo> Crosshairs = new();

    public UiRect? RootContent;

    public UiRect? HitMarkerRoot;

    /// <summary>The gun in hand, when it tells its spread.</summary>
    public ISpreadSource? Spread;

    public bool isAim;

    public bool isCrouch;

    public int currentCross;

    public Vector2 InitSizeDelta;

    public Vector2 InitialPosition;

    public float InitialRotation;

    /// <summary>
    /// Holds the earliest time at which the next shot may widen the crosshair, not the time of the
    /// last shot.
    /// </summary>
    public float lastTimeFire;

    public CanvasGroup? m_HitAlpha;

    public CanvasGroup? CrossAlpha;

    public Vector2 defaultHitSize;

    /// <summary>
    /// Progress of the hit marker from 0 to 1, not seconds.
    /// </summary>
    public float hitDuration;

    private bool _block;

    private Sequence? _hit;

    /// <summary>While set, <see cref="Show"/> is ignored (weapons blocked).</summary>
    public bool Block
    {
        get => _block;
        set => _block = value;
    }

    /// <summary>The scene's crosshair; callers check it for null.</summary>
    public static tk_UCrosshair? Instance
    {
        // The crosshair found is kept for later calls; while the scene has none, each call
        // searches again and logs the warning again.
        get
        {
            var cache = s_cache.Value;
            if (cache.cross != null)
            {
                return cache.cross;
            }

            var all = GameObject.FindObjectsOfType<tk_UCrosshair>();
            if (all.Length == 0)
            {
                Log.Warning("There are not an cross hair in this scene!");
                return null;
            }

            if (all.Length > 1)
            {
                Log.Warning("There are 2 or more cross hair in this scene, if you use multiple cross hair, get the reference manually instead of by singleton!");
            }

            cache.cross = all[0];
            return cache.cross;
        }
    }

    /// <summary>
    /// Null when the list is empty or the index lies outside it, so users of it need a fallback or
    /// an early return.
    /// </summary>
    private tk_UCrosshairInfo? Current => currentCross >= 0 && currentCross < Crosshairs.Count ? Crosshairs[currentCross] : null;

    private bool IsStatic => Current is { isStatic: true };

    protected override void OnStarted()
    {
        // The resting layout must be read before anything resizes the rect, because Reset and
        // OnUpdate return to these values.
        if (RootContent != null)
        {
            InitSizeDelta = RootContent.SizeDelta;
            InitialPosition = RootContent.AnchoredPosition;
            InitialRotation = RootContent.Rotation;
            CrossAlpha = Group(RootContent);
        }

        foreach (var style in Crosshairs)
        {
            style.defaultsColors = style.Graphics.Select(g => g.Color).ToArray();
        }

        if (HitMarkerRoot != null)
        {
            m_HitAlpha = Group(HitMarkerRoot);
            defaultHitSize = HitMarkerRoot.SizeDelta;
            m_HitAlpha.Alpha = 0f;
            foreach (var g in HitMarkerRoot.GetComponentsInChildren<Graphic>(true))
            {
                g.Color = HitMarkerColor;
            }
        }
    }

    private static CanvasGroup Group(UiRect rect)
    {
        var group = rect.GetComponent<CanvasGroup>();
        return group != null ? group : rect.GameObject.AddComponent<CanvasGroup>();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (m_HitAlpha != null)
        {
            // Hides a marker that was cut off part way through its fade; the group is null until
            // OnStarted has fetched it.
            m_HitAlpha.Alpha = 0f;
        }
    }

    public void Change(int id)
    {
        if (id > Crosshairs.Count - 1 || id < 0)
        {
            Log.Warning("the id is more bigger that cross hair list length!");
            return;
        }

        currentCross = id;
        // All styles are hidden before the chosen one is shown, so the previous one needs no
        // tracking.
        foreach (var style in Crosshairs)
        {
            if (style.m_Graphics != null)
            {
                style.m_Graphics.SetActive(false);
            }
        }

        var chosen = Crosshairs[id];
        if (chosen.m_Graphics != null)
        {
            chosen.m_Graphics.SetActive(true);
        }

        // OnUpdate leaves static styles alone, so their size has to be set here; other styles ease
        // into place.
        if (chosen.isStatic)
        {
            Reset();
        }
    }

    public void Reset()
    {
        if (RootContent == null)
        {
            return;
        }

        var size = Current is { } style ? style.NormalScaleAmount : InitSizeDelta.X;
        RootContent.SizeDelta = new Vector2(size, size);
        RootContent.AnchoredPosition = InitialPosition;
        RootContent.Rotation = InitialRotation;
    }

    public override void OnUpdate()
    {
        if (RootContent == null || IsStatic)
        {
            return;
        }

        // With a resting size of 40 and 0.5 extra spread at scale 12, the target is 46, or 38 when
        // crouching. Aiming uses the style's own size and ignores spread; without a current style
        // it falls back to the resting size.
        var target = isAim && Current is { } style ? new Vector2(style.OnAimScaleAmount) : InitSizeDelta + new Vector2(SpreadWidening());
        if (isCrouch)
        {
            target -= new Vector2(OnCrouchReduce);
        }

        // Vector2.Lerp doesn't limit its factor: a 0.25 second frame at rate 5 would give 1.25 and
        // overshoot the target without the clamp.
        RootContent.SizeDelta = Vector2.Lerp(RootContent.SizeDelta, target, Math.Clamp(Time.UnscaledDeltaTime * ScaleLerp, 0f, 1f));
        if (CrossAlpha != null)
        {
            CrossAlpha.Alpha = Mathx.Lerp(CrossAlpha.Alpha, isAim ? 0f : 1f, Time.DeltaTime * 8f);
        }
    }

    private float SpreadWidening()
    {
        // Spread is an interface, so the first test sees only the bare reference; going through
        // Component lets the engine's own null comparison decide as well.
        if (Spread is null || (Spread is Component c && c == null))
        {
            return 0f;
        }

        var extra = Spread.CurrentSpread - Spread.BaseSpread;
        // A gun below its resting spread, or one reporting NaN or infinity, adds nothing, so bad
        // numbers can't reach the rect's size.
        return float.IsFinite(extra) && extra > 0f ? extra * SpreadScale : 0f;
    }

    public void OnFire()
    {
        // After a shot at 2.0 seconds with a rate of 0.1, further shots are ignored until 2.1,
        // which lets the crosshair shrink a little between snaps in rapid fire.
        if (RootContent == null || IsStatic || Current is not { } style || Time.TimeSinceStart < lastTimeFire)
        {
            return;
        }

        // Set directly rather than eased, for example 70 standing or 62 crouching; OnUpdate then
        // brings it back down.
        var size = style.OnFireScaleAmount - (isCrouch ? OnCrouchReduce : 0f);
        RootContent.SizeDelta = new Vector2(size, size);
        lastTimeFire = Time.TimeSinceStart + OnFireScaleRate;
    }

    /// <summary>
    /// A call made while a static style is current is dropped, not remembered, so isAim keeps its
    /// earlier value.
    /// </summary>
    public void OnAim(bool aim)
    {
        if (RootContent == null || IsStatic)
        {
            return;
        }

        isAim = aim;
    }

    public void OnCrouch(bool crouch)
    {
        if (RootContent == null || IsStatic)
        {
            return;
        }

        isCrouch = crouch;
    }

    public void Show(bool show)
    {
        if (Block || RootContent == null)
        {
            return;
        }

        RootContent.GameObject.SetActive(show);
    }

    public void OnHit()
    {
        if (HitMarkerRoot == null)
        {
            return;
        }

        // Two markers running together would both write the same size and alpha, so a new hit
        // restarts the effect.
        StopSequence(_hit);
        _hit = StartSequence(HitMarker());
    }

    private IEnumerator HitMarker()
    {
        hitDuration = 0f;
        var root = HitMarkerRoot!;
        root.SizeDelta = defaultHitSize;
        if (m_HitAlpha != null)
        {
            m_HitAlpha.Alpha = 1f;
        }

        var target = new Vector2(IncreaseAmount, IncreaseAmount);
        while (hitDuration < 1f)
        {
            // Each step starts from the current size, not the default one, with a factor that
            // grows with progress: the first pass changes nothing and later ones speed up.
            root.SizeDelta = Vector2.Lerp(root.SizeDelta, target, Math.Clamp(hitDuration, 0f, 1f));
            if (m_HitAlpha != null)
            {
                m_HitAlpha.Alpha = Mathx.Lerp(m_HitAlpha.Alpha, 0f, hitDuration);
            }

            hitDuration += Time.UnscaledDeltaTime / Duration;
            yield return null;
        }
    }

    private static readonly EngineLocal<Cache> s_cache = new(() => new Cache());

    private sealed class Cache
    {
        public tk_UCrosshair? cross;
    }
}
