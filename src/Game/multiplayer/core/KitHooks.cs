/*
 * Reflects once over a component class to learn which tick hooks it overrides, then serves the
 * cached answer, which decides the tick lists a component joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Skirmish.Game.Multiplayer.Core;

/// <summary>Which of the kit's tick hooks a component class overrides, found once per class.</summary>
internal readonly record struct KitHooks(bool Update, bool Physics, bool Slow, bool Post)
{
    private static readonly ConcurrentDictionary<Type, KitHooks> s_cache = new();

    public static KitHooks Of(Type type) => s_cache.GetOrAdd(type, t => new KitHooks(
        Overrides(t, nameof(tk_KitComponent.OnUpdate)),
        Overrides(t, nameof(tk_KitComponent.OnPhysicsUpdate)),
        Overrides(t, nameof(tk_KitComponent.OnSlowUpdate)),
        Overrides(t, nameof(tk_KitComponent.OnPostUpdate))));

    private static bool Overrides(Type type, string name)
    {
        // Lookup returns the most derived override, so one inherited from an intermediate base
        // class counts too; only the empty base version is rejected.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, null, Type.EmptyTypes, null);
        return m is not null && m.DeclaringType != typeof(tk_KitComponent);
    }
}
