/*
 * Holds one set of live lists per engine, reached through S. A component's OnEnabled passes the
 * matching list to Add, and its OnDisabled calls Remove on that same list directly.
 */
namespace Skirmish.Platform.Rendering;

/// <summary>What is live and drawable this frame; components add and remove themselves as they are enabled and disabled.</summary>
internal static class RenderWorld
{
    public static List<MeshRenderer> MeshRenderers => S.MeshRenderers;

    public static List<LineRenderer> Lines => S.Lines;

    public static List<TrailRenderer> Trails => S.Trails;

    public static List<ParticleSystem> Particles => S.Particles;

    public static List<Decal> Decals => S.Decals;

    public static List<Camera> Cameras => S.Cameras;

    public static List<Light> Lights => S.Lights;

    /// <summary>
    /// Scans the whole list first, so adding an item twice leaves one entry and a single Remove is
    /// enough to take it out.
    /// </summary>
    public static void Add<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        /// <summary>
        /// 1024 is only the initial capacity; the list still grows past it.
        /// </summary>
        public List<MeshRenderer> MeshRenderers = new(1024);

        public List<LineRenderer> Lines = new();

        public List<TrailRenderer> Trails = new();

        public List<ParticleSystem> Particles = new();

        public List<Decal> Decals = new();

        public List<Camera> Cameras = new();

        public List<Light> Lights = new();
    }
}
