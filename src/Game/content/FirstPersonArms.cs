using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Content;

/// <summary>
/// The player's own forearms and gloves for the first-person view, built onto a weapon model so they move with it:
/// the right hand round the grip, the left on the weapon's left-hand point (none for one-handed weapons), sleeves
/// running back and down out of the view. Sleeves take the look's uniform colour.
/// </summary>
public static class FirstPersonArms
{
    public const string Name = "Arms";

    /// <summary>Adds the arms under <paramref name="gun"/> and returns their root (named "Arms").</summary>
    public static GameObject Build(GunModel gun, SoldierLook? look = null)
    {
        ArgumentNullException.ThrowIfNull(gun);
        look ??= SoldierLook.Friendly;
        var root = new GameObject(Name) { Layer = gun.GameObject.Layer };
        root.Transform.SetParent(gun.Transform, false);
        var sleeve = ContentMaterials.Lit("Arms Sleeve", look.Uniform);
        var glove = ContentMaterials.Lit("Arms Glove", look.Gloves);

        // The trigger hand: fingers round the grip, wrist behind and above it, forearm back toward the shoulder.
        var right = gun.Kind == WeaponModel.Bow ? gun.Point(GunPoint.Nock)!.LocalPosition : Vector3.Zero;
        Arm(root.Transform, "Right", right, new Vector3(0.015f, 0.025f, -0.06f), new Vector3(0.13f, -0.2f, -0.42f), sleeve, glove);

        if (gun.LeftHandGrip is { } left)
        {
            var palm = left.LocalPosition;
            Arm(root.Transform, "Left", palm, palm + new Vector3(-0.045f, -0.03f, -0.05f), palm + new Vector3(-0.26f, -0.22f, -0.3f), sleeve, glove);
        }

        return root;
    }

    private static void Arm(Transform root, string side, Vector3 palm, Vector3 wrist, Vector3 elbow, Material sleeve, Material glove)
    {
        var key = $"Arms/{side}/{palm.X:0.###},{palm.Y:0.###},{palm.Z:0.###}";
        var gloveMesh = ModelParts.Cached(key + "/Glove", b =>
        {
            var along = Vector3.Normalize(palm - wrist);
            b.AddTube(wrist - (along * 0.01f), palm + (along * 0.035f), 0.032f, 0.03f, 6, Color.White);
            b.AddBlob(palm + new Vector3(0f, -0.01f, 0f), new Vector3(0.034f, 0.045f, 0.04f), 3, 6, Color.White);
        });
        ModelParts.Add(root, side + "Glove", gloveMesh, glove);
        var sleeveMesh = ModelParts.Cached(key + "/Sleeve", b =>
        {
            b.AddTube(wrist, elbow, 0.038f, 0.05f, 7, Color.White);
            b.AddTube(wrist + (Vector3.Normalize(elbow - wrist) * 0.02f), wrist + (Vector3.Normalize(elbow - wrist) * 0.05f), 0.042f, 0.042f, 7, new Color(0.8f, 0.8f, 0.8f)); // cuff
        });
        ModelParts.Add(root, side + "Sleeve", sleeveMesh, sleeve);
    }
}
