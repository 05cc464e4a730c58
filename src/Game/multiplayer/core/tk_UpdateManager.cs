using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Core;

/// <summary>
/// The scene's one dispatcher of the kit's ticks: it takes the engine's frame, physics and after-frame calls
/// once and hands them, in registration order, to the registered components whose class overrides that hook,
/// plus a slow tick every <see cref="SlowUpdateTime"/> seconds.
/// </summary>
public sealed class tk_UpdateManager : Behaviour
{
    // One per engine, so each peer of a match has its own.
    private static readonly EngineStatic<tk_UpdateManager?> s_instanceBox = new();

    private static tk_UpdateManager? _instance
    {
        get => s_instanceBox.Value;
        set => s_instanceBox.Value = value;
    }

    /// <summary>Seconds between slow ticks.</summary>
    public float SlowUpdateTime = 0.5f;

    /// <summary>Set when the dispatcher's object starts; nothing is forwarded before.</summary>
    public bool Initializate;

    /// <summary>Scaled engine time of the last slow tick.</summary>
    public float lastSlowCall;

    private readonly HookList _regular = new();
    private readonly HookList _physics = new();
    private readonly HookList _slow = new();
    private readonly HookList _post = new();

    /// <summary>The scene's dispatcher, found the first time it is asked for after the last one went; null when the scene has none.</summary>
    public static tk_UpdateManager? instance
    {
        get
        {
            if (_instance == null)
            {
                var found = GameObject.FindObjectOfType<tk_UpdateManager>();
                _instance = found == null ? null : found;
            }

            return _instance == null ? null : _instance;
        }
    }

    public IReadOnlyList<tk_KitComponent> regularArray => _regular.Items;

    public IReadOnlyList<tk_KitComponent> physicsArray => _physics.Items;

    public IReadOnlyList<tk_KitComponent> slowArray => _slow.Items;

    public IReadOnlyList<tk_KitComponent> postArray => _post.Items;

    public int regularUpdateArrayCount => _regular.Count;

    public int physicsUpdateArrayCount => _physics.Count;

    public int slowUpdateArrayCount => _slow.Count;

    public int postUpdateArrayCount => _post.Count;

    /// <summary>Registers the component for the hooks its class overrides; with no dispatcher in the scene it gets no ticks.</summary>
    public static void AddItem(tk_KitComponent component)
    {
        var manager = instance;
        if (manager != null && component is not null)
        {
            manager!.AddItemToArray(component);
            component.Dispatcher = manager;
        }
    }

    /// <summary>Takes the component off the dispatcher it registered with (which is the scene's, or gone with its scene).</summary>
    public static void RemoveSpecificItem(tk_KitComponent component)
    {
        if (component is null)
        {
            return;
        }

        var manager = component.Dispatcher;
        component.Dispatcher = null;
        if (manager != null)
        {
            manager!.RemoveSpecificItemFromArray(component);
        }
    }

    public static void RemoveSpecificItemAndDestroyIt(tk_KitComponent component)
    {
        RemoveSpecificItem(component);
        if (component != null)
        {
            Destroy(component.GameObject);
        }
    }

    public void AddItemToArray(tk_KitComponent component)
    {
        if (component is null)
        {
            return;
        }

        var hooks = KitHooks.Of(component.GetType());
        if (hooks.Update)
        {
            _regular.Add(component);
        }

        if (hooks.Physics)
        {
            _physics.Add(component);
        }

        if (hooks.Slow)
        {
            _slow.Add(component);
        }

        if (hooks.Post)
        {
            _post.Add(component);
        }
    }

    public void RemoveSpecificItemFromArray(tk_KitComponent component)
    {
        if (component is null)
        {
            return;
        }

        _regular.Remove(component);
        _physics.Remove(component);
        _slow.Remove(component);
        _post.Remove(component);
    }

    protected override void OnStarted() => Initializate = true;

    protected override void OnFrame()
    {
        if (!Initializate)
        {
            return;
        }

        var now = Time.TimeSinceStart;
        if (_slow.Count != 0 && now - lastSlowCall >= SlowUpdateTime)
        {
            lastSlowCall = now;
            _slow.Run(static c => c.OnSlowUpdate());
        }

        _regular.Run(static c => c.OnUpdate());
    }

    protected override void OnPhysicsStep()
    {
        if (Initializate)
        {
            _physics.Run(static c => c.OnPhysicsUpdate());
        }
    }

    protected override void OnAfterFrame()
    {
        if (Initializate)
        {
            _post.Run(static c => c.OnPostUpdate());
        }
    }

    protected override void OnDestroyed()
    {
        _regular.Clear();
        _physics.Clear();
        _slow.Clear();
        _post.Clear();
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }
}
