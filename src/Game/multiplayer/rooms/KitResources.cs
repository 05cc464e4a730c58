using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>
/// The multiplayer kit's resources by name. Each load makes a fresh object, so nothing one run changes leaks
/// into the next. The shipped settings are there from the start; a test may register its own.
/// </summary>
public static class KitResources
{
    // Per engine: a test's own resources never reach another peer or the next test.
    private static readonly EngineLocal<Dictionary<string, Func<object>>> s_perEngine = new(() =>
    {
        var factories = new Dictionary<string, Func<object>>(StringComparer.Ordinal);
        RegisterShipped(factories);
        return factories;
    });

    private static Dictionary<string, Func<object>> s_factories => s_perEngine.Value;

    public static void Register(string name, Func<object> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        s_factories[name] = factory;
    }

    /// <summary>The resource of that name and type, or null (with a warning) when there is none.</summary>
    public static T? Load<T>(string name)
        where T : class
    {
        if (name is not null && s_factories.TryGetValue(name, out var factory) && factory() is T value)
        {
            return value;
        }

        Log.Warning($"No {typeof(T).Name} resource named '{name}'; using defaults.");
        return null;
    }

    private static void RegisterShipped(Dictionary<string, Func<object>> factories) => factories[tk_GameData.ResourceName] = ShippedGameData.Create;
}
