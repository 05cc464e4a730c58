/*
 * Implements the scene-graph node: it owns a component list, caches whether it is active together
 * with its ancestors, and offers lookups. Construction attaches the Transform and registers the
 * object before the cached flag is set. Later, SetActive goes through RefreshActiveInHierarchy,
 * which updates the flag, wakes or puts to sleep this object's behaviours and then descends to the
 * children. Instance lookups walk component lists and transform links, while the static ones
 * search the engine that Engine.Require returns. Hooks may change components, parents or the
 * active state midway, so the code that runs them iterates over snapshots.
 */
namespace Skirmish.Platform;

/// <summary>An object of the scene graph: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> ComponentList = new(4);
    private bool _activeSelf = true;
    private int _layer;
    private string _tag = Untagged;

    /// <summary>Creates an active, empty object in the current scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, constructing: false)
    {
    }

    /// <summary>
    /// The flag is computed last and assigned directly, since only the Transform is attached and
    /// there is nothing to wake. With constructing true it stays false until Constructing is
    /// cleared and RefreshActiveInHierarchy runs.
    /// </summary>
    internal GameObject(string name, bool constructing)
    {
        Name = name;
        Constructing = constructing;
        Engine = Engine.Require();
        Transform = new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
        Engine.Register(this);
        ActiveInHierarchy = ComputeActiveInHierarchy();
    }

    /// <summary>
    /// Taken once at construction, so the object stays with this engine even when another one is
    /// current later.
    /// </summary>
    internal Engine Engine { get; }

    /// <summary>Set while a template builds and configures the object: its components are not woken yet.</summary>
    internal bool Constructing { get; set; }

    /// <summary>Null when the object survives scene loads.</summary>
    internal Scene? Scene { get; set; }

    internal int RegistryIndex { get; set; } = -1;

    internal bool DestroyPending { get; set; }

    public Transform Transform { get; }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>Layer 0 to 31; out-of-range values are clamped.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = Math.Clamp(value, 0, 31);
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active, with every ancestor active too, and not still being built from a template.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool SurvivesSceneLoads => Scene is null;

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>
    /// Case-sensitive. A null or empty tag matches nothing, because the Tag setter stores Untagged
    /// in its place.
    /// </summary>
    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Under an inactive parent this changes only the object's own flag: the hierarchy flag stays
    /// false, so no component is woken until the parent becomes active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Keeps this object (it must be a root) across scene loads.</summary>
    public void SurviveSceneLoads()
    {
        // Starts from the root whichever object is asked, so a call on a child keeps the whole
        // tree and not just that branch.
        var root = Transform.Root.GameObject;
        root.SetSceneRecursive(null);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.ChildList)
        {
            child.GameObject.SetSceneRecursive(scene);
        }
    }

    /// <summary>
    /// Reads the parent's cached flag instead of walking all ancestors, so a parent's flag must be
    /// up to date before its children are computed. That is why the refresh runs from the top down.
    /// </summary>
    internal bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf || Constructing || IsDestroyed)
        {
            return false;
        }

        var parent = Transform.Parent;
        return parent is null || parent.GameObject.ActiveInHierarchy;
    }

    /// <summary>Recomputes the cached hierarchy flag here and below, waking or putting to sleep components.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var now = ComputeActiveInHierarchy();
        if (now == ActiveInHierarchy)
        {
            return;
        }

        // Set before the hooks run, so they see the new state and a nested SetActive is compared
        // against it.
        ActiveInHierarchy = now;
        if (now)
        {
            WakeComponents();
        }
        else
        {
            SleepComponents();
        }

        if (ActiveInHierarchy != now)
        {
            // A hook switched us back; it has already handled the children.
            return;
        }

        // Copied because hooks below may add, remove or move children. A child that has left this
        // parent by the time its turn comes is skipped, as its state no longer depends on this
        // object.
        var children = Transform.ChildList.ToArray();
        foreach (var child in children)
        {
            if (child.Parent == Transform)
            {
                child.GameObject.RefreshActiveInHierarchy();
            }
        }
    }

    /// <summary>
    /// Wakes the behaviours present at the start. One added by a hook meanwhile is missing from the
    /// snapshot, but AttachNew has already woken it because the flag is true, so it is not woken
    /// twice. The flag is checked again before each component, since a hook may switch the object
    /// off.
    /// </summary>
    private void WakeComponents()
    {
        var snapshot = ComponentList.ToArray();
        foreach (var component in snapshot)
        {
            if (!ActiveInHierarchy)
            {
                return;
            }

            if (component is Behaviour behaviour && !behaviour.IsDestroyed && !behaviour.DestroyPending)
            {
                behaviour.WakeWithObject();
            }
        }
    }

    /// <summary>
    /// Includes behaviours with a destroy pending, which WakeComponents skips: they can still be
    /// put to sleep but are not woken again.
    /// </summary>
    private void SleepComponents()
    {
        var snapshot = ComponentList.ToArray();
        foreach (var component in snapshot)
        {
            if (component is Behaviour behaviour && !behaviour.IsDestroyed)
            {
                behaviour.SleepWithObject();
            }
        }
    }

    // ---- components ----

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AttachNew(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Transform is refused because the constructor has already made the object's one. An
        // abstract type, or one without a public parameterless constructor, passes this check and
        // fails in CreateInstance instead.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} is not a component that can be added.", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        AttachNew(component);
        return component;
    }

    /// <summary>
    /// The owner is set and the component listed before it is woken, so a hook can already find its
    /// object and siblings. On an active object the wake happens before AddComponent returns, hence
    /// before the caller can set anything on the result; on an inactive one it waits for
    /// WakeComponents.
    /// </summary>
    internal void AttachNew(Component component)
    {
        component.Attach(this);
        ComponentList.Add(component);
        Engine.ComponentCameOrWent(component);
        if (ActiveInHierarchy && component is Behaviour behaviour)
        {
            behaviour.WakeWithObject();
        }
    }

    /// <summary>
    /// T may be an interface or a base class; the first match in list order wins. Destroyed
    /// components are passed over.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in ComponentList)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        // A plain reference test is enough, because GetComponent has already left out destroyed
        // components. On false the out value is null.
        return component is not null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing, so a caller that reuses a list must empty it first.
    /// CollectInChildren relies on this to gather a whole tree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var component in ComponentList)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>First match on this object or below, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // Nothing below an inactive object can be active, so the whole branch is cut here.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Adds the matches on this object and its descendants to <paramref name="results"/>, allocating nothing of its own.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
        => CollectInChildren(results, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(list);
        foreach (var child in Transform.ChildList)
        {
            child.GameObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>First match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy)
            {
                // Moves on instead of giving up, because an ancestor can be active while the
                // objects below it are not.
                continue;
            }

            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Calls <paramref name="message"/> on every component of this object and its ancestors that implements
    /// <typeparamref name="TReceiver"/>. Having no receiver is fine.
    /// </summary>
    public int SendUpwards<TReceiver>(Action<TReceiver> message)
        where TReceiver : class
    {
        ArgumentNullException.ThrowIfNull(message);
        var count = 0;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            // Copied because a receiver may add or remove components. The conditions are tested
            // just before each call, so a behaviour disabled by an earlier receiver gets no
            // message. A component that is not a Behaviour receives it even on an inactive object.
            foreach (var component in t.GameObject.ComponentList.ToArray())
            {
                if (component is TReceiver receiver && !component.IsDestroyed && (component is not Behaviour b || b.IsActiveAndEnabled))
                {
                    message(receiver);
                    count++;
                }
            }
        }

        return count;
    }

    // ---- lookup across the scene ----

    /// <summary>The first active object with this name; a path "A/B" walks children from a root named A.</summary>
    public static GameObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var engine = Engine.Require();
        // Split at the first slash: "A/B/C" looks for active roots named "A" and passes "B/C" to
        // Transform.Find. Roots sharing the name are tried in turn until one has an active match.
        // An object whose own name contains a slash is not found by that name.
        var slash = name.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0)
        {
            var rootName = name[..slash];
            foreach (var go in engine.Objects)
            {
                if (go.ActiveInHierarchy && go.Transform.Parent is null && go.Name == rootName)
                {
                    var found = go.Transform.Find(name[(slash + 1)..]);
                    if (found is not null && found.GameObject.ActiveInHierarchy)
                    {
                        return found.GameObject;
                    }
                }
            }

            return null;
        }

        foreach (var go in engine.Objects)
        {
            if (go.ActiveInHierarchy && go.Name == name)
            {
                return go;
            }
        }

        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in Engine.Require().Objects)
        {
            if (go.ActiveInHierarchy && go.CompareTag(tag))
            {
                return go;
            }
        }

        return null;
    }

    /// <summary>
    /// Gives an empty array, not null, when nothing matches. Inactive objects are left out.
    /// </summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in Engine.Require().Objects)
        {
            if (go.ActiveInHierarchy && go.CompareTag(tag))
            {
                list.Add(go);
            }
        }

        return list.ToArray();
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        // The engine keeps each type's components in registry order: the first that qualifies is the one a walk over
        // every object would find, without the walk (game code looks singletons up every frame).
        foreach (var component in Engine.Require().ComponentsOf<T>())
        {
            if (component.IsDestroyed || (!includeInactive && !component.GameObject.ActiveInHierarchy))
            {
                continue;
            }

            // includeInactive also lets disabled behaviours through, not only those on inactive
            // objects.
            if (includeInactive || component is not Behaviour b || b.Enabled)
            {
                return (T)(object)component;
            }
        }

        return null;
    }

    /// <summary>
    /// Applies the same active and enabled rules as FindObjectOfType but returns a new array, so
    /// the caller can create or destroy objects while going through it.
    /// </summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var component in Engine.Require().ComponentsOf<T>())
        {
            var go = component.GameObject;
            if (component.IsDestroyed || go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy))
            {
                continue;
            }

            if (includeInactive || component is not Behaviour b || b.Enabled)
            {
                // The cast goes through object because T is only known to be a class, and the
                // compiler allows no direct conversion from Component.
                list.Add((T)(object)component);
            }
        }

        return list.ToArray();
    }

    /// <summary>Root objects of the current scene and the surviving ones, in creation order.</summary>
    public static GameObject[] RootObjects()
    {
        // Inactive roots are included, unlike in the searches by name and tag.
        var list = new List<GameObject>();
        foreach (var go in Engine.Require().Objects)
        {
            if (go.Transform.Parent is null)
            {
                list.Add(go);
            }
        }

        return list.ToArray();
    }
}
