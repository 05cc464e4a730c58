using System.Numerics;
using Skirmish.Platform.Input;

namespace Skirmish.Platform.UI;

/// <summary>
/// Runs the UI each frame at the input point, after the devices are polled and before the touch controls:
/// lays out, then routes every pointer (touches by finger id, the mouse as <see cref="PointerSample.MouseId"/>).
/// A press goes to the topmost graphic under it that takes presses — canvases by sort order, then hierarchy
/// order, the last drawn on top — and the pointer is claimed so the touch controls and look code skip it.
/// The element that took a press gets its release wherever the pointer lifts; if it is hidden or disabled
/// first, it gets a cancelled release at once. At the end of the frame it runs the immediate-mode pass.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<UiNode> _nodes = new();
    private readonly List<PointerSample> _pointers = new();
    private readonly Dictionary<int, PointerPress> _presses = new();
    private Component? _hovered;
    private Dropdown? _openDropdown;
    private InputField? _focused;

    public override int Order => -90;

    /// <summary>The running engine's UI system, if it has one.</summary>
    public static UiSystem? Current => Engine.Current?.GetSystem<UiSystem>();

    /// <summary>Pixels a pointer must move before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Graphics in draw order, as of the last <see cref="Refresh"/>.</summary>
    public IReadOnlyList<UiNode> Nodes => _nodes;

    public Dropdown? OpenDropdown => _openDropdown != null ? _openDropdown : null;

    public InputField? FocusedField => _focused != null ? _focused : null;

    /// <summary>True while some UI element holds the pointer.</summary>
    public bool IsPointerOverUi(int pointerId) => _presses.ContainsKey(pointerId);

    public override void Input()
    {
        Refresh();
        if (_openDropdown != null && !_openDropdown.IsActiveAndEnabled)
        {
            _openDropdown.Hide();
        }

        PointerSample.Gather(_pointers);
        FollowPresses();
        StartPresses();
        HoverAndScroll();
        if (_focused != null)
        {
            _focused.ProcessTyping();
        }
        else
        {
            _focused = null;
        }
    }

    public override void EndFrame()
    {
        var drawers = GameObject.FindObjectsOfType<IImmediateGui>();
        ImmediateGui.RunPass(drawers, _report ??= Report);
    }

    public override void SceneChanged(Scene scene)
    {
        foreach (var id in _presses.Keys)
        {
            PointerClaims.Release(id, this);
        }

        _presses.Clear();
        _hovered = null;
        _openDropdown = null;
        _focused = null;
        _nodes.Clear();
    }

    /// <summary>Lays out every canvas and rebuilds the draw order. The desktop calls it before drawing.</summary>
    public void Refresh()
    {
        // Runs every frame: the lists are kept and refilled.
        var canvases = RootCanvases();
        var groups = _refreshGroups;
        var scrolls = _refreshScrolls;
        groups.Clear();
        scrolls.Clear();
        foreach (var c in canvases)
        {
            c.GameObject.GetComponentsInChildren(groups);
            c.GameObject.GetComponentsInChildren(scrolls);
        }

        // Deepest first; groups at one depth keep their order.
        _byDepth.Clear();
        for (var i = 0; i < groups.Count; i++)
        {
            _byDepth.Add((groups[i].Depth, i));
        }

        _byDepth.Sort(static (a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order));
        foreach (var (_, order) in _byDepth)
        {
            groups[order].Apply();
        }

        foreach (var s in scrolls)
        {
            s.Clamp();
        }

        _nodes.Clear();
        foreach (var c in canvases)
        {
            Visit(c.Transform, c, 1f, true, null);
        }
    }

    /// <summary>The topmost graphic under a screen point (bottom-left origin) that takes presses.</summary>
    public GameObject? HitTest(Vector2 screenPoint)
    {
        if (_openDropdown != null && _openDropdown.ListScreenRect.Contains(screenPoint))
        {
            return _openDropdown.GameObject;
        }

        for (var i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            var g = n.Graphic;
            if (!g || !g.RaycastTarget || !n.BlocksPointer || !g.IsActiveAndEnabled)
            {
                continue;
            }

            if (g.Rect.ScreenRect.Contains(screenPoint) && (n.Clip is not { } clip || clip.Contains(screenPoint)))
            {
                return g.GameObject;
            }
        }

        return null;
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on the object or above it.</summary>
    public static T? FindHandler<T>(GameObject? start)
        where T : class
    {
        for (var go = start; go != null; go = go.Transform.Parent is { } p ? p.GameObject : null)
        {
            foreach (var c in go.Components)
            {
                if (c is T t && !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled))
                {
                    return t;
                }
            }
        }

        return null;
    }

    /// <summary>The product of the canvas-group alphas above an object.</summary>
    public static float GroupAlpha(GameObject go)
    {
        var alpha = 1f;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled)
            {
                alpha *= Math.Clamp(g.Alpha, 0f, 1f);
                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return alpha;
    }

    /// <summary>False when a canvas group above the object is not interactable.</summary>
    public static bool GroupsAllowInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled)
            {
                if (!g.Interactable)
                {
                    return false;
                }

                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    internal void Opened(Dropdown dropdown)
    {
        if (_openDropdown != null && _openDropdown != dropdown)
        {
            _openDropdown.Hide();
        }

        _openDropdown = dropdown;
    }

    internal void Closed(Dropdown dropdown)
    {
        if (_openDropdown == dropdown || _openDropdown == null)
        {
            _openDropdown = null;
        }
    }

    internal void Focus(InputField field)
    {
        if (_focused != null && _focused != field)
        {
            _focused.DeactivateInputField();
        }

        _focused = field;
    }

    internal void Unfocus(InputField field)
    {
        if (_focused == field || _focused == null)
        {
            _focused = null;
        }
    }

    /// <summary>Canvases switched on, kept here: looking for them among every object each frame is dear in a big level.</summary>
    private readonly List<Canvas> _canvases = new();

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    private readonly List<Canvas> _roots = new();
    private readonly List<LayoutGroup> _refreshGroups = new();
    private readonly List<ScrollRect> _refreshScrolls = new();
    private readonly List<(int Depth, int Order)> _byDepth = new();

    private List<Canvas> RootCanvases()
    {
        var list = _roots;
        list.Clear();
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                // Gone without a word (a torn-down scene): forget it.
                if (c.IsDestroyed)
                {
                    _canvases.RemoveAt(i);
                }

                continue;
            }

            if (c.IsRootCanvas)
            {
                list.Add(c);
            }
        }

        list.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence));
        return list;
    }

    private void Visit(Transform t, Canvas canvas, float alpha, bool blocks, ScreenRect? clip)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf)
        {
            return;
        }

        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
            alpha = group.IgnoreParentGroups ? Math.Clamp(group.Alpha, 0f, 1f) : alpha * Math.Clamp(group.Alpha, 0f, 1f);
            blocks = group.IgnoreParentGroups ? group.BlocksPointer : blocks && group.BlocksPointer;
        }

        // By index: a foreach over the read-only list would box its enumerator for every object, every frame.
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.Enabled && !g.IsDestroyed)
            {
                _nodes.Add(new UiNode(g, canvas, alpha, blocks, clip));
            }
        }

        var mask = go.GetComponent<RectMask>();
        if (mask != null && mask.Enabled && go.GetComponent<UiRect>() is { } r)
        {
            clip = clip is { } outer ? outer.Intersect(r.ScreenRect) : r.ScreenRect;
        }

        foreach (var child in t.ChildList)
        {
            Visit(child, canvas, alpha, blocks, clip);
        }
    }

    private bool TryPointer(int id, out PointerSample sample)
    {
        foreach (var p in _pointers)
        {
            if (p.Id == id)
            {
                sample = p;
                return true;
            }
        }

        sample = default;
        return false;
    }

    private void FollowPresses()
    {
        foreach (var press in _presses.Values.ToArray())
        {
            var present = TryPointer(press.Data.PointerId, out var p);
            if (!present || !p.IsDown)
            {
                if (present)
                {
                    press.Data.Position = p.Position;
                    press.Data.Delta = p.Delta;
                }

                Release(press, canceled: !present || p.Phase == TouchPhase.Canceled);
                continue;
            }

            press.Data.Position = p.Position;
            press.Data.Delta = p.Delta;
            if (press.Finished)
            {
                continue;
            }

            if (press.Handler is { } h && (h.IsDestroyed || (h is Behaviour b && !b.IsActiveAndEnabled)))
            {
                // Hidden or disabled while held: it hears about the end now rather than never.
                press.Data.Canceled = true;
                EndPress(press, allowClick: false);
                press.Finished = true;
                continue;
            }

            Drag(press);
        }
    }

    private void Drag(PointerPress press)
    {
        var drag = press.DragHandler;
        if (drag is null || drag.IsDestroyed || (drag is Behaviour db && !db.IsActiveAndEnabled))
        {
            return;
        }

        var data = press.Data;
        if (!data.Dragging)
        {
            if (data.UseDragThreshold && Vector2.Distance(data.Position, data.PressPosition) < DragThreshold)
            {
                return;
            }

            data.Dragging = true;
            if (!ReferenceEquals(drag, press.Handler))
            {
                // A list dragged from one of its buttons scrolls; the button then does not click.
                press.ClickEligible = false;
            }

            Send<IBeginDragHandler>(drag, d => d.OnBeginDrag(data));
        }

        if (data.Delta != Vector2.Zero || !data.UseDragThreshold)
        {
            Send<IDragHandler>(drag, d => d.OnDrag(data));
        }
    }

    private void Release(PointerPress press, bool canceled)
    {
        if (!press.Finished)
        {
            press.Data.Canceled = canceled;
            EndPress(press, allowClick: !canceled);
        }

        PointerClaims.Release(press.Data.PointerId, this);
        _presses.Remove(press.Data.PointerId);
    }

    private void EndPress(PointerPress press, bool allowClick)
    {
        var data = press.Data;
        if (data.Dragging && press.DragHandler is { } drag && !drag.IsDestroyed)
        {
            Send<IEndDragHandler>(drag, d => d.OnEndDrag(data), includeDormant: true);
        }

        var handler = press.Handler;
        if (handler is null || handler.IsDestroyed)
        {
            return;
        }

        Send<IPointerUpHandler>(handler, h => h.OnPointerUp(data), includeDormant: true);
        if (!allowClick || !press.ClickEligible || (handler is Behaviour b && !b.IsActiveAndEnabled))
        {
            return;
        }

        var under = HitTest(data.Position);
        if (under == null)
        {
            return;
        }

        if (SameObject(FindHandler<IPointerClickHandler>(under) as Component, handler) || SameObject(PressHandler(under), handler))
        {
            Send<IPointerClickHandler>(handler, h => h.OnPointerClick(data));
        }
    }

    private void StartPresses()
    {
        foreach (var p in _pointers)
        {
            if (p.Phase != TouchPhase.Began || PointerClaims.IsClaimed(p.Id))
            {
                continue;
            }

            if (_openDropdown != null)
            {
                // The open list takes the next press wherever it lands, like a modal layer.
                var dropdown = _openDropdown;
                Track(p, null, null, null, finished: true);
                dropdown.PressWhileOpen(p.Position);
                continue;
            }

            var hit = HitTest(p.Position);
            var handler = hit != null ? PressHandler(hit) : null;
            if (_focused != null && !ReferenceEquals(handler, _focused))
            {
                _focused.DeactivateInputField();
            }

            if (hit == null)
            {
                continue;
            }

            var press = Track(p, hit, handler, FindHandler<IDragHandler>(hit) as Component, finished: false);
            if (handler is not null)
            {
                Send<IPointerDownHandler>(handler, h => h.OnPointerDown(press.Data));
            }
        }
    }

    private PointerPress Track(PointerSample p, GameObject? hit, Component? handler, Component? drag, bool finished)
    {
        PointerClaims.Claim(p.Id, this);
        var press = new PointerPress(new PointerEventData { PointerId = p.Id, Position = p.Position, PressPosition = p.Position, PressTarget = hit })
        {
            Handler = handler,
            DragHandler = drag,
            Finished = finished,
        };
        _presses[p.Id] = press;
        return press;
    }

    private void HoverAndScroll()
    {
        var input = Skirmish.Platform.Input.Input.State.Current;
        if (Skirmish.Platform.Input.Input.CursorLocked)
        {
            SetHover(null, input.MousePosition);
            return;
        }

        var mouse = PointerSample.FromMouse(input.MousePosition);
        var hit = HitTest(mouse);

        // An open list is modal: nothing under it lights up.
        SetHover(hit != null && _openDropdown == null ? FindHandler<IPointerEnterHandler>(hit) as Component : null, mouse);

        var scroll = input.Scroll;
        if (scroll == 0f)
        {
            return;
        }

        if (_openDropdown != null)
        {
            if (_openDropdown.ListScreenRect.Contains(mouse))
            {
                _openDropdown.ScrollList(scroll);
            }

            return;
        }

        if (hit != null && FindHandler<IScrollHandler>(hit) is Component target)
        {
            var data = new PointerEventData { PointerId = PointerSample.MouseId, Position = mouse, PressPosition = mouse, ScrollDelta = scroll };
            Send<IScrollHandler>(target, h => h.OnScroll(data));
        }
    }

    private void SetHover(Component? target, Vector2 position)
    {
        if (ReferenceEquals(target, _hovered))
        {
            return;
        }

        var data = new PointerEventData { PointerId = PointerSample.MouseId, Position = position, PressPosition = position };
        if (_hovered != null)
        {
            Send<IPointerExitHandler>(_hovered, h => h.OnPointerExit(data), includeDormant: true);
        }

        _hovered = target;
        if (target != null)
        {
            Send<IPointerEnterHandler>(target, h => h.OnPointerEnter(data));
        }
    }

    private static bool SameObject(Component? a, Component b) => a != null && ReferenceEquals(a.GameObject, b.GameObject);

    private static Component? PressHandler(GameObject hit)
        => FindHandler<IPointerDownHandler>(hit) as Component ?? FindHandler<IPointerClickHandler>(hit) as Component;

    /// <summary>
    /// Delivers to every component of the target's object that handles the event (a control and, say, a touch
    /// blocker beside it both hear the press). Releases also reach components disabled since the press.
    /// </summary>
    private void Send<T>(Component target, Action<T> call, bool includeDormant = false)
        where T : class
    {
        if (target.IsDestroyed)
        {
            return;
        }

        foreach (var c in target.GameObject.Components.ToArray())
        {
            if (c is not T t || c.IsDestroyed || (!includeDormant && c is Behaviour b && !b.IsActiveAndEnabled))
            {
                continue;
            }

            try
            {
                call(t);
            }
            catch (Exception e) when (!Engine.RethrowExceptions && e is not OutOfMemoryException)
            {
                Report(e);
            }
        }
    }

    private Action<Exception>? _report;

    private void Report(Exception e)
    {
        if (Engine.RethrowExceptions)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
        }

        Log.Error($"UI event failed: {e}");
    }
}
