using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Scenes.Maps;

/// <summary>
/// The multiplayer maps, in the order the lobby offers them. A scene name that came from a room is only ever
/// looked up here, never used to reach anything else.
/// </summary>
public static class MapCatalog
{
    private static readonly Dictionary<string, Texture> s_previews = new(StringComparer.Ordinal);

    public static IReadOnlyList<MapInfo> All { get; } =
    [
        TownSquareMap.Info,
        ContainerPortMap.Info,
        HillFortMap.Info,
        FactoryMap.Info,
    ];

    /// <summary>The map of that exact scene name, or null.</summary>
    public static MapInfo? Find(string? sceneName)
    {
        foreach (var map in All)
        {
            if (string.Equals(map.SceneName, sceneName, StringComparison.Ordinal))
            {
                return map;
            }
        }

        return null;
    }

    /// <summary>The map's preview picture, drawn from its plan the first time it is asked for.</summary>
    public static Texture Preview(MapInfo map)
    {
        ArgumentNullException.ThrowIfNull(map);
        lock (s_previews)
        {
            if (!s_previews.TryGetValue(map.SceneName, out var texture))
            {
                texture = MapPreview.Draw(map.Plan(), 320, 200);
                texture.Name = map.SceneName + " Preview";
                s_previews[map.SceneName] = texture;
            }

            return texture;
        }
    }
}
