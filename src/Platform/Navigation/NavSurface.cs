using System.Numerics;

namespace Skirmish.Platform.Navigation;

/// <summary>
/// The walkable surface of the active scene. It is baked once per scene from every
/// <see cref="INavGeometrySource"/> there, the first time anything asks for it (or when the scene's builder
/// calls <see cref="Bake"/>), and dropped when another scene loads. Geometry added later needs another
/// <see cref="Bake"/>; agents notice the new surface and re-plan.
/// </summary>
public static class NavSurface
{
    private static NavMeshData? s_surface
    {
        get => S.surface;
        set => S.surface = value;
    }

    private static int s_sceneHandle
    {
        get => S.sceneHandle;
        set => S.sceneHandle = value;
    }

    /// <summary>What a bake uses when not given settings.</summary>
    public static NavBuildSettings DefaultSettings
    {
        get => S.DefaultSettings;
        set => S.DefaultSettings = value;
    }

    /// <summary>Rises whenever the active surface is replaced, so holders of paths know to re-plan.</summary>
    public static int Version
    {
        get => S.Version;
        private set => S.Version = value;
    }

    /// <summary>True when the active scene has a surface already (baked or given); asking does not bake.</summary>
    public static bool HasSurface => CurrentOrNull() is not null;

    /// <summary>The active scene's surface, baked now from the scene's geometry if it has none yet.</summary>
    public static NavMeshData Current => CurrentOrNull() ?? Bake();

    /// <summary>Bakes the active scene's surface from its geometry sources and makes it current.</summary>
    public static NavMeshData Bake(NavBuildSettings? settings = null)
    {
        settings ??= DefaultSettings;
        var geometry = NavGeometry.FromScene();
        var data = NavMeshBuilder.Build(geometry, settings);
        if (geometry.TriangleCount == 0)
        {
            Log.Warning($"Scene '{SceneName()}' has no navigation geometry; its walkable surface is empty.");
        }
        else
        {
            Log.Info($"Walkable surface of '{SceneName()}' baked: {data.RegionCount} regions, {data.Area:0.#} m², {data.BakeMilliseconds:0.#} ms.");
        }

        SetSurface(data);
        return data;
    }

    /// <summary>Makes a surface built elsewhere (from raw triangles, say) the active scene's; null clears it.</summary>
    public static void SetSurface(NavMeshData? data)
    {
        s_surface = data;
        s_sceneHandle = data is null ? -1 : SceneHandle();
        Version++;
    }

    public static bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit) => Current.SamplePosition(point, maxDistance, out hit);

    public static bool CalculatePath(Vector3 from, Vector3 to, NavPath path) => Current.CalculatePath(from, to, path);

    private static NavMeshData? CurrentOrNull()
    {
        if (s_surface is not null && s_sceneHandle != SceneHandle())
        {
            // Another scene is loaded: its surface is not ours.
            s_surface = null;
            s_sceneHandle = -1;
            Version++;
        }

        return s_surface;
    }

    private static int SceneHandle() => Engine.Current is { } engine ? engine.ActiveScene.Handle : 0;

    private static string SceneName() => Engine.Current is { } engine ? engine.ActiveScene.Name : string.Empty;

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public NavMeshData? surface;

        public int sceneHandle = -1;

        public NavBuildSettings DefaultSettings = NavBuildSettings.Default;

        public int Version;
    }
}
