namespace Skirmish.Platform;

/// <summary>
/// The engine: the scene graph's registry, the frame loop, and every piece of class-level state (clocks, input,
/// physics settings, the store, the game's own singletons). Several engines can live side by side in one process
/// (the peers of one match); class-level APIs such as <see cref="Time"/> resolve through the current engine: the one
/// being stepped, else the one made current with <see cref="MakeCurrent"/>, else the last one made by this code path.
/// <para>Each frame runs, in order: network dispatch; input and UI pointer events; zero or more physics steps
/// (each: pending starts, physics-step hooks, simulation and contacts, physics-step waits); pending starts and
/// frame updates; delayed calls and sequences whose waits are over; animation and IK; after-frame updates;
/// network send; end-of-frame waits; destruction and a pending scene load.</para>
/// </summary>
public sealed class Engine
{
    /// <summary>At most this many physics steps run in one frame, so a slow frame cannot spiral.</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    // The engine being stepped (or made current) on this thread: the hot path of every class-level lookup.
    [ThreadStatic]
    private static Engine? t_stepping;

    // The engine the current code path made last, for code that touches an engine between its frames (tests, hosts).
    private static readonly AsyncLocal<Engine?> s_made = new();

    // State reached with no engine at all (a unit test of a plain class) lands in a private engine per thread.
    [ThreadStatic]
    private static Engine? t_detached;

    private readonly List<IDisposable> _disposableLocals = new();

    /// <summary>
    /// Each object's RegistryIndex is its position here. Destroyed objects leave null slots until
    /// CompactRegistry runs, so loops must allow for null.
    /// </summary>
    private readonly List<GameObject> _objects = new(256);
    private readonly List<EngineSystem> _systems = new();
    /// <summary>
    /// A snapshot of _systems, replaced whole when one is added, so a system added during a frame
    /// does not break a loop already running over the old array.
    /// </summary>
    private EngineSystem[] _systemArray = [];
    private readonly List<EngineObject> _destroyQueue = new();
    /// <summary>
    /// Due is on the Time.TimeAsDouble clock. Targets here are not yet marked DestroyPending.
    /// </summary>
    private readonly List<(EngineObject Target, double Due)> _delayedDestroys = new();
    private long _serial;
    private int _sceneHandles;
    /// <summary>
    /// Frame time not yet used up by physics steps.
    /// </summary>
    private double _physicsAccumulator;
    /// <summary>
    /// The number of null slots in _objects, which keeps ObjectCount right before compaction.
    /// </summary>
    private int _removedObjects;
    /// <summary>
    /// A null Op means the load goes ahead at the end of the frame without a countdown or an
    /// activation check.
    /// </summary>
    private (string Name, SceneLoad? Op)? _pendingLoad;
    private bool _inFrame;

    /// <summary>Makes an engine with clean state; it becomes current for the code that made it.</summary>
    public Engine()
        : this(detached: false)
    {
    }

    private Engine(bool detached)
    {
        Locals = new object?[Math.Max(EngineLocalSlots.Count, 32)];
        Clock = new EngineClock();
        Phases = new PhaseList();
        Scheduler = new Scheduler(this);
        ActiveScene = new Scene(string.Empty, ++_sceneHandles, -1);
        if (!detached)
        {
            s_made.Value = this;
        }
    }

    /// <summary>The engine being stepped or made current, else the last one made by this code path; null if none.</summary>
    public static Engine? Current => t_stepping ?? s_made.Value;

    /// <summary>Whose class-level state is read and written now: <see cref="Current"/>, or a private engine per thread.</summary>
    internal static Engine StateOwner
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => t_stepping ?? StateOwnerOutsideFrames();
    }

    private static Engine StateOwnerOutsideFrames() => s_made.Value ?? (t_detached ??= new Engine(detached: true));

    /// <summary>
    /// Makes this engine current on this thread until the scope is disposed (then the previous one is again):
    /// for code that touches an engine's state between its frames while other engines exist.
    /// </summary>
    public EngineScope MakeCurrent()
    {
        var previous = t_stepping;
        t_stepping = this;
        return new EngineScope(previous);
    }

    internal static void RestoreStepping(Engine? previous) => t_stepping = previous;

    /// <summary>This engine's clocks (read through <see cref="Time"/>).</summary>
    internal EngineClock Clock { get; }

    /// <summary>Slots of <see cref="EngineLocal{T}"/> values, indexed by the local's slot.</summary>
    internal object?[] Locals { get; private set; }

    internal T CreateLocal<T>(int slot, Func<T> create)
        where T : class
    {
        if (slot >= Locals.Length)
        {
            var grown = new object?[Math.Max(slot + 1, Locals.Length * 2)];
            Array.Copy(Locals, grown, Locals.Length);
            Locals = grown;
        }

        // Made with this engine current, so whatever the factory reads is this engine's too.
        T value;
        using (MakeCurrent())
        {
            value = create();
        }

        Locals[slot] = value;
        if (value is IDisposable disposable)
        {
            _disposableLocals.Add(disposable);
        }

        return value;
    }

    /// <summary>When true, an exception in a hook or sequence propagates (tests); otherwise it is logged and play goes on.</summary>
    public bool RethrowExceptions { get; set; }

    public Scene ActiveScene { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Set by <see cref="Application.Quit"/>; hosts stop their loop.</summary>
    public bool QuitRequested { get; internal set; }

    internal PhaseList Phases { get; }

    internal Scheduler Scheduler { get; }

    internal List<Behaviour> PendingStarts { get; } = new();

    internal IReadOnlyList<GameObject> Objects => _objects;

    public int ObjectCount => _objects.Count - _removedObjects;

    internal static Engine Require() => Current ?? throw new InvalidOperationException("No engine is running: create a host first.");

    internal long NextSerial() => ++_serial;

    // ---- systems ----

    public T AddSystem<T>(T system)
        where T : EngineSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        system.Engine = this;
        _systems.Add(system);
        // This sort is not stable: systems with equal Order may run in either order, so give them
        // different values where it matters.
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        _systemArray = _systems.ToArray();
        return system;
    }

    /// <summary>The physics system, cached here because every query and contact reaches for it.</summary>
    internal Physics.PhysicsSystem? CachedPhysics { get; set; }

    /// <summary>
    /// Counts changes to anything this engine's UI layout reads (rectangles, layout settings, groups, canvases,
    /// and which UI objects are active, enabled, present and where in the hierarchy).
    /// </summary>
    internal int UiLayoutVersion;

    /// <summary>
    /// Returns the first match in run order; a system derived from T counts as a match.
    /// </summary>
    public T? GetSystem<T>()
        where T : EngineSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    public T GetOrAddSystem<T>()
        where T : EngineSystem, new()
        => GetSystem<T>() ?? AddSystem(new T());

    // ---- registry ----

    internal void Register(GameObject go)
    {
        go.Scene = ActiveScene;
        go.RegistryIndex = _objects.Count;
        _objects.Add(go);
        ComponentCameOrWent(go.Transform);
    }

    private readonly Dictionary<Type, ByTypeList> _byType = new();

    /// <summary>Rises whenever some transform's world pose changes: a query with nothing moved since skips its checks.</summary>
    internal long TransformMoves { get; set; }

    /// <summary>Rises whenever a transform that physics follows (an animated collider's) changes its world pose.</summary>
    internal long FollowedTransformMoves { get; set; }

    /// <summary>For each type of component seen coming or going, the by-type lists it belongs in.</summary>
    private readonly Dictionary<Type, ByTypeList[]> _listsHolding = new();

    /// <summary>
    /// A component came or went: only the by-type lists it belongs in are made again, so a shell case spawned
    /// anywhere leaves the lists of soldiers, lights and cameras alone.
    /// </summary>
    internal void ComponentCameOrWent(Component component)
    {
        UI.UiSystem.ComponentChanged(component);
        var type = component.GetType();
        if (!_listsHolding.TryGetValue(type, out var lists))
        {
            var holding = new List<ByTypeList>();
            foreach (var (key, list) in _byType)
            {
                if (key.IsAssignableFrom(type))
                {
                    holding.Add(list);
                }
            }

            lists = holding.ToArray();
            _listsHolding[type] = lists;
        }

        foreach (var list in lists)
        {
            // Emptied as it goes stale, so a component destroyed since the last search is not kept alive by it.
            if (!list.Stale)
            {
                list.Stale = true;
                list.Components.Clear();
            }
        }
    }

    /// <summary>
    /// Every component that is a <typeparamref name="T"/>, destroyed or not, in registry then component order.
    /// Kept per type until a component of that type comes or goes: searching by type runs every frame in big levels.
    /// </summary>
    internal List<Component> ComponentsOf<T>()
        where T : class
    {
        if (!_byType.TryGetValue(typeof(T), out var entry))
        {
            entry = new ByTypeList();
            _byType[typeof(T)] = entry;

            // A new list: which lists each component type belongs in is worked out again as types are seen.
            _listsHolding.Clear();
        }
        else if (!entry.Stale)
        {
            return entry.Components;
        }

        var list = entry.Components;
        list.Clear();
        foreach (var go in _objects)
        {
            if (go is null)
            {
                continue;
            }

            foreach (var component in go.ComponentList)
            {
                if (component is T)
                {
                    list.Add(component);
                }
            }
        }

        entry.Stale = false;
        return list;
    }

    private sealed class ByTypeList
    {
        public readonly List<Component> Components = new();
        public bool Stale = true;
    }

    internal void ScheduleDestroy(EngineObject target, float delay)
    {
        if (delay > 0f)
        {
            _delayedDestroys.Add((target, Clock.TimeAsDouble + delay));
            return;
        }

        switch (target)
        {
            case GameObject go when !go.DestroyPending:
                go.DestroyPending = true;
                _destroyQueue.Add(go);
                break;
            case Transform:
                Log.Error("A transform cannot be destroyed on its own; destroy its object.");
                break;
            case Component c when !c.DestroyPending:
                c.DestroyPending = true;
                _destroyQueue.Add(c);
                break;
        }
    }

    // ---- the frame ----

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Frame(float realDeltaSeconds)
    {
        if (_inFrame)
        {
            throw new InvalidOperationException("Frame called from inside a frame.");
        }

        _inFrame = true;
        var previous = t_stepping;
        t_stepping = this;
        try
        {
            FrameCount++;
            Clock.FrameCount = FrameCount;
            Clock.BeginFrame(realDeltaSeconds);

            foreach (var s in _systemArray)
            {
                s.NetworkDispatch();
            }

            foreach (var s in _systemArray)
            {
                s.Input();
            }

            RunPhysicsSteps();

            RunPendingStarts();
            RunPhase(Phase.Frame);

            Scheduler.RunCalls();
            Scheduler.RunFrameWaits();

            foreach (var s in _systemArray)
            {
                s.Animate();
            }

            RunPhase(Phase.AfterFrame);

            foreach (var s in _systemArray)
            {
                s.NetworkSend();
            }

            Scheduler.EndOfFrame();
            ProcessDestruction();
            ApplyPendingLoad();

            foreach (var s in _systemArray)
            {
                s.EndFrame();
            }
        }
        finally
        {
            _inFrame = false;
            t_stepping = previous;
        }
    }

    private void RunPhysicsSteps()
    {
        var clock = Clock;
        var step = clock.FixedDeltaTime;
        _physicsAccumulator += clock.DeltaTime;
        var steps = 0;
        while (_physicsAccumulator >= step - 1e-7 && step > 0f)
        {
            if (steps == MaxPhysicsStepsPerFrame)
            {
                // Drop what we cannot catch up on rather than stalling further.
                _physicsAccumulator = 0;
                break;
            }

            _physicsAccumulator -= step;
            steps++;
            clock.EnterPhysicsStep(clock.TimeAsDouble - _physicsAccumulator - step);
            try
            {
                RunPendingStarts();
                RunPhase(Phase.PhysicsStep);
                foreach (var s in _systemArray)
                {
                    s.PhysicsStep(step);
                }

                Scheduler.RunWaits(WaitKind.PhysicsStep);
            }
            finally
            {
                clock.LeavePhysicsStep();
            }
        }

        if (_physicsAccumulator < 0)
        {
            _physicsAccumulator = 0;
        }
    }

    private void RunPendingStarts()
    {
        // Starting can enable more components; they start in this same pass.
        for (var guard = 0; PendingStarts.Count > 0 && guard < 16; guard++)
        {
            // Works on a copy, so components that go live during OnStarted queue up for the next
            // pass. After 16 passes the rest wait for the next call, which stops an endless chain.
            var batch = PendingStarts.ToArray();
            PendingStarts.Clear();
            Array.Sort(batch, PhaseList.Compare);
            foreach (var b in batch)
            {
                // Cleared before the checks, because GoLive queues a component again only when
                // this flag is off.
                b.PendingStart = false;
                if (b.Started || b.IsDestroyed)
                {
                    continue;
                }

                if (!b.Live)
                {
                    // Re-queued the next time it goes live.
                    continue;
                }

                // Set before the hook, so an exception or a disable and enable inside OnStarted
                // cannot make it run twice.
                b.Started = true;
                Guard(b, b.OnStarted);
            }
        }
    }

    private void RunPhase(Phase phase)
    {
        var list = Phases.Prepare(phase);
        var p = (int)phase;
        // Fixed before the loop, so entries a hook appends to this list are not run in this pass.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            // Checked for each entry because an earlier hook in the same pass may have disabled or
            // destroyed this one.
            if (b.PhaseSlots[p] != PhaseSlot.Present || !b.Started || !b.Live)
            {
                continue;
            }

            if (RethrowExceptions)
            {
                Call(b, phase);
            }
            else
            {
                // The handler sits inside the loop, so one failing hook does not stop the others.
                try
                {
                    Call(b, phase);
                }
                catch (Exception ex)
                {
                    Log.Error($"{b.GetType().Name} on '{SafeName(b)}' failed in {phase}: {ex}");
                }
            }
        }
    }

    private static void Call(Behaviour b, Phase phase)
    {
        switch (phase)
        {
            case Phase.Frame:
                b.OnFrame();
                break;
            case Phase.PhysicsStep:
                b.OnPhysicsStep();
                break;
            // Covers AfterFrame; a phase added to the enum needs its own case or it would land
            // here.
            default:
                b.OnAfterFrame();
                break;
        }
    }

    /// <summary>
    /// Runs a one-off hook for its owner. Exceptions are logged and swallowed unless
    /// RethrowExceptions is set, so callers go on as if the hook had returned.
    /// </summary>
    internal void Guard(Behaviour owner, Action action)
    {
        if (RethrowExceptions)
        {
            action();
            return;
        }

        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Error($"{owner.GetType().Name} on '{SafeName(owner)}' failed: {ex}");
        }
    }

    /// <summary>
    /// As above for a function with a result; the fallback is returned when it throws.
    /// </summary>
    internal bool Guard(Behaviour owner, Func<bool> func, bool fallback)
    {
        if (RethrowExceptions)
        {
            return func();
        }

        try
        {
            return func();
        }
        catch (Exception ex)
        {
            Log.Error($"{owner.GetType().Name} on '{SafeName(owner)}' failed: {ex}");
            return fallback;
        }
    }

    private static string SafeName(Component c) => c.IsDestroyed ? "(destroyed)" : c.Name;

    // ---- destruction ----

    private void ProcessDestruction()
    {
        if (_delayedDestroys.Count > 0)
        {
            var now = Clock.TimeAsDouble;
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, due) = _delayedDestroys[i];
                if (now >= due)
                {
                    _delayedDestroys.RemoveAt(i);
                    if (EngineObject.IsAlive(target))
                    {
                        ScheduleDestroy(target, 0f);
                    }
                }
            }
        }

        // Destroy hooks may destroy more; keep going until the queue is empty.
        for (var guard = 0; _destroyQueue.Count > 0 && guard < 64; guard++)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var target in batch)
            {
                switch (target)
                {
                    case GameObject go:
                        DestroyObjectNow(go);
                        break;
                    case Component c:
                        DestroyComponentNow(c);
                        break;
                }
            }
        }

        CompactRegistry();
    }

    internal void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        go.Transform.DetachFromParentForDestroy();
        TearDownTree(go);

        // Once every destroy hook of the tree has run: whatever still holds a part of it (a pool its copy of a
        // mark left on a body, a list its entry) then keeps that part alone, not the whole tree around it.
        LeaveTree(go.Transform);
    }

    private static void LeaveTree(Transform t)
    {
        foreach (var child in t.ChildList)
        {
            LeaveTree(child);
        }

        t.LeaveTreeForDestroy();
        t.GameObject.LetGoOfComponentsForDestroy();
    }

    private void TearDownTree(GameObject go)
    {
        foreach (var child in go.Transform.ChildList.ToArray())
        {
            TearDownTree(child.GameObject);
        }

        foreach (var component in go.ComponentList.ToArray())
        {
            if (component is Behaviour b && !b.IsDestroyed)
            {
                b.TearDown();
            }
        }

        foreach (var component in go.ComponentList)
        {
            component.IsDestroyed = true;
            ComponentCameOrWent(component);
        }

        go.IsDestroyed = true;
        if (go.RegistryIndex >= 0)
        {
            _objects[go.RegistryIndex] = null!;
            go.RegistryIndex = -1;
            _removedObjects++;
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c is Behaviour b)
        {
            b.TearDown();
        }

        c.IsDestroyed = true;
        c.GameObject.ComponentList.Remove(c);
        ComponentCameOrWent(c);
    }

    private void CompactRegistry()
    {
        if (_removedObjects == 0)
        {
            return;
        }

        // Slides survivors down in order: [A, null, B] becomes [A, B] with B at index 1, and the
        // one leftover slot is cut off.
        var write = 0;
        for (var read = 0; read < _objects.Count; read++)
        {
            var go = _objects[read];
            if (go is null)
            {
                continue;
            }

            go.RegistryIndex = write;
            _objects[write++] = go;
        }

        _objects.RemoveRange(write, _objects.Count - write);
        _removedObjects = 0;
    }

    // ---- scenes ----

    internal void RequestLoad(string name, SceneLoad? op)
    {
        // The newest request wins, as a player pressing two buttons in a frame would expect.
        _pendingLoad = (name, op);
    }

    /// <summary>Applies a scene load now (hosts use it for the first scene; the game goes through <see cref="SceneManager"/>).</summary>
    public void LoadSceneNow(string name)
    {
        using var current = MakeCurrent();
        if (!SceneManager.IsRegistered(name))
        {
            Log.Error($"Scene '{name}' is not registered; the load is ignored.");
            return;
        }

        ReplaceScene(name);
    }

    private void ApplyPendingLoad()
    {
        if (_pendingLoad is not { } pending)
        {
            return;
        }

        if (pending.Op is { } op)
        {
            // Counts down one per frame while progress climbs towards 0.9. If BackgroundLoadFrames
            // were 10, having 5 left after the decrement would give 0.45.
            if (op.FramesLeft > 0)
            {
                op.FramesLeft--;
                op.Progress = 0.9f * (1f - ((float)op.FramesLeft / SceneManager.BackgroundLoadFrames));
                return;
            }

            op.Progress = 0.9f;
            // The request stays pending at 0.9 and is checked again each frame until activation is
            // allowed.
            if (!op.AllowActivation)
            {
                return;
            }
        }

        // Cleared before the scene is replaced, so a load requested by a destroy hook or by the
        // builder is kept for a later frame.
        _pendingLoad = null;
        ReplaceScene(pending.Name);
        pending.Op?.Complete();
    }

    private void ReplaceScene(string name)
    {
        if (!SceneManager.TryGetBuilder(name, out var build))
        {
            return;
        }

        // Everything but the survivors goes, with its disable and destroy hooks.
        foreach (var go in _objects.ToArray())
        {
            if (go is not null && !go.IsDestroyed && go.Scene is not null && go.Transform.Parent is null)
            {
                DestroyObjectNow(go);
            }
        }

        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (!EngineObject.IsAlive(_delayedDestroys[i].Target))
            {
                _delayedDestroys.RemoveAt(i);
            }
        }

        CompactRegistry();
        ActiveScene.IsLoaded = false;
        ActiveScene = new Scene(name, ++_sceneHandles, SceneManager.IndexOf(name));
        Clock.LevelLoadTime = Clock.TimeAsDouble;
        Clock.Requests.SceneChanged();
        _physicsAccumulator = 0;
        foreach (var s in _systemArray)
        {
            s.SceneChanged(ActiveScene);
        }

        build(ActiveScene);
        SceneManager.RaiseLoaded(ActiveScene);
    }

    /// <summary>Tears down every object, survivors included, and the systems.</summary>
    public void Shutdown()
    {
        using var current = MakeCurrent();
        foreach (var go in _objects.ToArray())
        {
            if (go is not null && !go.IsDestroyed && go.Transform.Parent is null)
            {
                DestroyObjectNow(go);
            }
        }

        CompactRegistry();
        Scheduler.Clear();
        Phases.Clear();
        foreach (var s in _systemArray)
        {
            s.Shutdown();
        }

        _systems.Clear();
        _systemArray = [];
        CachedPhysics = null;

        // The store closes, the room client disconnects; a later use of this engine starts clean.
        for (var i = _disposableLocals.Count - 1; i >= 0; i--)
        {
            _disposableLocals[i].Dispose();
        }

        _disposableLocals.Clear();
        Locals = new object?[Locals.Length];
        if (ReferenceEquals(s_made.Value, this))
        {
            s_made.Value = null;
        }
    }
}
