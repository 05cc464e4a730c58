using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Content;

/// <summary>
/// Child objects that draw one mesh, and a cache of built meshes so every copy of a model shares them (the
/// renderer draws identical mesh and material pairs together).
/// </summary>
public static class ModelParts
{
    private static readonly Dictionary<string, Mesh> s_meshes = new(StringComparer.Ordinal);
    private static readonly object s_gate = new();

    /// <summary>The mesh cached under <paramref name="key"/>, built once by <paramref name="build"/>.</summary>
    public static Mesh Cached(string key, Action<MeshBuilder> build)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(build);
        lock (s_gate)
        {
            if (!s_meshes.TryGetValue(key, out var mesh))
            {
                var builder = new MeshBuilder();
                build(builder);
                mesh = builder.ToMesh(key);
                s_meshes[key] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>A new child object of <paramref name="parent"/> drawing <paramref name="mesh"/>.</summary>
    public static GameObject Add(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition = default, Quaternion? localRotation = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(name) { Layer = parent.GameObject.Layer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = localRotation ?? Quaternion.Identity;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return go;
    }

    /// <summary>An empty child transform: an attachment point or a pivot.</summary>
    public static Transform Point(Transform parent, string name, Vector3 localPosition, Quaternion? localRotation = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(name) { Layer = parent.GameObject.Layer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = localRotation ?? Quaternion.Identity;
        return go.Transform;
    }

}
