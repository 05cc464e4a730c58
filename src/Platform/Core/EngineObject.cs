namespace Skirmish.Platform;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null and converts to
/// false, so references held by other components go "empty" when their target is destroyed.
/// Test engine objects with <c>== null</c>, <c>!= null</c> or <c>if (obj)</c>; never with <c>?.</c>,
/// <c>??</c> or <c>is null</c>, which look only at the reference and miss a destroyed object.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    private string _name = string.Empty;

    protected EngineObject()
    {
        AssignNewId();
    }

    /// <summary>Unique per process; a clone gets a new one.</summary>
    public int InstanceId { get; private set; }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>True once the engine has torn the object down (end of frame after Destroy).</summary>
    public bool IsDestroyed { get; internal set; }

    internal void AssignNewId() => InstanceId = Interlocked.Increment(ref s_nextId);

    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aliveA = IsAlive(a);
        var aliveB = IsAlive(b);
        if (!aliveA || !aliveB)
        {
            return aliveA == aliveB;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && !IsAlive(this);

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys an object or component at the end of this frame, or after <paramref name="delay"/> scaled seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj))
        {
            return;
        }

        Engine.Require().ScheduleDestroy(obj!, delay);
    }

    /// <summary>Clones a live object (or the object a component sits on) with all its components and children.</summary>
    public static T Instantiate<T>(T original, Action<GameObject>? configure = null)
        where T : EngineObject
        => Cloner.CloneAs(original, null, null, null, false, configure);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Action<GameObject>? configure = null)
        where T : EngineObject
        => Cloner.CloneAs(original, position, rotation, null, false, configure);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false, Action<GameObject>? configure = null)
        where T : EngineObject
        => Cloner.CloneAs(original, null, null, parent, worldPositionStays, configure);
}
