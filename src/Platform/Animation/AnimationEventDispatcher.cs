/*
 * Delivers one animation event to the object playing the clip, either through the event's own
 * callback or by offering it to each live component in turn. Dispatch does the routing: a
 * component with the receiver interface gets the event itself, another is searched by Find for a
 * method of the event's name, whose argument Arguments picks from the event. Call then runs the
 * handler. Method lookups are cached for the whole process, while the record of warnings already
 * given is kept per engine.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Skirmish.Platform.Animation;

/// <summary>Delivers clip events to the animated object's components: the receiver interface, else a method by name.</summary>
internal static class AnimationEventDispatcher
{
    /// <summary>
    /// Misses are cached as null too, so a component type without the method is not searched by
    /// reflection again at every event.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();
    private static HashSet<(AnimationClip?, string)> s_warned => S.warned;

    private static List<Component> s_components => S.components;

    public static void Dispatch(GameObject target, AnimationEvent e)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        if (e.Callback is { } callback)
        {
            if (target.Engine.RethrowExceptions)
            {
                callback(target, e);
                return;
            }

            try
            {
                callback(target, e);
            }
            catch (Exception ex)
            {
                Log.Error($"Animation event '{e.FunctionName}' on '{target.Name}' failed: {ex}");
            }

            return;
        }

        // Snapshot: a handler may add or remove components.
        var components = target.Components.ToArray();
        var delivered = false;
        foreach (var component in components)
        {
            // An earlier handler may have destroyed or disabled a component that is still in the
            // snapshot, so this is tested right before its turn.
            if (component.IsDestroyed || component is Transform || (component is Behaviour b && !b.IsActiveAndEnabled))
            {
                continue;
            }

            if (component is IAnimationEventReceiver receiver)
            {
                // Set before the call: a handler that throws still counts as a receiver.
                delivered = true;
                Call(target, component, () => receiver.OnAnimationEvent(e));
                continue;
            }

            var method = Find(component.GetType(), e.FunctionName);
            if (method is null)
            {
                continue;
            }

            delivered = true;
            var args = Arguments(method, e);
            Call(target, component, () => method.Invoke(component, args));
        }

        // The key leaves out the target, so many objects playing the same clip give one warning
        // per engine.
        if (!delivered && s_warned.Add((e.Clip, e.FunctionName)))
        {
            Log.Warning($"Animation event '{e.FunctionName}' of clip '{e.Clip?.Name}' has no receiver on '{target.Name}'.");
        }
    }

    private static void Call(GameObject target, Component component, Action action)
    {
        if (component is Behaviour b)
        {
            target.Engine.Guard(b, () =>
            {
                try
                {
                    action();
                }
                catch (TargetInvocationException ex) when (ex.InnerException is not null)
                {
                    // Reflection wraps what the handler threw; rethrowing the inner exception with
                    // its own stack trace hands Guard the real failure.
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
                }
            });
        }
        else
        {
            action();
        }
    }

    private static object?[]? Arguments(MethodInfo method, AnimationEvent e)
    {
        var parameters = method.GetParameters();
        if (parameters.Length == 0)
        {
            return null;
        }

        var type = parameters[0].ParameterType;
        // Find admits just int, float, string and AnimationEvent, so the last case is a method
        // that takes the event.
        object? value = type == typeof(int) ? e.IntParameter
            : type == typeof(float) ? e.FloatParameter
            : type == typeof(string) ? e.StringParameter
            : e;
        return [value];
    }

    private static MethodInfo? Find(Type type, string name) => s_methods.GetOrAdd((type, name), key =>
    {
        // Walks from the component's type up to, but not including, object. DeclaredOnly lists
        // each level by itself, which reaches private methods of base classes and lets a derived
        // method win. Among fitting overloads on one level the first that reflection returns is
        // taken.
        for (var t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != key.Item2 || m.IsGenericMethodDefinition)
                {
                    continue;
                }

                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    return m;
                }

                if (ps.Length == 1)
                {
                    var p = ps[0].ParameterType;
                    if (p == typeof(int) || p == typeof(float) || p == typeof(string) || p == typeof(AnimationEvent))
                    {
                        return m;
                    }
                }
            }
        }

        return null;
    });

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public HashSet<(AnimationClip?, string)> warned = new();

        public List<Component> components = new();
    }
}
