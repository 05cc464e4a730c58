using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Multiplayer.Bots;
using Skirmish.Game.Multiplayer.Combatant;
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
    public const int KillFeedViewId = 4;
    public const int PickUpGunsViewId = 6;
    public const int BotsViewId = 5;
    public const int ItemsViewId = 7;
    public const int AirDropViewId = 8;

    /// <summary>Where supply crates are flown in from: high over the map's edge.</summary>
    public static readonly Vector3 AirDropOrigin = new(-60f, 70f, -60f);

    /// <summary>The object the map's cover points for bots are under.</summary>
    public const string CoverRoot = "CoverPoints";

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
            // A match is shared with the other players: nobody may pause it or slow it down.
            Time.Requests.Refusing = true;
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

        if (withMatch)
        {
            CoverPoints(kit);
            SupplyKits.SceneKits(items.GameObject, ItemsViewId);
            SupplyKits.DropOrigin(AirDropOrigin, AirDropViewId);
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
        var results = match.AddComponent<tk_GameFinish>();
        var netGame = GameObject.FindObjectOfType<tk_NetGame>();
        if (netGame == null)
        {
            // Kept across loads: the lobby reads why the player left after the scene has changed.
            netGame = new GameObject("NetGame").AddComponent<tk_NetGame>();
            netGame.GameObject.SurviveSceneLoads();
        }

        var vote = new GameObject("KickVotation");
        vote.AddComponent<NetView>().ViewId = KickVoteViewId;
        vote.AddComponent<tk_KickVotation>().NetGame = netGame;
        new GameObject("AFK").AddComponent<tk_AFK>().NetGame = netGame;
        var chat = new GameObject("ChatRoom");
        chat.AddComponent<NetView>().ViewId = ChatViewId;
        var room = chat.AddComponent<tk_ChatRoom>();
        MatchHud.Build(results, room);
        var feed = new GameObject("KillFeed");
        feed.AddComponent<NetView>().ViewId = KillFeedViewId;
        var killFeed = feed.AddComponent<tk_KillFeed>();
        feed.AddComponent<tk_SoldierHud>().Feed = killFeed;
        LocalSoldierHud.Build();
        GunTemplates.Pool();
        SupplyKits.Register();
        var guns = new GameObject("PickGunManager");
        guns.AddComponent<NetView>().ViewId = PickUpGunsViewId;
        guns.AddComponent<tk_PickGunManager>();

        // The bots: their manager on a scene view, and their templates known before the master's first one arrives.
        BotTemplates.Register();
        var bots = new GameObject("AIManager");
        bots.AddComponent<NetView>().ViewId = BotsViewId;
        bots.AddComponent<tk_AICovertPointManager>();
        bots.AddComponent<tk_AIMananger>();
    }

    /// <summary>
    /// Cover for bots beside every solid piece at least waist high: a point off each side, on the walkable surface,
    /// crouched behind pieces lower than a standing soldier.
    /// </summary>
    private static void CoverPoints(MapKit kit)
    {
        var root = new GameObject(CoverRoot).Transform;
        foreach (var f in kit.Footprints)
        {
            var height = f.Top - f.Bottom;
            if (height < 0.9f || f.Bottom > 0.5f || f.Size.X > 30f || f.Size.Y > 30f)
            {
                continue;
            }

            var turn = Quat.Euler(0f, f.Yaw, 0f);
            var centre = new Vector3(f.Centre.X, f.Bottom, f.Centre.Y);
            foreach (var side in new[] { new Vector3(f.Size.X * 0.5f + 0.7f, 0f, 0f), new Vector3(-f.Size.X * 0.5f - 0.7f, 0f, 0f), new Vector3(0f, 0f, f.Size.Y * 0.5f + 0.7f), new Vector3(0f, 0f, -f.Size.Y * 0.5f - 0.7f) })
            {
                var at = centre + Vector3.Transform(side, turn);
                if (!NavSurface.SamplePosition(at, 0.8f, out var hit))
                {
                    continue;
                }

                var point = new GameObject("CoverPoint");
                point.Transform.SetParent(root, false);
                point.Transform.Position = hit.Position;
                point.AddComponent<tk_AICoverPoint>().Crouch = height < 1.6f;
            }
        }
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
        var top = new GameObject("IconTarget");
        top.Transform.SetParent(flag.Transform, false);
        top.Transform.LocalPosition = new Vector3(0f, 3.2f, 0f);
        info.IconTarget = top.Transform;
        info.FlagIcon = FlagIconSprite.Value;
        info.IconSize = new Vector2(19f, 19f);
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
        var ladder = root.AddComponent<tk_Ladder>();
        ladder.Points =
        [
            Point(root.Transform, "Bottom", new Vector3(0f, 0.1f, -0.8f)),
            Point(root.Transform, "NearTop", new Vector3(0f, height - 0.6f, -0.45f)),
            Point(root.Transform, "TopExit", new Vector3(0f, height + 0.1f, 0.8f)),
        ];
        Trigger(root.Transform, tk_Ladder.BottomColName, new Vector3(0f, 1f, -0.5f), new Vector3(1f, 2f, 0.8f));
        Trigger(root.Transform, tk_Ladder.TopColName, new Vector3(0f, height + 1f, 0.5f), new Vector3(1f, 2f, 0.8f));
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
        Trigger(pad.Transform, "Trigger", new Vector3(0f, 0.6f, 0f), new Vector3(1.6f, 1f, 1.6f)).AddComponent<tk_JumpPlatform>();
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
        zone.AddComponent<tk_DeathZone>();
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
        camera.AddComponent<tk_CameraIdentity>().m_Camera = cam;
        if (tk_GameManager.Instance is { } manager && manager != null)
        {
            manager.m_RoomCamera = camera;
        }
    }

    // A white pennant on a pole with a dark rim, tinted with the team's colour when drawn: made once, changed never.
    private static readonly Lazy<Skirmish.Platform.UI.Sprite> FlagIconSprite = new(() =>
    {
        const int n = 32;
        var px = new byte[n * n * 4];
        bool Pennant(int x, int y) => x >= 9 && x <= 27 && y >= 3 && y <= 17 && (x - 9) <= (int)((17 - Math.Abs(y - 10) * 2.4f));
        bool Pole(int x, int y) => x >= 5 && x <= 7 && y >= 2 && y <= 29;
        bool Solid(int x, int y) => x >= 0 && y >= 0 && x < n && y < n && (Pennant(x, y) || Pole(x, y));
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var i = ((y * n) + x) * 4;
                if (Solid(x, y))
                {
                    px[i] = px[i + 1] = px[i + 2] = 255;
                    px[i + 3] = 255;
                }
                else if (Solid(x - 1, y) || Solid(x + 1, y) || Solid(x, y - 1) || Solid(x, y + 1))
                {
                    px[i] = px[i + 1] = px[i + 2] = 20;
                    px[i + 3] = 230;
                }
            }
        }

        return Skirmish.Platform.UI.Sprite.FromPixels("FlagIcon", n, n, px);
    });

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

    private static Transform Point(Transform parent, string name, Vector3 position)
    {
        var p = new GameObject(name);
        p.Transform.SetParent(parent, false);
        p.Transform.LocalPosition = position;
        return p.Transform;
    }

    private static GameObject Trigger(Transform parent, string name, Vector3 centre, Vector3 size)
    {
        var t = new GameObject(name) { Layer = LayerNames.Default };
        t.Transform.SetParent(parent, false);
        t.Transform.LocalPosition = centre;
        var box = t.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return t;
    }
}
