/*
 * Turns a call name and a list of loosely typed values into reflection calls on the components of
 * one view's object. Invoke looks the name up in a method table built once per component type,
 * TryBind fits the values to each method's parameters, and Run executes the method. A method whose
 * arguments do not fit is logged and skipped, and the others still get their turn.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Skirmish.Protocol;

namespace Skirmish.Platform.Network;

/// <summary>Finds and runs <see cref="RemoteCallAttribute"/> methods by call name, converting wire values to parameter types.</summary>
internal static class RemoteCallInvoker
{
    /// <summary>
    /// Under concurrent first use the builder may run twice for a type, but one result is kept and
    /// both would be equal, since it depends on the type alone. The tables are not changed after
    /// they are built.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MethodInfo[]>> s_tables = new();

    private static Dictionary<string, MethodInfo[]> TableOf(Type type) => s_tables.GetOrAdd(type, t =>
    {
        var found = new Dictionary<string, List<MethodInfo>>(StringComparer.Ordinal);
        // Walks from the most derived type up with DeclaredOnly, because asking the derived type
        // alone would leave out private methods of its bases.
        for (var k = t; k is not null && k != typeof(object); k = k.BaseType)
        {
            foreach (var m in k.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // With inherit, an override that does not repeat the attribute still counts and
                // takes the call name from its base's attribute.
                var attr = m.GetCustomAttribute<RemoteCallAttribute>(inherit: true);
                if (attr is null)
                {
                    continue;
                }

                var name = attr.Name ?? m.Name;
                if (!found.TryGetValue(name, out var list))
                {
                    found[name] = list = new List<MethodInfo>();
                }

                // A derived override hides its base: keep only the most derived declaration.
                if (!list.Exists(x => x.GetBaseDefinition() == m.GetBaseDefinition()))
                {
                    // Overloads and methods hidden with "new" have base definitions of their own,
                    // so one name can keep several methods, and Invoke tries each.
                    list.Add(m);
                }
            }
        }

        return found.ToDictionary(kv => kv.Key, kv => kv.Value.ToArray(), StringComparer.Ordinal);
    });

    /// <summary>Runs the call on every component of the view's object that has it; false when none has.</summary>
    public static bool Invoke(NetView view, string name, object?[] args, NetMessageInfo info)
    {
        var any = false;
        foreach (var component in view.GameObject.Components)
        {
            if (component.IsDestroyed || !TableOf(component.GetType()).TryGetValue(name, out var methods))
            {
                continue;
            }

            foreach (var method in methods)
            {
                // Set before binding, so a false result means that no component knows the name,
                // not that the arguments were wrong.
                any = true;
                if (!TryBind(method, args, info, view.ClientOrDefault, out var bound))
                {
                    Log.Error($"RemoteCall '{name}' on '{view.Name}': the arguments do not fit {component.GetType().Name}.{method.Name}.");
                    continue;
                }

                Run(component, method, bound);
            }
        }

        return any;
    }

    private static void Run(Component component, MethodInfo method, object?[] bound)
    {
        void Call()
        {
            try
            {
                method.Invoke(component, bound);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                // Reflection wraps a handler's exception; this rethrows the inner one with its own
                // stack trace kept.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            }
        }

        if (component is Behaviour b && Engine.Current is { } engine)
        {
            engine.Guard(b, Call);
        }
        else
        {
            // Without a Behaviour and a current engine nothing guards the call, so an exception
            // leaves Invoke and the remaining methods do not run.
            Call();
        }
    }

    private static bool TryBind(MethodInfo method, object?[] args, NetMessageInfo info, RoomClient client, out object?[] bound)
    {
        var ps = method.GetParameters();
        var takesInfo = ps.Length > 0 && ps[^1].ParameterType == typeof(NetMessageInfo);
        // The info parameter is not counted as an argument: a handler taking (int, NetMessageInfo)
        // wants one value, so args of { 5 } bind to { 5, info }. Counts must match exactly;
        // optional parameters are not filled in.
        var wanted = takesInfo ? ps.Length - 1 : ps.Length;
        bound = new object?[ps.Length];
        if (args.Length != wanted)
        {
            return false;
        }

        for (var i = 0; i < wanted; i++)
        {
            if (!TryConvert(args[i], ps[i].ParameterType, client, out bound[i]))
            {
                return false;
            }
        }

        if (takesInfo)
        {
            bound[^1] = info;
        }

        return true;
    }

    internal static bool TryConvert(object? value, Type type, RoomClient client, out object? result)
    {
        result = null;
        if (value is null)
        {
            return !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;
        }

        var target = Nullable.GetUnderlyingType(type) ?? type;
        // Every value is an instance of object, so object parameters are held back for the last
        // step, where an ActorRef still becomes a player.
        if (target.IsInstanceOfType(value) && target != typeof(object))
        {
            result = value;
            return true;
        }

        switch (value)
        {
            case ActorRef actor when target == typeof(NetPlayer):
                // Succeeds even when there is no room or the actor has left, so a handler must
                // expect a null player.
                result = client.CurrentRoom?.GetPlayer(actor.ActorNumber);
                return true;
            case int i when target.IsEnum:
                result = Enum.ToObject(target, i);
                return true;
            case byte b when target.IsEnum:
                result = Enum.ToObject(target, b);
                return true;
            // The numeric cases only widen: a byte 5 fits an int, but an int 5 for a float or byte
            // parameter is refused.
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
