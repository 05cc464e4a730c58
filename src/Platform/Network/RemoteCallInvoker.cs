/*
 * Turns a remote call's name and arguments into method calls on the components of one object.
 * TableOf reflects over a component type the first time it is asked for and caches the resulting
 * bindings in a shared table, so later calls cost a lookup. Invoke walks the object's components,
 * takes each one's bindings for the name and passes them to Run, which decides whether an
 * exception is logged or reaches the caller. TryConvert holds the rules for fitting a received
 * value to a parameter type.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Skirmish.Protocol;

namespace Skirmish.Platform.Network;

/// <summary>
/// Finds and runs <see cref="RemoteCallAttribute"/> methods by call name. A type's calls are bound once, when a view
/// with a component of that type registers (<see cref="Bind"/>), into compiled delegates.
/// </summary>
internal static class RemoteCallInvoker
{
    /// <summary>
    /// Keyed by a component's concrete type, then by call name compared ordinally. An entry stays
    /// once stored; two threads asking for a new type together may both build its table, but one
    /// result is kept.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, RemoteCallBinding[]>> s_tables = new();

    /// <summary>Binds the remote calls of <paramref name="type"/> now, if that was not done yet.</summary>
    public static void Bind(Type type) => TableOf(type);

    private static Dictionary<string, RemoteCallBinding[]> TableOf(Type type) => s_tables.GetOrAdd(type, static t =>
    {
        var found = new Dictionary<string, List<MethodInfo>>(StringComparer.Ordinal);
        // Climbs from the derived type to its bases with DeclaredOnly, because GetMethods on a
        // derived type leaves out the private methods of its bases. Going in this order also means
        // an override is met before the method it overrides.
        for (var k = t; k is not null && k != typeof(object); k = k.BaseType)
        {
            foreach (var m in k.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var attr = m.GetCustomAttribute<RemoteCallAttribute>(inherit: true);
                if (attr is null)
                {
                    continue;
                }

                var name = attr.Name ?? m.Name;
                // Methods sharing a call name but not a base definition, such as overloads,
                // collect in one list, and a single call runs them all.
                if (!found.TryGetValue(name, out var list))
                {
                    found[name] = list = new List<MethodInfo>();
                }

                // A derived override hides its base: keep only the most derived declaration.
                if (!list.Exists(x => x.GetBaseDefinition() == m.GetBaseDefinition()))
                {
                    list.Add(m);
                }
            }
        }

        var table = new Dictionary<string, RemoteCallBinding[]>(StringComparer.Ordinal);
        foreach (var (name, methods) in found)
        {
            var bindings = new List<RemoteCallBinding>(methods.Count);
            foreach (var m in methods)
            {
                if (RemoteCallBinding.Compile(m, out var problem) is { } binding)
                {
                    bindings.Add(binding);
                }
                else
                {
                    Log.Error($"RemoteCall '{name}' of {t.Name}.{m.Name} cannot be bound: {problem}.");
                }
            }

            // A name whose methods all failed to bind still gets an empty array, so Invoke finds
            // it, runs nothing and does not count it as handled.
            table[name] = bindings.ToArray();
        }

        return table;
    });

    /// <summary>Runs the call on every component of the view's object that has it; false when none has.</summary>
    public static bool Invoke(NetView view, string name, object?[] args, NetMessageInfo info)
    {
        var any = false;
        var client = view.ClientOrDefault;
        var components = view.GameObject.Components;
        for (var c = 0; c < components.Count; c++)
        {
            var component = components[c];
            if (component.IsDestroyed || !TableOf(component.GetType()).TryGetValue(name, out var bindings))
            {
                continue;
            }

            foreach (var binding in bindings)
            {
                // Set before the call runs: arguments that do not fit are logged, yet the call
                // still counts as found.
                any = true;
                if (!Run(component, binding, args, info, client))
                {
                    Log.Error($"RemoteCall '{name}' on '{view.Name}': the arguments do not fit {component.GetType().Name}.{binding.Method.Name}.");
                }
            }
        }

        return any;
    }

    /// <summary>
    /// False means the arguments did not fit. An exception goes to the caller when the component is
    /// no Behaviour, no engine is current, or the engine rethrows; otherwise it is logged.
    /// </summary>
    private static bool Run(Component component, RemoteCallBinding binding, object?[] args, in NetMessageInfo info, RoomClient client)
    {
        if (component is not Behaviour b || Engine.Current is not { RethrowExceptions: false })
        {
            return binding.Invoke(component, args, info, client);
        }

        // As the engine guards its hooks: one failing handler is logged, and the frame goes on.
        try
        {
            return binding.Invoke(component, args, info, client);
        }
#pragma warning disable CA1031
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Error($"{b.GetType().Name} on '{(b.IsDestroyed ? "(destroyed)" : b.Name)}' failed: {ex}");
            // True although the handler threw, so that Invoke does not also report arguments that
            // do not fit.
            return true;
        }
    }

    internal static bool TryConvert(object? value, Type type, RoomClient client, out object? result)
    {
        result = null;
        if (value is null)
        {
            // Null fits reference types and nullable values: a string or int? parameter takes it,
            // an int refuses it.
            return !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;
        }

        var target = Nullable.GetUnderlyingType(type) ?? type;
        // Anything is an instance of object, so that target is held back for the end, where an
        // ActorRef still has to become a player.
        if (target.IsInstanceOfType(value) && target != typeof(object))
        {
            result = value;
            return true;
        }

        // Mostly widening conversions, spelled out because a boxed byte cannot be unboxed as an
        // int. A byte 7 for an int parameter becomes a boxed int 7; an int 7 for a byte parameter
        // matches no case and is refused.
        switch (value)
        {
            case ActorRef actor when target == typeof(NetPlayer):
                // With no current room the result is null and the conversion still succeeds, so a
                // handler must expect a null player.
                result = client.CurrentRoom?.GetPlayer(actor.ActorNumber);
                return true;
            case int i when target.IsEnum:
                result = Enum.ToObject(target, i);
                return true;
            case byte b when target.IsEnum:
                result = Enum.ToObject(target, b);
                return true;
            case byte b when target == typeof(int):
                result = (int)b;
                return true;
            case short s when target == typeof(int):
                result = (int)s;
                return true;
            case int i when target == typeof(long):
                result = (long)i;
                return true;
            case float f when target == typeof(double):
                result = (double)f;
                return true;
            case Vector2 v when target == typeof(Vector3):
                result = new Vector3(v, 0f);
                return true;
        }

        if (target == typeof(object))
        {
            result = value is ActorRef a ? client.CurrentRoom?.GetPlayer(a.ActorNumber) : value;
            return true;
        }

        return false;
    }
}
