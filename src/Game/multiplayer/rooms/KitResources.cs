using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>
/// The multiplayer kit's resources by name. Each load makes a fresh object, so nothing one run changes leaks
/// into the next. The shipped settings are there from the start; a test may register its own.
/// </summary>
public static class KitResources
{
    private static readonly Dictionary<string, Func<object>> s_factories = new(StringComparer.Ordinal);

    static KitResources()
    {
        RegisterShipped();
        ProcessState.Register(() =>
        {
            s_factories.Clear();
            RegisterShipped();
        });
    }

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

    private static void RegisterShipped() => s_factories[tk_GameData.ResourceName] = ShippedGameData.Create;
}
