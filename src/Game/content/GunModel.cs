using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Content;

/// <summary>
/// Sits on the root of a built weapon model. The root is where the right hand holds it (the top of the grip),
/// +Z runs along the barrel, +Y is up; sizes are in metres. Parts are named children ("Receiver", "Barrel",
/// "Magazine", "Stock", "Grip", "Sights", "Scope", "Pump"...), attachment points are empty children named by
/// <see cref="GunPoint"/>.
/// </summary>
public sealed class GunModel : Component
{
    public WeaponModel Kind { get; internal set; }

    public Transform? Muzzle => Point(GunPoint.Muzzle);

    public Transform? ShellEject => Point(GunPoint.ShellEject);

    public Transform? LeftHandGrip => Point(GunPoint.LeftHandGrip);

    public Transform? Magazine => Point(GunPoint.Magazine);

    /// <summary>A named attachment point or part directly under the model, or null.</summary>
    public Transform? Point(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Transform.Find(name);
    }

    /// <summary>A named part (a drawn child), or null.</summary>
    public GameObject? Part(string name)
    {
        var t = Point(name);
        return t != null && t.GameObject.GetComponent<MeshRenderer>() != null ? t.GameObject : null;
    }

    /// <summary>The box round every drawn part, in the model's own space.</summary>
    public Bounds LocalBounds()
    {
        var toLocal = Transform.WorldToLocalMatrix;
        var first = true;
        var bounds = default(Bounds);
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh is null || r.Mesh.VertexCount == 0)
            {
                continue;
            }

            var b = r.Mesh.Bounds.Transformed(r.Transform.LocalToWorldMatrix * toLocal);
            if (first)
            {
                bounds = b;
                first = false;
            }
            else
            {
                bounds.Encapsulate(b);
            }
        }

        return first ? new Bounds(Vector3.Zero, Vector3.Zero) : bounds;
    }
}
