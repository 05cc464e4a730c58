/*
 * Builds one scene with three groups set one behind another along Z: the gun rack at -6, the
 * soldiers around 4 and the props around 14. Build makes all of them whatever view is asked for,
 * and the view name only picks where the camera stands and looks. The groups share no state, so
 * each can be changed alone, but a group that moves or grows also needs its camera row in Build
 * checked. Soldiers are posed once from the SoldierPoses table and then held still, while guns and
 * props are placed by fixed layout numbers.
 */
using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Scenes.Demos.Gallery;

/// <summary>
/// Shows the game's procedural models for checking by eye: every weapon on a rack, a soldier in each clip pose,
/// and the level props. The overview shows all three; the close-up variants frame one group each.
/// </summary>
public static class ContentGalleryScene
{
    /// <summary>
    /// Has no case of its own in Build's switch, so it gets the overview camera through the default
    /// case, as does an unknown view name.
    /// </summary>
    public const string Name = "ContentGallery";
    public const string GunsName = "ContentGalleryGuns";
    public const string SoldiersName = "ContentGallerySoldiers";
    public const string PropsName = "ContentGalleryProps";

    /// <summary>Guns are shown this many times life size so their outlines can be checked from the overview.</summary>
    public const float GunScale = 2.5f;

    public static void Build(string view)
    {
        Environment();
        Ground();
        Guns(new Vector3(-5.1f, 0f, -6f));
        Soldiers(new Vector3(0f, 0f, 4f));
        Props(new Vector3(0f, 0f, 14f));
        // Each pair is a camera position and the point it looks at, in world space. They are tied
        // to the origins passed above: the guns view looks at Z -6, the rack's own depth, from 7
        // units in front of it.
        var (pos, target) = view switch
        {
            GunsName => (new Vector3(0f, 1.3f, -13f), new Vector3(0f, 1.25f, -6f)),
            SoldiersName => (new Vector3(0.4f, 2.3f, -3.2f), new Vector3(0.4f, 0.8f, 5.2f)),
            PropsName => (new Vector3(0f, 9f, 1f), new Vector3(0f, 0.5f, 14f)),
            _ => (new Vector3(0f, 5.2f, -15.5f), new Vector3(0f, 1.3f, 4f)),
        };
        Camera(pos, target);
    }

    private static void Environment()
    {
        new SceneAtmosphere(new Color(0.30f, 0.50f, 0.78f), new Color(0.82f, 0.86f, 0.90f), new Color(0.60f, 0.60f, 0.58f), new Color(0.80f, 0.84f, 0.88f), 0.008f, new Color(0.45f, 0.47f, 0.52f), new Color(1f, 0.95f, 0.85f), 0.95f).Apply();
    }

    /// <summary>
    /// Shares its name with the camera component type, which is why the type is written with its
    /// namespace inside this class.
    /// </summary>
    private static void Camera(Vector3 position, Vector3 target)
    {
        var camera = new GameObject("Main Camera") { Tag = Platform.Rendering.Camera.MainCameraTag };
        camera.Transform.Position = position;
        camera.Transform.LookAt(target);
        var cam = camera.AddComponent<Platform.Rendering.Camera>();
        cam.FieldOfView = 55f;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 300f;
    }

    private static void Ground()
    {
        var ground = new GameObject("Ground");
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.CreatePlane(80f, 80f, 8);
        r.SharedMaterial = ContentMaterials.Lit("Gallery Floor", new Color(0.55f, 0.57f, 0.52f));
    }

    private static void Guns(Vector3 origin)
    {
        var rack = new GameObject("Gun Rack");
        rack.Transform.Position = origin;
        var board = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Backboard", Color.White);
        board.SharedMaterial = ContentMaterials.Lit("Gallery Board", new Color(0.78f, 0.78f, 0.74f));
        // With shadows off, the guns in front of the board don't darken it behind their own
        // outlines.
        board.ReceiveShadows = false;
        board.Transform.SetParent(rack.Transform, false);
        // The four columns stand at X 0, 3.4, 6.8 and 10.2, so 5.1 is their middle. The rack's
        // origin at X -5.1 then brings that middle to world X 0, where the cameras look. The Z of
        // 0.6 puts the board behind the guns as seen from the camera.
        board.Transform.LocalPosition = new Vector3(5.1f, 1.25f, 0.6f);
        board.Transform.LocalScale = new Vector3(14.5f, 2.5f, 0.1f);
        var models = GunModels.All;
        for (var i = 0; i < models.Count; i++)
        {
            // Fills the rack left to right, four to a row, then goes down. Index 5 gives column 1
            // and row 1, so its slot is at X 3.4 and Y 1.95 - 0.75 = 1.2.
            var column = i % 4;
            var row = i / 4;
            var slot = new GameObject($"Slot {models[i]}");
            slot.Transform.SetParent(rack.Transform, false);
            slot.Transform.LocalPosition = new Vector3(column * 3.4f, 1.95f - (row * 0.75f), 0f);

            // Side on, muzzle to the right, so the outline shows.
            slot.Transform.LocalRotation = Quat.Euler(0f, 90f, 0f);
            var gun = GunModels.Build(models[i], slot.Transform);
            var bounds = gun.LocalBounds();
            // Moves the model so that the middle of its bounds, not its own origin, lies on the
            // slot's pivot. The slot's turn and scale then work about the gun's middle and keep it
            // centred in its cell.
            gun.Transform.LocalPosition = -bounds.Center;

            // Tall things (the bow) shrink to their slot.
            var fit = MathF.Min(GunScale, MathF.Min(3.1f / MathF.Max(bounds.Size.Z, 0.01f), 0.7f / MathF.Max(bounds.Size.Y, 0.01f)));
            // The smallest of three limits wins: GunScale, 3.1 units of length and 0.7 of height.
            // A gun 1 long and 0.2 high gets 2.5; one 2 long gets 3.1 / 2 = 1.55; one 1.4 high
            // gets at most 0.5. The floor of 0.01 avoids dividing by zero on empty bounds. Scaling
            // the slot rather than the gun also scales the centring offset, so the gun stays
            // centred.
            slot.Transform.LocalScale = new Vector3(fit);
        }
    }

    /// <summary>Where each gallery soldier stands in its clip, and which gun it holds.</summary>
    public static IReadOnlyList<(string Clip, float Time, WeaponModel Weapon)> SoldierPoses { get; } =
    [
        (SoldierClips.Idle, 0.5f, WeaponModel.AK47),
        (SoldierClips.Walk, 0.25f, WeaponModel.M4),
        (SoldierClips.Run, 0.15f, WeaponModel.MP5),
        (SoldierClips.Aim, 0f, WeaponModel.AK47),
        (SoldierClips.Fire, 0.04f, WeaponModel.M4),
        (SoldierClips.Aim, 0f, WeaponModel.M1911),
        (SoldierClips.HitFront, 0.09f, WeaponModel.Shotgun),
        (SoldierClips.HitBack, 0.09f, WeaponModel.Sniper),
        (SoldierClips.HitLeft, 0.09f, WeaponModel.AK47),
        (SoldierClips.HitRight, 0.09f, WeaponModel.MP5),
        (SoldierClips.DeathBackward, 2f, WeaponModel.AK47),
        (SoldierClips.DeathForward, 2f, WeaponModel.M4),
        (SoldierClips.DeathCrumple, 2f, WeaponModel.Shotgun),
    ];

    /// <summary>
    /// Makes one soldier for each SoldierPoses entry, in table order, so adding a row to the table
    /// is enough to show another pose. Its clip name must be a key in the figure's Clips, which is
    /// indexed directly.
    /// </summary>
    private static void Soldiers(Vector3 origin)
    {
        var looks = new[] { SoldierLook.Enemy, SoldierLook.Friendly, SoldierLook.RedTeam, SoldierLook.BlueTeam };
        var count = SoldierPoses.Count;
        for (var i = 0; i < count; i++)
        {
            var (clipName, time, weapon) = SoldierPoses[i];
            var go = new GameObject($"Soldier {clipName} {weapon}");
            const int perRow = 7;
            var row = i / perRow;
            // Seven to a row, centred on the origin: column 0 is at (0 - 3) * 1.6 = -4.8 and
            // column 6 at 4.8. Each further row stands 2.6 deeper and 0.8 to the side, half a
            // spacing, so its soldiers show through the gaps. Index 7 lands at X -4.0, Z 2.6.
            go.Transform.Position = origin + new Vector3((((i % perRow) - ((perRow - 1) * 0.5f)) * 1.6f) + (row * 0.8f), 0f, row * 2.6f);
            go.Transform.Rotation = Quat.Euler(0f, 140f, 0f);
            // Built without its own animation, since the ClipPlayer added below sets the pose. The
            // looks repeat after four soldiers, independent of the clip.
            var figure = SoldierFigure.Build(go, looks[i % looks.Length], weapon, animate: false);
            var player = go.AddComponent<ClipPlayer>();
            var state = player.AddClip(figure.Clips[clipName]);
            player.Play(state.Name);
            // Zero speed holds the clip at the time set next, so the soldier keeps one pose. Both
            // are set after Play, so the pose doesn't depend on where Play starts the clip.
            state.Speed = 0f;
            state.Time = time;
        }
    }

    /// <summary>
    /// Positions are local to the root at the given origin, so a prop at Z -3 stands at world Z 11.
    /// Low values are nearest the camera: small pickups in front, then crates and barrels, then
    /// buildings and containers, with rocks and trees at the back.
    /// </summary>
    private static void Props(Vector3 origin)
    {
        var root = new GameObject("Props");
        root.Transform.Position = origin;
        var t = root.Transform;
        var temperate = PropPalette.Temperate;
        var desert = PropPalette.Desert;
        var urban = PropPalette.Urban;
        var winter = PropPalette.Winter;

        PropKit.Place(PropKit.Building(temperate, 8f, 6f, 1, 2), new(-13f, 0f, 4f), 180f, t);
        PropKit.Place(PropKit.Building(desert, 6f, 6f, 2, 1), new(13f, 0f, 4f), 180f, t);
        PropKit.Place(PropKit.Container(urban), new(-5.5f, 0f, 6f), 90f, t);
        // Stacked on the container above, at the same X and Z but raised by 2.59 and turned 5
        // degrees away from it. A change to the lower one's place or height must be made here too.
        PropKit.Place(PropKit.Container(urban, new Color(0.25f, 0.45f, 0.30f)), new(-5.5f, 2.59f, 6f), 85f, t);
        PropKit.Place(PropKit.Container(winter), new(5f, 0f, 7f), 0f, t);

        PropKit.Place(PropKit.Crate(temperate), new(-8f, 0f, -1f), 10f, t);
        PropKit.Place(PropKit.Crate(temperate, 0.8f), new(-7.2f, 0f, -1.6f), -20f, t);
        // Rests on the first crate: nearly the same X and Z, raised by 1.
        PropKit.Place(PropKit.Crate(temperate, 0.6f), new(-7.9f, 1f, -1f), 35f, t);
        PropKit.Place(PropKit.Crate(desert, 1.2f), new(8.5f, 0f, -1f), 0f, t);
        PropKit.Place(PropKit.Barrel(urban), new(-3.5f, 0f, -1.5f), 0f, t);
        PropKit.Place(PropKit.Barrel(urban), new(-2.8f, 0f, -1.2f), 0f, t);
        PropKit.Place(PropKit.Barrel(urban, explosive: true), new(-3.2f, 0f, -0.6f), 0f, t);
        PropKit.Place(PropKit.Sandbags(desert, 3f, 3), new(0f, 0f, -1.5f), 0f, t);
        PropKit.Place(PropKit.Sandbags(temperate, 2.2f, 2), new(2.8f, 0f, -1.2f), -30f, t);
        PropKit.Place(PropKit.Wall(urban, 5f, 2.2f), new(0f, 0f, 2f), 0f, t);
        PropKit.Place(PropKit.Stairs(urban, 8), new(8.5f, 0f, 1f), -90f, t);
        PropKit.Place(PropKit.Ramp(winter, 4f, 2f, 1f), new(4.5f, 0f, 0f), -90f, t);

        PropKit.Place(PropKit.AmmoBox(urban), new(-1.2f, 0f, -3f), 10f, t);
        PropKit.Place(PropKit.MedKit(urban), new(-0.6f, 0f, -3f), -10f, t);
        PropKit.Place(PropKit.Ration(urban), new(0f, 0f, -3f), 20f, t);
        PropKit.Place(PropKit.Canteen(urban), new(0.5f, 0f, -3f), 0f, t);
        PropKit.Place(PropKit.Mine(urban), new(1.1f, 0f, -3f), 0f, t);
        PropKit.Place(PropKit.Flag(urban, SoldierLook.RedTeam.Uniform), new(-10f, 0f, -2f), 0f, t);
        PropKit.Place(PropKit.Flag(urban, SoldierLook.BlueTeam.Uniform), new(10.5f, 0f, -2f), 0f, t);

        // Six trees run from X -18 to 18 and six rocks from -15 to 17.5, cycling through the
        // palettes. Even indexes are pines, heights grow from 5 to 8, and i % 3 staggers the
        // trees' depth over 13, 14.5 and 16. The rock seed comes from the index, so it is the same
        // on each build.
        for (var i = 0; i < 6; i++)
        {
            var palette = PropPalette.All[i % PropPalette.All.Count];
            PropKit.Place(PropKit.Tree(palette, pine: i % 2 == 0, height: 5f + i * 0.6f), new(-18f + (i * 7.2f), 0f, 13f + ((i % 3) * 1.5f)), i * 40f, t);
            PropKit.Place(PropKit.Rock(palette, 1f + (i * 0.25f), seed: i + 1), new(-15f + (i * 6.5f), 0f, 10f), i * 55f, t);
        }
    }
}
