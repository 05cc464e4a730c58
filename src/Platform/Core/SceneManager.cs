namespace Skirmish.Platform;

/// <summary>
/// The registry of scene builders by name, and loading. Loads are applied at the end of the frame; a name
/// that is not registered is logged and ignored (names from the network or a store only ever reach this lookup).
/// </summary>
public static class SceneManager
{
    /// <summary>Frames a background load takes before it can activate.</summary>
    public const int BackgroundLoadFrames = 3;

    private static List<string> s_order => S.order;

    private static Dictionary<string, Action<Scene>> s_builders => S.builders;

    public static Scene ActiveScene => Engine.Require().ActiveScene;

    public static string ActiveSceneName => ActiveScene.Name;

    public static IReadOnlyList<string> SceneNames => s_order;

    public static event Action<Scene>? SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    public static void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (!s_builders.ContainsKey(name))
        {
            s_order.Add(name);
        }

        s_builders[name] = build;
    }

    public static bool IsRegistered(string name) => name is not null && s_builders.ContainsKey(name);

    public static int IndexOf(string name) => s_order.IndexOf(name);

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        if (!Check(name))
        {
            return;
        }

        Engine.Require().RequestLoad(name, null);
    }

    public static void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= s_order.Count)
        {
            Log.Error($"Scene index {buildIndex} is not registered.");
            return;
        }

        LoadScene(s_order[buildIndex]);
    }

    /// <summary>Loads over the next few frames, then replaces the current scene; null if the name is unknown.</summary>
    public static SceneLoad? LoadSceneAsync(string name)
    {
        if (!Check(name))
        {
            return null;
        }

        var op = new SceneLoad(name) { FramesLeft = BackgroundLoadFrames };
        Engine.Require().RequestLoad(name, op);
        return op;
    }

    public static SceneLoad? LoadSceneAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= s_order.Count)
        {
            Log.Error($"Scene index {buildIndex} is not registered.");
            return null;
        }

        return LoadSceneAsync(s_order[buildIndex]);
    }

    internal static bool TryGetBuilder(string name, out Action<Scene> build) => s_builders.TryGetValue(name, out build!);

    internal static void RaiseLoaded(Scene scene) => S.SceneLoaded?.Invoke(scene);

    private static bool Check(string name)
    {
        if (string.IsNullOrEmpty(name) || !s_builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered; the load is ignored.");
            return false;
        }

        return true;
    }

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public List<string> order = new();

        public Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);

        public Action<Scene>? SceneLoaded;
    }
}
