using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Enemies;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Navigation;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Scenes.Demos.Enemies;

/// <summary>
/// The soldiers' test range: a walled yard with cover, a stand-in player, two guards, a patrol and a friendly
/// soldier. The pieces are public so tests and benchmarks can build ranges of their own.
/// </summary>
public static class EnemyTestScene
{
    public const string Name = "EnemyTest";


    /// <summary>
    /// Shared by each floor and wall built here, so changing a material's colour at run time
    /// changes all the blocks that use it.
    /// </summary>
    private static readonly Material s_ground = Material.Lit(new Color(0.55f, 0.52f, 0.44f), "Range Ground");
    private static readonly Material s_wall = Material.Lit(new Color(0.62f, 0.6f, 0.56f), "Range Wall");

    public static void Install()
    {
        SceneManager.Register(Name, _ => Build());
        EnemySoldier.RegisterTemplates();
    }

    public static void Build()
    {
        Environment();
        Range(40f);
        // The outer walls are centred on the edge of the 40 m floor, so their inner faces are at
        // 19.75 and no gap is left at the rim.
        Wall(new Vector3(0f, 1.5f, 20f), new Vector3(40f, 3f, 0.5f));
        Wall(new Vector3(0f, 1.5f, -20f), new Vector3(40f, 3f, 0.5f));
        Wall(new Vector3(20f, 1.5f, 0f), new Vector3(0.5f, 3f, 40f));
        Wall(new Vector3(-20f, 1.5f, 0f), new Vector3(0.5f, 3f, 40f));
        Wall(new Vector3(-4f, 1f, 6f), new Vector3(4f, 2f, 0.6f));
        Wall(new Vector3(6f, 0.6f, 2f), new Vector3(1.2f, 1.2f, 1.2f));
        Wall(new Vector3(-9f, 0.6f, -3f), new Vector3(1.2f, 1.2f, 1.2f));
        // Must follow the floor and walls, or the soldiers' paths would not take them into
        // account, and come before the soldiers who walk on it. The player is added later and so
        // is not baked in as an obstacle.
        NavSurface.Bake();

        var player = PlayerDummy.Create(new Vector3(0f, 0f, -6f));
        player.invulnerable = true;
        var body = player.GameObject.AddComponent<MeshRenderer>();
        body.Mesh = Mesh.CreateCapsule(0.4f, 2f);
        body.SharedMaterial = Material.Lit(new Color(0.85f, 0.75f, 0.3f), "Player Stand-in");

        EnemySoldier.Build("Guard 1", new Vector3(-3f, 0f, 10f), 180f, 2, SoldierLook.Enemy, ai => ai.standWatch = true);
        EnemySoldier.Build("Guard 2", new Vector3(5f, 0f, 9f), 200f, 2, SoldierLook.Enemy, ai => ai.standWatch = true);
        var route = Waypoints("Patrol Route", new Vector3(-12f, 0f, 14f), new Vector3(12f, 0f, 14f), new Vector3(12f, 0f, -12f));
        // Starts on the route's first point, turned 90 degrees to face along +x towards the
        // second.
        EnemySoldier.Build("Patrol", new Vector3(-12f, 0f, 14f), 90f, 2, SoldierLook.Enemy, ai => ai.waypointGroup = route);
        EnemySoldier.Build("Friend", new Vector3(2f, 0f, -8f), 0f, 1, SoldierLook.Friendly, ai => ai.standWatch = true);
    }

    /// <summary>A square floor (top at y = 0) and the "NPC Manager" with its registry.</summary>
    public static NPCRegistry Range(float size)
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        var renderer = floor.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.CreateBox(new Vector3(size, 1f, size));
        renderer.SharedMaterial = s_ground;
        // The registry is made along with the floor, so calling Range first means it exists before
        // any soldier is built.
        return new GameObject(NPCRegistry.ManagerName).AddComponent<NPCRegistry>();
    }

    /// <summary>A static block: it blocks sight, shots and walking.</summary>
    public static GameObject Wall(Vector3 center, Vector3 size)
    {
        var wall = new GameObject("Wall");
        wall.Transform.Position = center;
        var box = wall.AddComponent<BoxCollider>();
        // The collider and the mesh each take the size while the scale stays at 1; they must
        // agree, or soldiers would be stopped by something other than the block shown.
        box.Size = size;
        var renderer = wall.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.CreateBox(size);
        renderer.SharedMaterial = s_wall;
        return wall;
    }

    /// <summary>A waypoint group with one child per point, in order.</summary>
    public static WaypointGroup Waypoints(string name, params Vector3[] points)
    {
        var group = new GameObject(name);
        for (var i = 0; i < points.Length; i++)
        {
            var p = new GameObject($"Waypoint {i + 1}");
            p.Transform.SetParent(group.Transform, false);
            // Set after parenting and in world space, so the points are used as given wherever the
            // group stands.
            p.Transform.Position = points[i];
        }

        // Added once the children exist, so the group can find them all from its first moment. The
        // order of the points is the child order; with no points the group is empty.
        return group.AddComponent<WaypointGroup>();
    }

    internal static void Environment()
    {
        new SceneAtmosphere(new Color(0.3f, 0.5f, 0.78f), new Color(0.82f, 0.86f, 0.9f), new Color(0.5f, 0.5f, 0.48f), new Color(0.78f, 0.82f, 0.86f), 0.012f, new Color(0.42f, 0.45f, 0.52f), new Color(1f, 0.94f, 0.84f)).Apply();

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(-6f, 5f, -15f);
        camera.Transform.LookAt(new Vector3(1f, 1f, 4f));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 300f;
        camera.AddComponent<AudioListener>();
    }
}
