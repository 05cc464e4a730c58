using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Content;

/// <summary>
/// The player's own hands for the first-person view, built onto a weapon model so they move with it: the right
/// glove round the grip, the left on the weapon's left-hand point (none for one-handed weapons), and a wrist point
/// behind each with the sleeve's cuff, where the forearm of <see cref="ViewArms"/> meets it. Gloves and cuffs take
/// the look's colours.
/// </summary>
public static class FirstPersonArms
{
    public const string Name = "Arms";

    /// <summary>Points under the arms' root where each forearm ends.</summary>
    public const string RightWrist = "RightWrist";

    public const string LeftWrist = "LeftWrist";

    /// <summary>Adds the hands under <paramref name="gun"/> and returns their root (named "Arms").</summary>
    public static GameObject Build(GunModel gun, SoldierLook? look = null)
    {
        ArgumentNullException.ThrowIfNull(gun);
        look ??= SoldierLook.Friendly;
        var root = new GameObject(Name) { Layer = gun.GameObject.Layer };
        root.Transform.SetParent(gun.Transform, false);
        var glove = ContentMaterials.Lit("Arms Glove", look.Gloves);
        var sleeve = ContentMaterials.Lit("Arms Sleeve", look.Uniform);

        // The trigger hand: fingers round the grip, the wrist behind and above it.
        var right = gun.Kind == WeaponModel.Bow ? gun.Point(GunPoint.Nock)!.LocalPosition : Vector3.Zero;
        Hand(root.Transform, "Right", right, right + new Vector3(0.015f, 0.025f, -0.06f), glove, sleeve);

        if (gun.LeftHandGrip is { } left)
        {
            var palm = left.LocalPosition;
            Hand(root.Transform, "Left", palm, palm + new Vector3(-0.045f, -0.03f, -0.05f), glove, sleeve);
        }

        return root;
    }

    private static void Hand(Transform root, string side, Vector3 palm, Vector3 wrist, Material glove, Material sleeve)
    {
        var key = $"Arms/{side}/{palm.X:0.###},{palm.Y:0.###},{palm.Z:0.###}";
        var gloveMesh = ModelParts.Cached(key + "/Glove", b =>
        {
            var along = Vector3.Normalize(palm - wrist);
            b.AddTube(wrist - (along * 0.01f), palm + (along * 0.035f), 0.032f, 0.03f, 6, Color.White);
            b.AddBlob(palm + new Vector3(0f, -0.01f, 0f), new Vector3(0.034f, 0.045f, 0.04f), 3, 6, Color.White);
        });
        ModelParts.Add(root, side + "Glove", gloveMesh, glove);

        // The cuff, back from the wrist: the forearm reaching from the elbow ends inside it.
        var cuffMesh = ModelParts.Cached(key + "/Cuff", b =>
        {
            var back = Vector3.Normalize(wrist - palm);
            b.AddTube(wrist - (back * 0.005f), wrist + (back * 0.05f), 0.036f, 0.038f, 7, Color.White);
        });
        ModelParts.Add(root, side + "Sleeve", cuffMesh, sleeve);
        ModelParts.Point(root, side + "Wrist", wrist);
    }
}
