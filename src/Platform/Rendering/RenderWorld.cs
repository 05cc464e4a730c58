/*
 * Keeps one shared list per kind of component; mesh renderers and particle systems join through
 * Add in OnEnabled and call Remove on the same list in OnDisabled.
 */
namespace Skirmish.Platform.Rendering;

/// <summary>What is live and drawable this frame; components add and remove themselves as they are enabled and disabled.</summary>
internal static class RenderWorld
{
    public static readonly List<MeshRenderer> MeshRenderers = new(1024);
    public static readonly List<LineRenderer> Lines = new();
    public static readonly List<TrailRenderer> Trails = new();
    public static readonly List<ParticleSystem> Particles = new();
    public static readonly List<Decal> Decals = new();
    public static readonly List<Camera> Cameras = new();
    public static readonly List<Light> Lights = new();

    static RenderWorld() => ProcessState.Register(Reset);

    public static void Add<T>(List<T> list, T item)
    {
        // A duplicate would outlive disabling, because List.Remove takes out just the first match.
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    private static void Reset()
    {
        // Emptied in place, so references already held to these lists stay valid.
        MeshRenderers.Clear();
        Lines.Clear();
        Trails.Clear();
        Particles.Clear();
        Decals.Clear();
        Cameras.Clear();
        Lights.Clear();
    }
}
