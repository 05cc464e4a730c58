/*
 * Answers reflection questions about component classes and keeps the answers. Of hands out a
 * shared instance per type from a static cache; the constructor settles the run order and the hook
 * flags, while FindMethod fills a cache of names as callers ask.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Skirmish.Platform;

/// <summary>Per-type facts found once by reflection: which hooks a type overrides, its run order, its named routines.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> s_cache = new();
    private readonly ConcurrentDictionary<string, MethodInfo?> _methods = new(StringComparer.Ordinal);
    private readonly Type _type;

    private BehaviourTypeInfo(Type type)
    {
        _type = type;
        // Inherited, so a subclass without its own attribute takes its base's order; with none in
        // the chain the order is 0.
        Order = type.GetCustomAttribute<RunOrderAttribute>(inherit: true)?.Order ?? 0;
        HasFrame = Overrides(type, nameof(Behaviour.OnFrame));
        HasPhysicsStep = Overrides(type, nameof(Behaviour.OnPhysicsStep));
        HasAfterFrame = Overrides(type, nameof(Behaviour.OnAfterFrame));
    }

    public int Order { get; }

    public bool HasFrame { get; }

    public bool HasPhysicsStep { get; }

    public bool HasAfterFrame { get; }

    public static BehaviourTypeInfo Of(Type type) => s_cache.GetOrAdd(type, t => new BehaviourTypeInfo(t));

    /// <summary>A parameterless instance method by name (public or not), searched up the class chain.</summary>
    public MethodInfo? FindMethod(string name) => _methods.GetOrAdd(name, n =>
    {
        for (var t = _type; t is not null && t != typeof(object); t = t.BaseType)
        {
            // Searching one class at a time finds private methods of base classes, which a lookup
            // on the derived type alone would not return. A miss is cached as null too.
            var m = t.GetMethod(n, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m is not null)
            {
                return m;
            }
        }

        return null;
    });

    public bool IsRoutine(MethodInfo method) => typeof(IEnumerator).IsAssignableFrom(method.ReturnType);

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null);
        // An override at any level between Behaviour and this type moves DeclaringType off
        // Behaviour.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
