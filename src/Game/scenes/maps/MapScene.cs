using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Scenes.Career.Levels;
using Skirmish.Platform;
using Skirmish.Platform.Navigation;
using Skirmish.Platform.Network;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Scenes.Maps;

/// <summary>
/// Builds a map scene: the place, its walkable surface for bots, the spawn points of both teams and of
/// free-for-all, the flag bases, ladders, jump pads, death zones, supply kits and the overview camera.
/// </summary>
public static class MapScene
{
    /// <summary>The object every spawn point of the map is under.</summary>
    public const string SpawnRoot = "SpawnPoints";

    /// <summary>The overview camera shown while the local player is not playing.</summary>
    public const string OverviewCameraName = "RoomCamera";

    /// <summary>Added to a map's scene name for the map alone, without a match: for looking at it outside a room.</summary>
    public const string OverviewSuffix = "Overview";

    /// <summary>Scene view ids of the match's networked objects, the same on every peer.</summary>
    public const int MatchViewId = 1;
    public const int KickVoteViewId = 2;
    public const int ChatViewId = 3;

    /// <summary>The first team's flag has this view id, the second team's the next.</summary>
    public const int FlagViewId = 10;

    /// <summary>Seconds a dropped flag lies before it goes home.</summary>
    public const float FlagReturnTime = 20f;

    public static void Register()
    {
        foreach (var map in MapCatalog.All)
        {
            SceneManager.Register(map.SceneName, _ => Build(map, withMatch: true));
            SceneManager.Register(map.SceneName + OverviewSuffix, _ => Build(map, withMatch: false));
        }
    }

    /// <summary>Builds the map, and the match that runs in it when asked, into the scene being built; returns its plan.</summary>
    public static MapKit Build(MapInfo map, bool withMatch)
    {
        ArgumentNullException.ThrowIfNull(map);
        var kit = map.Build();
        NavSurface.Bake();
        if (withMatch)
        {
            Match();
        }

        var spawns = new GameObject(SpawnRoot).Transform;
        var items = new GameObject("ItemManager") { Tag = "ItemManager" }.Transform;
        var features = new GameObject("MapFeatures").Transform;
        var props = kit.Kit!.Props;
        foreach (var m in kit.Markers)
        {
            switch (m.Kind)
            {
                case MapMarkerKind.TeamSpawn:
                case MapMarkerKind.FreeSpawn:
                    Spawn(spawns, m);
                    break;
                case MapMarkerKind.FlagBase:
                    FlagBase(kit, m, withMatch);
                    break;
                case MapMarkerKind.Ladder:
                    Ladder(features, m);
                    break;
                case MapMarkerKind.JumpPad:
                    JumpPad(features, m);
                    break;
                case MapMarkerKind.DeathZone:
                    DeathZone(features, m);
                    break;
                case MapMarkerKind.MedicalKit:
                case MapMarkerKind.AmmoKit:
                    var kitObj = m.Kind == MapMarkerKind.MedicalKit ? PropKit.MedKit(props) : PropKit.AmmoBox(props);
                    PropKit.Place(kitObj, m.Position + new Vector3(0f, 0.3f, 0f), m.Yaw, items);
                    Mark(kitObj, m);
                    break;
            }
        }

        OverviewCamera(kit);
        return kit;
    }

    /// <summary>
    /// The match: the dispatcher and callback relay, then the match object with its components in the order they
    /// rely on (state, room options, clock), the kick vote and the chat, each on a scene view every peer numbers alike.
    /// </summary>
    private static void Match()
    {
        new GameObject("UpdateManager").AddComponent<tk_UpdateManager>();
        new GameObject("NetCallbacks").AddComponent<tk_NetCallbacks>();
        var match = new GameObject("GameManager");
        match.AddComponent<NetView>().ViewId = MatchViewId;
        match.AddComponent<tk_GameManager>();
        match.AddComponent<tk_RoomSettings>();
        match.AddComponent<tk_RoundTime>();
        match.AddComponent<tk_RoomMenu>();
        var netGame = GameObject.FindObjectOfType<tk_NetGame>();
        if (netGame == null)
        {
            netGame = new GameObject("NetGame").AddComponent<tk_NetGame>();
        }

        var vote = new GameObject("KickVotation");
        vote.AddComponent<NetView>().ViewId = KickVoteViewId;
        vote.AddComponent<tk_KickVotation>().NetGame = netGame;
        var chat = new GameObject("ChatRoom");
        chat.AddComponent<NetView>().ViewId = ChatViewId;
        chat.AddComponent<tk_ChatRoom>();
    }

    private static void Spawn(Transform parent, MapMarker m)
    {
        var name = m.Kind == MapMarkerKind.FreeSpawn ? "SpawnPoint All" : m.Side == 1 ? "SpawnPoint Delta" : "SpawnPoint Recon";
        var point = new GameObject(name);
        point.Transform.SetParent(parent, false);
        point.Transform.SetPositionAndRotation(m.Position, Quat.Euler(0f, m.Yaw, 0f));
        // The marker disc shows where a point is while laying out a map; the match hides it when it starts.
        var colour = m.Kind == MapMarkerKind.FreeSpawn ? Color.White : m.Side == 1 ? MapPreview.FirstTeam : MapPreview.SecondTeam;
        var disc = MeshRenderer.CreatePrimitive(PrimitiveType.Cylinder, "Marker", colour);
        disc.Transform.SetParent(point.Transform, false);
        disc.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        disc.Transform.LocalScale = new Vector3(m.Value * 2f, 0.01f, m.Value * 2f);
        // Set up while inactive: the point registers under its team when it is enabled.
        point.SetActive(false);
        var spawn = point.AddComponent<tk_SpawnPoint>();
        spawn.m_Team = m.Kind == MapMarkerKind.FreeSpawn ? Team.All : m.Side == 1 ? Team.Delta : Team.Recon;
        spawn.SpawnSpace = m.Value;
        point.SetActive(true);
    }

    private static void FlagBase(MapKit kit, MapMarker m, bool withMatch)
    {
        var colour = m.Side == 1 ? MapPreview.FirstTeam : MapPreview.SecondTeam;
        var plinth = MeshRenderer.CreatePrimitive(PrimitiveType.Cylinder, m.Side == 1 ? "FlagBase Delta" : "FlagBase Recon", LevelKit.Shade(kit.Palette.Wall, 0.7f));
        plinth.Transform.Position = m.Position + new Vector3(0f, 0.1f, 0f);
        plinth.Transform.LocalScale = new Vector3(3f, 0.1f, 3f);
        var ring = MeshRenderer.CreatePrimitive(PrimitiveType.Cylinder, "Ring", colour);
        ring.Transform.SetParent(plinth.Transform, false);
        ring.Transform.LocalPosition = new Vector3(0f, 1.05f, 0f);
        ring.Transform.LocalScale = new Vector3(0.8f, 0.1f, 0.8f);
        ring.Material.EmissionColor = colour * 0.6f;
        if (!withMatch)
        {
            return;
        }

        // The flag itself stands only in capture-the-flag rooms; set up inactive so its view and team are right when it wakes.
        var group = new GameObject(m.Side == 1 ? "CTF Delta" : "CTF Recon");
        group.SetActive(false);
        group.AddComponent<tk_GameModeObject>().m_GameMode = GameMode.CTF;
        var flag = PropKit.Flag(kit.Kit!.Props, colour);
        flag.Name = m.Side == 1 ? "Flag Delta" : "Flag Recon";
        PropKit.Place(flag, m.Position + new Vector3(0f, 0.2f, 0f), m.Yaw, group.Transform);
        foreach (var c in flag.GetComponents<Collider>())
        {
            c.Enabled = false;
        }

        flag.AddComponent<NetView>().ViewId = FlagViewId + m.Side - 1;
        var trigger = flag.AddComponent<SphereCollider>();
        trigger.Radius = 1.2f;
        trigger.Center = new Vector3(0f, 1f, 0f);
        trigger.IsTrigger = true;
        var info = flag.AddComponent<tk_FlagInfo>();
        info.Team = m.Side == 1 ? Team.Delta : Team.Recon;
        info.ReturnTime = FlagReturnTime;
        group.SetActive(true);
        group.GetComponent<tk_GameModeObject>()!.Apply();
    }

    private static void Ladder(Transform parent, MapMarker m)
    {
        var height = m.Value;
        var root = new GameObject("Ladder");
        root.Transform.SetParent(parent, false);
        root.Transform.SetPositionAndRotation(m.Position, Quat.Euler(0f, m.Yaw, 0f));
        var steel = ContentMaterials.Lit("Map Ladder", new Color(0.30f, 0.32f, 0.34f));
        foreach (var x in new[] { -0.28f, 0.28f })
        {
            Part(root.Transform, "Rail", new Vector3(x, (height + 0.9f) * 0.5f, 0f), new Vector3(0.06f, height + 0.9f, 0.06f), steel);
        }

        for (var y = 0.3f; y < height; y += 0.3f)
        {
            Part(root.Transform, "Rung", new Vector3(0f, y, 0f), new Vector3(0.56f, 0.035f, 0.035f), steel);
        }

        // The climbing points a soldier moves between: the bottom exit, a point near the top, the top exit.
        Point(root.Transform, "Bottom", new Vector3(0f, 0.1f, -0.8f));
        Point(root.Transform, "NearTop", new Vector3(0f, height - 0.6f, -0.45f));
        Point(root.Transform, "TopExit", new Vector3(0f, height + 0.1f, 0.8f));
        Trigger(root.Transform, "BottomTrigger", new Vector3(0f, 1f, -0.5f), new Vector3(1f, 2f, 0.8f));
        Trigger(root.Transform, "TopTrigger", new Vector3(0f, height + 1f, 0.5f), new Vector3(1f, 2f, 0.8f));
        Mark(root, m);
    }

    private static void JumpPad(Transform parent, MapMarker m)
    {
        var pad = new GameObject("JumpPlatform");
        pad.Transform.SetParent(parent, false);
        pad.Transform.SetPositionAndRotation(m.Position, Quat.Euler(0f, m.Yaw, 0f));
        var glow = new Color(1f, 0.78f, 0.18f);
        Part(pad.Transform, "Plate", new Vector3(0f, 0.06f, 0f), new Vector3(1.8f, 0.12f, 1.8f), ContentMaterials.Lit("Jump Pad", new Color(0.22f, 0.22f, 0.24f)));
        Part(pad.Transform, "Light", new Vector3(0f, 0.13f, 0f), new Vector3(1.2f, 0.03f, 1.2f), ContentMaterials.Lit("Jump Pad Light", glow, glow));
        Trigger(pad.Transform, "Trigger", new Vector3(0f, 0.6f, 0f), new Vector3(1.6f, 1f, 1.6f));
        Mark(pad, m);
    }

    private static void DeathZone(Transform parent, MapMarker m)
    {
        var zone = new GameObject("DeathZone");
        zone.Transform.SetParent(parent, false);
        zone.Transform.Position = m.Position;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = m.Size;
        box.IsTrigger = true;
        Mark(zone, m);
    }

    private static void OverviewCamera(MapKit kit)
    {
        var camera = new GameObject(OverviewCameraName) { Tag = Camera.MainCameraTag };
        camera.Transform.Position = kit.Overview.Position;
        camera.Transform.LookAt(kit.Overview.Target);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 400f;
        if (tk_GameManager.Instance is { } manager && manager != null)
        {
            manager.m_RoomCamera = camera;
        }
    }

    private static void Mark(GameObject go, MapMarker m)
    {
        var feature = go.AddComponent<MapFeature>();
        feature.Kind = m.Kind;
        feature.Value = m.Value;
    }

    private static void Part(Transform parent, string name, Vector3 position, Vector3 size, Material material)
    {
        var r = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, name, Color.White);
        r.SharedMaterial = material;
        r.Transform.SetParent(parent, false);
        r.Transform.LocalPosition = position;
        r.Transform.LocalScale = size;
    }

    private static void Point(Transform parent, string name, Vector3 position)
    {
        var p = new GameObject(name);
        p.Transform.SetParent(parent, false);
        p.Transform.LocalPosition = position;
    }

    private static void Trigger(Transform parent, string name, Vector3 centre, Vector3 size)
    {
        var t = new GameObject(name) { Layer = LayerNames.Default };
        t.Transform.SetParent(parent, false);
        t.Transform.LocalPosition = centre;
        var box = t.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
    }
}
