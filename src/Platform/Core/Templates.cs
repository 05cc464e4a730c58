using System.Numerics;

namespace Skirmish.Platform;

/// <summary>
/// Object templates registered by name. A template is a builder that adds components and children to a fresh
/// object; instantiating runs the builder, then the caller's configure step, and only then wakes the components.
/// </summary>
public static class Templates
{
    private static Dictionary<string, Action<GameObject>> s_builders => S.builders;

    public static void Register(string name, Action<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        s_builders[name] = build;
    }

    public static bool Exists(string name) => name is not null && s_builders.ContainsKey(name);

    public static IEnumerable<string> Names => s_builders.Keys;

    /// <summary>Creates an object from the template; null (with an error logged) if no template has that name.</summary>
    public static GameObject? Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent = null, Action<GameObject>? configure = null)
        => Build(name, configure, go =>
        {
            if (parent is not null)
            {
                go.Transform.SetParent(parent, false);
            }

            go.Transform.SetPositionAndRotation(position, rotation);
        });

    public static GameObject? Instantiate(string name, Action<GameObject>? configure = null)
        => Instantiate(name, Vector3.Zero, Quaternion.Identity, null, configure);

    /// <summary>Creates from the template under <paramref name="parent"/>, keeping the template's local layout.</summary>
    public static GameObject? InstantiateUnder(string name, Transform parent, Action<GameObject>? configure = null)
        => Build(name, configure, go =>
        {
            var local = go.Transform.LocalPosition;
            var localRot = go.Transform.LocalRotation;
            go.Transform.SetParent(parent, false);
            go.Transform.SetLocalPositionAndRotation(local, localRot);
        });

    /// <summary>Builds the object asleep, places it, lets the caller configure it, and only then wakes it.</summary>
    private static GameObject? Build(string name, Action<GameObject>? configure, Action<GameObject> place)
    {
        if (name is null || !s_builders.TryGetValue(name, out var build))
        {
            Log.Error($"No template named '{name}'.");
            return null;
        }

        var go = new GameObject(name + "(Clone)", constructing: true);
        try
        {
            build(go);
            place(go);
            configure?.Invoke(go);
        }
        finally
        {
            go.Constructing = false;
        }

        go.RefreshActiveInHierarchy();
        return go;
    }

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public Dictionary<string, Action<GameObject>> builders = new(StringComparer.Ordinal);
    }
}
