using System.Collections;

namespace Skirmish.Platform;

/// <summary>
/// A component with an enabled flag and the engine's call points. Override only the hooks you need:
/// the engine looks once per type for overridden per-frame hooks and calls nothing else.
/// </summary>
public abstract class Behaviour : Component
{
    internal PhaseSlot[] PhaseSlots = new PhaseSlot[PhaseList.PhaseCount];
    private bool _enabled = true;

    protected Behaviour()
    {
        TypeInfo = BehaviourTypeInfo.Of(GetType());
    }

    internal BehaviourTypeInfo TypeInfo { get; private set; }

    /// <summary>Creation order, the tie-break within a run order.</summary>
    internal long Serial { get; private set; }

    internal bool Created { get; private set; }

    internal bool Started { get; set; }

    internal bool PendingStart { get; set; }

    /// <summary>Enabled and on an active object: the hooks are live.</summary>
    internal bool Live { get; private set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            UI.UiSystem.ComponentChanged(this);
            if (IsDestroyed || !Created || DestroyPending)
            {
                return;
            }

            if (value && GameObject.ActiveInHierarchy)
            {
                GoLive();
            }
            else if (!value && Live)
            {
                GoDormant();
            }
        }
    }

    public bool IsActiveAndEnabled => Live;

    // ---- hooks ----

    /// <summary>Once, the first time the object is active with this component on it (even if disabled).</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Each time the component becomes enabled on an active object.</summary>
    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>Once, before the first physics step or frame update in which the component is live.</summary>
    protected internal virtual void OnStarted()
    {
    }

    /// <summary>Every frame, also at time scale 0.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Every fixed physics step (none at time scale 0).</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    /// <summary>Every frame after updates, sequences and animation.</summary>
    protected internal virtual void OnAfterFrame()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    // ---- timed sequences ----

    /// <summary>Starts a sequence; its body runs at once up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator routine) => StartSequence(null, routine);

    /// <summary>Starts a sequence under a name that <see cref="StopSequence(string)"/> can stop.</summary>
    public Sequence StartSequence(string? name, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var sequence = new Sequence(this, name, routine);
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Sequence '{name ?? "(unnamed)"}' not started: '{Name}' is inactive.");
            return sequence;
        }

        GameObject.Engine.Scheduler.Start(sequence);
        return sequence;
    }

    /// <summary>Starts the routine method of this component with the given name.</summary>
    public Sequence? StartSequence(string methodName)
    {
        var method = TypeInfo.FindMethod(methodName);
        if (method is null || !TypeInfo.IsRoutine(method))
        {
            Log.Error($"{GetType().Name} has no sequence named '{methodName}'.");
            return null;
        }

        return StartSequence(methodName, (IEnumerator)method.Invoke(this, null)!);
    }

    public void StopSequence(Sequence? sequence)
    {
        if (sequence is not null && sequence.Owner == this)
        {
            sequence.Stop();
        }
    }

    /// <summary>Stops every running sequence of this component started under <paramref name="name"/>.</summary>
    public void StopSequence(string name)
    {
        if (!IsDestroyed)
        {
            GameObject.Engine.Scheduler.StopByName(this, name);
        }
    }

    public void StopAllSequences()
    {
        if (!IsDestroyed)
        {
            GameObject.Engine.Scheduler.StopAll(this);
        }
    }

    public bool IsSequenceRunning(string name) => !IsDestroyed && GameObject.Engine.Scheduler.IsRunning(this, name);

    // ---- delayed and repeating calls (scaled time) ----

    /// <summary>Calls the named method of this component once, <paramref name="delay"/> scaled seconds from now.</summary>
    public void Invoke(string methodName, float delay)
    {
        var action = BindMethod(methodName);
        if (action is not null)
        {
            GameObject.Engine.Scheduler.AddCall(this, methodName, action, delay, -1f);
        }
    }

    public void Invoke(Action action, float delay, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        GameObject.Engine.Scheduler.AddCall(this, name ?? action.Method.Name, action, delay, -1f);
    }

    /// <summary>
    /// Calls the named method after <paramref name="delay"/>, then every <paramref name="rate"/> seconds.
    /// Starting a repeat that is already running under that name replaces it.
    /// </summary>
    public void InvokeRepeating(string methodName, float delay, float rate)
    {
        var action = BindMethod(methodName);
        if (action is not null)
        {
            GameObject.Engine.Scheduler.CancelCalls(this, methodName, repeatingOnly: true);
            GameObject.Engine.Scheduler.AddCall(this, methodName, action, delay, MathF.Max(rate, 0f));
        }
    }

    public void InvokeRepeating(Action action, float delay, float rate, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        var key = name ?? action.Method.Name;
        GameObject.Engine.Scheduler.CancelCalls(this, key, repeatingOnly: true);
        GameObject.Engine.Scheduler.AddCall(this, key, action, delay, MathF.Max(rate, 0f));
    }

    public void CancelInvoke(string methodName)
    {
        if (!IsDestroyed)
        {
            GameObject.Engine.Scheduler.CancelCalls(this, methodName, repeatingOnly: false);
        }
    }

    public void CancelInvoke()
    {
        if (!IsDestroyed)
        {
            GameObject.Engine.Scheduler.CancelCalls(this, null, repeatingOnly: false);
        }
    }

    public bool IsInvoking(string methodName) => !IsDestroyed && GameObject.Engine.Scheduler.HasCall(this, methodName);

    public bool IsInvoking() => !IsDestroyed && GameObject.Engine.Scheduler.HasCall(this, null);

    private Action? BindMethod(string methodName)
    {
        if (IsDestroyed)
        {
            return null;
        }

        var method = TypeInfo.FindMethod(methodName);
        if (method is null)
        {
            Log.Error($"{GetType().Name} has no method named '{methodName}' to call.");
            return null;
        }

        if (TypeInfo.IsRoutine(method))
        {
            return () => StartSequence(methodName);
        }

        return (Action)method.CreateDelegate(typeof(Action), this);
    }

    // ---- engine side ----

    internal override void Attach(GameObject owner)
    {
        base.Attach(owner);
        Serial = owner.Engine.NextSerial();
    }

    /// <summary>Called when the object becomes active in the hierarchy, or when added to an active one.</summary>
    internal void WakeWithObject()
    {
        if (!Created)
        {
            Created = true;
            GameObject.Engine.Guard(this, OnCreated);
            if (IsDestroyed || DestroyPending || !GameObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (_enabled && !Live)
        {
            GoLive();
        }
    }

    /// <summary>Called when the object stops being active in the hierarchy: hooks stop and sequences end.</summary>
    internal void SleepWithObject()
    {
        if (Live)
        {
            GoDormant();
        }

        GameObject.Engine.Scheduler.StopAll(this);
    }

    private void GoLive()
    {
        Live = true;
        var engine = GameObject.Engine;
        engine.Phases.Add(this);
        if (!Started && !PendingStart)
        {
            PendingStart = true;
            engine.PendingStarts.Add(this);
        }

        engine.Guard(this, OnEnabled);
    }

    private void GoDormant()
    {
        Live = false;
        var engine = GameObject.Engine;
        engine.Phases.Remove(this);
        engine.Guard(this, OnDisabled);
    }

    /// <summary>Tears the component down at the end of the frame: disabled, destroyed, forgotten.</summary>
    internal void TearDown()
    {
        var engine = GameObject.Engine;
        if (Live)
        {
            GoDormant();
        }

        engine.Scheduler.StopAll(this);
        engine.Scheduler.CancelCalls(this, null, repeatingOnly: false);
        if (Created)
        {
            engine.Guard(this, OnDestroyed);
        }

        engine.Scheduler.StopAll(this);
        engine.Scheduler.CancelCalls(this, null, repeatingOnly: false);
    }

    /// <summary>Resets engine bookkeeping on a fresh clone so it is woken like a new component.</summary>
    internal void ResetForClone()
    {
        Created = false;
        Started = false;
        PendingStart = false;
        Live = false;
        DestroyPending = false;
        PhaseSlots = new PhaseSlot[PhaseList.PhaseCount];
        TypeInfo = BehaviourTypeInfo.Of(GetType());
    }
}
