using System.Numerics;

namespace Skirmish.Platform.Animation;

/// <summary>
/// Builds the bone hierarchy of a standing humanoid figure under an object: feet on the object's origin, facing +Z,
/// arms hanging at the sides, every bone named after its <see cref="HumanBone"/> with an identity rest rotation.
/// </summary>
public static class HumanoidBuilder
{
    /// <summary>The parent of each bone (the hips' is the figure's root).</summary>
    public static HumanBone? ParentOf(HumanBone bone) => bone switch
    {
        HumanBone.Hips => null,
        HumanBone.Spine => HumanBone.Hips,
        HumanBone.Chest => HumanBone.Spine,
        HumanBone.Neck => HumanBone.Chest,
        HumanBone.Head => HumanBone.Neck,
        HumanBone.LeftShoulder or HumanBone.RightShoulder => HumanBone.Chest,
        HumanBone.LeftUpperArm => HumanBone.LeftShoulder,
        HumanBone.RightUpperArm => HumanBone.RightShoulder,
        HumanBone.LeftLowerArm => HumanBone.LeftUpperArm,
        HumanBone.RightLowerArm => HumanBone.RightUpperArm,
        HumanBone.LeftHand => HumanBone.LeftLowerArm,
        HumanBone.RightHand => HumanBone.RightLowerArm,
        HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg => HumanBone.Hips,
        HumanBone.LeftLowerLeg => HumanBone.LeftUpperLeg,
        HumanBone.RightLowerLeg => HumanBone.RightUpperLeg,
        HumanBone.LeftFoot => HumanBone.LeftLowerLeg,
        HumanBone.RightFoot => HumanBone.RightLowerLeg,
        _ => null,
    };

    /// <summary>A bone's rest offset from its parent, as fractions of the figure's height (the hips' from the feet).</summary>
    public static Vector3 RestOffset(HumanBone bone) => bone switch
    {
        HumanBone.Hips => new Vector3(0f, 0.53f, 0f),
        HumanBone.Spine => new Vector3(0f, 0.06f, 0f),
        HumanBone.Chest => new Vector3(0f, 0.12f, 0f),
        HumanBone.Neck => new Vector3(0f, 0.13f, 0f),
        HumanBone.Head => new Vector3(0f, 0.05f, 0f),
        HumanBone.LeftShoulder => new Vector3(-0.03f, 0.09f, 0f),
        HumanBone.RightShoulder => new Vector3(0.03f, 0.09f, 0f),
        HumanBone.LeftUpperArm => new Vector3(-0.075f, 0f, 0f),
        HumanBone.RightUpperArm => new Vector3(0.075f, 0f, 0f),
        HumanBone.LeftLowerArm or HumanBone.RightLowerArm => new Vector3(0f, -0.17f, 0f),
        HumanBone.LeftHand or HumanBone.RightHand => new Vector3(0f, -0.15f, 0f),
        HumanBone.LeftUpperLeg => new Vector3(-0.05f, -0.03f, 0f),
        HumanBone.RightUpperLeg => new Vector3(0.05f, -0.03f, 0f),
        HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg => new Vector3(0f, -0.24f, 0f),
        HumanBone.LeftFoot or HumanBone.RightFoot => new Vector3(0f, -0.23f, 0f),
        _ => Vector3.Zero,
    };

    /// <summary>Creates the bones under <paramref name="root"/> and a <see cref="HumanoidRig"/> on it that maps them.</summary>
    public static HumanoidRig Build(GameObject root, float height = 1.8f)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!(height > 0f) || !float.IsFinite(height))
        {
            Log.Warning($"A humanoid height of {height} is not usable; building at 1.8 m.");
            height = 1.8f;
        }

        var rig = root.GetComponent<HumanoidRig>();
        if (rig == null)
        {
            rig = root.AddComponent<HumanoidRig>();
        }

        rig.Height = height;
        var made = new Transform?[HumanoidRig.BoneCount];

        // Enum order lists every parent before its children.
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            var parent = ParentOf(bone) is { } p ? made[(int)p]! : root.Transform;
            var go = new GameObject(bone.ToString());
            go.Layer = root.Layer;
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = RestOffset(bone) * height;
            made[(int)bone] = go.Transform;
            rig.SetBone(bone, go.Transform);
        }

        return rig;
    }

    /// <summary>
    /// Box extents for a debug figure: for each bone that has a child along the limb, the segment from the bone to it
    /// (world space) and a thickness. Drawing code turns these into boxes or lines.
    /// </summary>
    public static IEnumerable<(HumanBone Bone, Vector3 From, Vector3 To, float Thickness)> DebugSegments(HumanoidRig rig)
    {
        ArgumentNullException.ThrowIfNull(rig);
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            var parentBone = ParentOf(bone);
            if (parentBone is null || bone is HumanBone.LeftShoulder or HumanBone.RightShoulder)
            {
                continue;
            }

            var from = rig.GetBoneTransform(parentBone.Value);
            var to = rig.GetBoneTransform(bone);
            if (from == null || to == null)
            {
                continue;
            }

            var thickness = parentBone.Value switch
            {
                HumanBone.Hips or HumanBone.Spine or HumanBone.Chest => 0.14f,
                HumanBone.Neck => 0.11f,
                HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg => 0.08f,
                _ => 0.055f,
            };
            yield return (parentBone.Value, from.Position, to.Position, thickness * rig.Height / 1.8f);
        }
    }
}
