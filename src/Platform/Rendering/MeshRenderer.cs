using System.Numerics;

namespace Skirmish.Platform.Rendering;

/// <summary>Draws a mesh at its object's transform with its first material.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>
    /// A coarser copy of <see cref="Mesh"/> the window draws (and casts shadows with) while the part covers fewer
    /// than <see cref="FarPixelRadius"/> pixels of radius on screen; null always draws <see cref="Mesh"/>.
    /// </summary>
    public Mesh? FarMesh { get; set; }

    public float FarPixelRadius { get; set; } = 4f;

    // The window host's static batching: the pose stamp it last saw and the frame it last changed.
    internal int BatchStamp = -1;
    internal long BatchChangedFrame;
    internal Mesh? BatchMesh;
    internal int BatchMeshVersion;

    public override Bounds Bounds => Mesh is null ? new Bounds(Transform.Position, Vector3.Zero) : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    /// <summary>Adds a renderer with a built-in shape and a lit material of <paramref name="color"/> to a new object.</summary>
    public static MeshRenderer CreatePrimitive(PrimitiveType type, string name, Color color)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Primitive(type);
        r.SharedMaterial = Material.Lit(color, name);
        return r;
    }

    protected internal override void OnEnabled() => RenderWorld.Add(RenderWorld.MeshRenderers, this);

    protected internal override void OnDisabled() => RenderWorld.MeshRenderers.Remove(this);
}
