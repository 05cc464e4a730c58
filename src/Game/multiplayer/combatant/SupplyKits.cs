using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// The supply kits of a match scene: the kits placed in the map under the item manager, the marker a support
/// soldier throws, the crate every peer flies in to it and the kit the crate leaves.
/// </summary>
public static class SupplyKits
{
    public const string Marker = "KitMarker";
    public const string Crate = "AirCrate";
    public const string DropMedKit = "DropMedKit";
    public const string DropAmmoKit = "DropAmmoKit";

    /// <summary>How quickly a crate closes on its marker (it eases in): about four seconds from the origin.</summary>
    public const float CrateSpeed = 1f;

    /// <summary>Registers the templates in the current engine (again is harmless).</summary>
    public static void Register()
    {
        Templates.Register(Marker, BuildMarker);
        Templates.Register(Crate, BuildCrate);
        Templates.Register(DropMedKit, go => Kit(go, PropKit.MedKit(PropPalette.Temperate), medical: true));
        Templates.Register(DropAmmoKit, go => Kit(go, PropKit.AmmoBox(PropPalette.Temperate), medical: false));
    }

    /// <summary>
    /// Makes the map's item object the match's item manager, on the scene view <paramref name="viewId"/>, and each kit
    /// prop under it a kit that can be taken (medical or ammunition by its name).
    /// </summary>
    public static tk_ItemManager SceneKits(GameObject items, int viewId)
    {
        ArgumentNullException.ThrowIfNull(items);
        items.Tag = tk_ItemManager.ManagerTag;
        items.AddComponent<NetView>().ViewId = viewId;
        var manager = items.AddComponent<tk_ItemManager>();
        foreach (var child in items.Transform.Children.ToArray())
        {
            var medical = child.GameObject.Name.Contains("Med", StringComparison.Ordinal);
            Take(child.GameObject, medical);
        }

        return manager;
    }

    /// <summary>The drop origin high over the map, on the scene view <paramref name="viewId"/>: only a member with a live soldier calls drops.</summary>
    public static tk_AirInstantiator DropOrigin(Vector3 position, int viewId)
    {
        var origin = new GameObject("AirDrop");
        origin.Transform.Position = position;
        origin.AddComponent<NetView>().ViewId = viewId;
        var drop = origin.AddComponent<tk_AirInstantiator>();
        drop.m_Instance = Crate;
        drop.m_SpeedIntance = CrateSpeed;
        drop.HasLiveSoldier = HasLiveSoldier;
        return drop;
    }

    private static bool HasLiveSoldier(NetPlayer sender)
    {
        foreach (var soldier in GameObject.FindObjectsOfType<tk_PlayerDamageManager>())
        {
            if (!soldier.dead && soldier.NetView != null && soldier.NetView.OwnerActorNumber == sender.ActorNumber)
            {
                return true;
            }
        }

        return false;
    }

    private static void Take(GameObject go, bool medical)
    {
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.8f;
        trigger.Center = new Vector3(0f, 0.4f, 0f);
        if (medical)
        {
            go.AddComponent<tk_MedicalKit>();
        }
        else
        {
            go.AddComponent<tk_AmmoKit>();
        }
    }

    private static void Kit(GameObject go, GameObject prop, bool medical)
    {
        prop.Transform.SetParent(go.Transform, false);
        Take(go, medical);
    }

    // A smoke canister: bright, small, and it rolls to a stop where it lands.
    private static void BuildMarker(GameObject go)
    {
        Part(go, PrimitiveType.Cylinder, "Canister", new Color(0.85f, 0.2f, 0.15f), Vector3.Zero, new Vector3(0.09f, 0.1f, 0.09f));
        Part(go, PrimitiveType.Cylinder, "Cap", new Color(0.95f, 0.8f, 0.2f), new Vector3(0f, 0.11f, 0f), new Vector3(0.07f, 0.02f, 0.07f));
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.09f, 0.22f, 0.09f);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.Drag = 0.5f;
        go.AddComponent<tk_CallEventKit>();
    }

    // The crate under its parachute.
    private static void BuildCrate(GameObject go)
    {
        Part(go, PrimitiveType.Cube, "Crate", new Color(0.3f, 0.36f, 0.22f), Vector3.Zero, new Vector3(1.2f, 0.9f, 1.2f));
        Part(go, PrimitiveType.Cube, "Band", new Color(0.85f, 0.75f, 0.25f), Vector3.Zero, new Vector3(1.22f, 0.12f, 1.22f));
        Part(go, PrimitiveType.Sphere, "Chute", new Color(0.88f, 0.86f, 0.8f), new Vector3(0f, 3.2f, 0f), new Vector3(4f, 1.4f, 4f));
        foreach (var side in new[] { -1f, 1f })
        {
            var line = Part(go, PrimitiveType.Cube, "Line", new Color(0.2f, 0.2f, 0.2f), new Vector3(side * 0.88f, 1.9f, 0f), new Vector3(0.02f, 2.6f, 0.02f));
            line.Transform.LocalRotation = Quat.Euler(0f, 0f, side * 28f);
        }

        go.AddComponent<tk_AirInstance>();
    }

    private static GameObject Part(GameObject parent, PrimitiveType type, string name, Color color, Vector3 position, Vector3 scale)
    {
        var part = MeshRenderer.CreatePrimitive(type, name, color).GameObject;
        part.Transform.SetParent(parent.Transform, false);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        return part;
    }
}
