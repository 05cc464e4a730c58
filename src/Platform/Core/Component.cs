/*
 * Ties a component to the object it sits on and forwards tag, transform and component searches to
 * that object. Attach sets the link; until then GameObject throws, and so does whatever goes
 * through it, while Name and AttachedObject still work. Engine follows the same link when it
 * destroys a component.
 */
namespace Skirmish.Platform;

/// <summary>Something attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>The object this component sits on.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    /// <summary>The object this component sits on, or null before it is attached.</summary>
    internal GameObject? AttachedObject => _gameObject;

    /// <summary>Components are named after their object.</summary>
    public override string Name
    {
        get => _gameObject is null ? base.Name : _gameObject.Name;
        // Once attached, this renames the whole object; a name set before that stays in base.Name,
        // which the getter no longer reads.
        set
        {
            if (_gameObject is not null)
            {
                _gameObject.Name = value;
            }
            else
            {
                base.Name = value;
            }
        }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>
    /// Set by Engine.ScheduleDestroy on queuing, so a second request before the queue is processed
    /// adds nothing.
    /// </summary>
    internal bool DestroyPending { get; set; }

    /// <summary>
    /// The link must outlast TearDown, as Engine.DestroyComponentNow then reads GameObject to take
    /// the component off its ComponentList.
    /// </summary>
    internal virtual void Attach(GameObject owner) => _gameObject = owner;

    public T? GetComponent<T>()
        where T : class
        => GameObject.GetComponent<T>();

    /// <summary>
    /// Throws when unattached instead of returning false, because GameObject is read first.
    /// </summary>
    public bool TryGetComponent<T>(out T component)
        where T : class
        => GameObject.TryGetComponent(out component);

    public T[] GetComponents<T>()
        where T : class
        => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
        => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
        => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
        => GameObject.GetComponentInParent<T>(includeInactive);
}
