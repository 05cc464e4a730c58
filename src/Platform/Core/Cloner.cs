/*
 * Builds a copy in two passes, because a field may refer to an object that is copied later.
 * CopyObject walks the source tree first, shallow-copying each component and filling a map from
 * source to copy for objects, transforms and components. RemapFields then visits the collected
 * components and uses that finished map to redirect their references and separate their arrays,
 * lists and owned state. CloneAs runs both passes, places the root and lets the caller configure
 * it while it is still marked as constructing, and only then refreshes its active state.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Skirmish.Platform;

/// <summary>
/// Copies a live object with its components and children. Fields that point at objects or components inside
/// the copied hierarchy are pointed at their copies; arrays and lists are copied, and so is state marked
/// <see cref="CopiedWithOwnerAttribute"/> (field by field, by the same rules); other references are shared.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// MemberwiseClone is protected, so it is reached by reflection and bound once as a delegate.
    /// It copies fields without running a constructor, so every reference in the result is still
    /// shared with the source.
    /// </summary>
    private static readonly Func<object, object> s_memberwiseClone =
        (Func<object, object>)typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate(typeof(Func<object, object>));

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();
    private static readonly ConcurrentDictionary<Type, bool> s_owned = new();

    public static T CloneAs<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays, Action<GameObject>? configure)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!EngineObject.IsAlive(original))
        {
            throw new ArgumentException("Cannot copy a destroyed object.", nameof(original));
        }

        var sourceRoot = original switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"{original.GetType().Name} cannot be copied.", nameof(original)),
        };

        // Keys compare by reference, so an Equals override on an engine type cannot merge two
        // entries.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        var root = CopyObject(sourceRoot, null, map, copies, isRoot: true);
        root.Name = sourceRoot.Name + "(Clone)";
        try
        {
            // State two fields of the copy share stays shared between them, as in the source.
            var owned = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            foreach (var copy in copies)
            {
                RemapFields(copy, map, owned);
            }

            // The parent is set first so that an explicit position or rotation, applied
            // afterwards, wins over whatever SetParent leaves.
            if (parent is not null)
            {
                root.Transform.SetParent(parent, worldPositionStays);
            }

            if (position.HasValue)
            {
                root.Transform.Position = position.Value;
            }

            if (rotation.HasValue)
            {
                root.Transform.Rotation = rotation.Value;
            }

            configure?.Invoke(root);
        }
        finally
        {
            // Cleared even when configure throws; the exception then leaves the method before the
            // refresh below.
            root.Constructing = false;
        }

        root.RefreshActiveInHierarchy();
        // The caller gets the counterpart of what was passed in: for a component, its copy on the
        // new root rather than the root itself.
        return (T)map[original];
    }

    private static GameObject CopyObject(GameObject source, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<Component> copies, bool isRoot)
    {
        var go = new GameObject(source.Name, constructing: isRoot)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        if (!source.ActiveSelf)
        {
            go.SetActive(false);
        }

        map[source] = go;
        map[source.Transform] = go.Transform;
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }

        go.Transform.SetLocalPositionAndRotation(source.Transform.LocalPosition, source.Transform.LocalRotation);
        go.Transform.LocalScale = source.Transform.LocalScale;
        // Local values are relative to the source's parent, which the root copy lacks, so world
        // values replace them. A source at local x 2 under an unrotated, unscaled parent at x 10
        // gives a copy at x 12, not 2.
        if (isRoot)
        {
            // A root copy starts where its source is in the world.
            go.Transform.SetPositionAndRotation(source.Transform.Position, source.Transform.Rotation);
            go.Transform.LocalScale = source.Transform.LossyScale;
        }

        foreach (var component in source.ComponentList)
        {
            // The new object already has its own transform, mapped above. A destroyed component
            // gets no map entry, so references to it are left as they are.
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            // The shallow copy also carries over the source's id, destroy flags and engine
            // bookkeeping, so these are reset before it is attached. For a behaviour,
            // ResetForClone also supplies a new PhaseSlots array in place of the shared one, while
            // the enabled flag is kept.
            var copy = (Component)s_memberwiseClone(component);
            copy.AssignNewId();
            copy.IsDestroyed = false;
            copy.DestroyPending = false;
            if (copy is Behaviour b)
            {
                b.ResetForClone();
            }

            copy.Attach(go);
            go.ComponentList.Add(copy);
            go.Engine.ComponentCameOrWent(copy);
            map[component] = copy;
            copies.Add(copy);
            if (copy is ICloneAware aware)
            {
                aware.AfterCloned();
            }
        }

        foreach (var child in source.Transform.ChildList)
        {
            CopyObject(child.GameObject, go.Transform, map, copies, isRoot: false);
        }

        return go;
    }

    /// <summary>
    /// Serves both components and owned objects. A reference missing from the map points outside
    /// the copied tree and stays shared; values matching no case, such as strings, numbers and
    /// delegates, keep what the shallow copy gave them.
    /// </summary>
    private static void RemapFields(object copy, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> owned)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            switch (value)
            {
                case null:
                    continue;
                case EngineObject eo:
                    if (map.TryGetValue(eo, out var replacement))
                    {
                        field.SetValue(copy, replacement);
                    }

                    break;
                case Array array:
                    field.SetValue(copy, CopyArray(array, map));
                    break;
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    field.SetValue(copy, CopyList(list, map));
                    break;
                default:
                    if (IsOwned(value.GetType()))
                    {
                        field.SetValue(copy, CopyOwned(value, map, owned));
                    }

                    break;
            }
        }
    }

    private static object CopyOwned(object source, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> owned)
    {
        if (owned.TryGetValue(source, out var done))
        {
            return done;
        }

        var copy = s_memberwiseClone(source);
        // Recorded before its fields are visited, so owned objects that refer to each other in a
        // cycle find this entry and the recursion ends.
        owned[source] = copy;
        RemapFields(copy, map, owned);
        return copy;
    }

    /// <summary>
    /// With inherit false, a subclass of a marked class counts as owned only if it carries the
    /// attribute itself.
    /// </summary>
    private static bool IsOwned(Type type) => s_owned.GetOrAdd(type, t => t.IsClass && t.IsDefined(typeof(CopiedWithOwnerAttribute), inherit: false));

    private static Array CopyArray(Array array, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = (Array)array.Clone();
        // Elements are redirected only in one-dimensional arrays whose element type is an engine
        // object; in other arrays the elements are the source's own, owned state included.
        if (copy.Rank == 1 && typeof(EngineObject).IsAssignableFrom(array.GetType().GetElementType()))
        {
            for (var i = 0; i < copy.Length; i++)
            {
                if (copy.GetValue(i) is EngineObject eo && map.TryGetValue(eo, out var replacement))
                {
                    copy.SetValue(replacement, i);
                }
            }
        }

        return copy;
    }

    private static IList CopyList(IList list, Dictionary<EngineObject, EngineObject> map)
    {
        // The count is passed as the capacity, so the new list starts empty. Items are tested one
        // by one, so engine objects are redirected whatever the list's element type.
        var copy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
        foreach (var item in list)
        {
            copy.Add(item is EngineObject eo && map.TryGetValue(eo, out var replacement) ? replacement : item);
        }

        return copy;
    }

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection does not return a base class's private fields, so each level is read
        // separately. Stopping at the engine base types keeps their bookkeeping out of remapping.
        for (var c = t; c is not null && c != typeof(Behaviour) && c != typeof(Component) && c != typeof(EngineObject) && c != typeof(object); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A readonly field is judged by its declared type: a readonly int is skipped, a
                // readonly List is kept so that the copy gets its own.
                if (!f.IsInitOnly || f.FieldType.IsArray || typeof(IList).IsAssignableFrom(f.FieldType) || typeof(EngineObject).IsAssignableFrom(f.FieldType) || IsOwned(f.FieldType))
                {
                    fields.Add(f);
                }
            }
        }

        return fields.ToArray();
    });
}

/// <summary>A component that must fix up private state (caches, handles) after being copied.</summary>
public interface ICloneAware
{
    /// <summary>
    /// Called once the component is attached but before RemapFields, so reference fields still hold
    /// the source's objects. Assign a new cache here rather than clearing the old one, which the
    /// source still uses.
    /// </summary>
    void AfterCloned();
}
