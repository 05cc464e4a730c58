using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Animation;

namespace Skirmish.Game.Content;

/// <summary>
/// How a soldier holds its weapon: the torso's turn and where the grip sits (in the figure's frame, metres for a
/// 1.8 m figure, the figure facing +Z). <see cref="Apply"/> bends the arms so the right hand holds the grip and the
/// left hand reaches the weapon's left-hand point.
/// </summary>
public sealed record SoldierHold(Vector3 Grip, Vector3 GunEuler, Vector3 SpineEuler, Vector3 ChestEuler, float LeftHandRoll, bool TwoHanded)
{
    /// <summary>Standard height the hold positions are written for.</summary>
    public const float ReferenceHeight = 1.8f;

    /// <summary>Drop from the wrist to the middle of the palm, as a share of the figure's height.</summary>
    public const float PalmDrop = 0.045f;

    /// <summary>Rifle at the low ready: muzzle down and across the body.</summary>
    public static SoldierHold RifleLow { get; } = new(new(0.11f, 1.13f, 0.28f), new(28f, -12f, 0f), new(4f, 10f, 0f), new(2f, 12f, 0f), 60f, true);

    /// <summary>Rifle shouldered and aimed along +Z, torso bladed to the right.</summary>
    public static SoldierHold RifleAim { get; } = new(new(0.07f, 1.53f, 0.28f), new(0f, 0f, 0f), new(2f, 18f, 0f), new(0f, 18f, 0f), 55f, true);

    /// <summary>Pistol held low in both hands.</summary>
    public static SoldierHold PistolLow { get; } = new(new(0.06f, 1.05f, 0.33f), new(40f, 0f, 0f), new(2f, 4f, 0f), new(2f, 4f, 0f), 80f, true);

    /// <summary>Pistol pushed out at eye height in both hands.</summary>
    public static SoldierHold PistolAim { get; } = new(new(0.03f, 1.47f, 0.47f), new(0f, 0f, 0f), new(0f, 6f, 0f), new(0f, 6f, 0f), 80f, true);

    /// <summary>Sets spine, chest, neck, head, arms and hands of <paramref name="pose"/> for this hold.</summary>
    public void Apply(SoldierPose pose, Vector3 leftHandPoint, float height) => Apply(pose, leftHandPoint, height, Quaternion.Identity, Vector3.Zero);

    /// <summary>
    /// As <see cref="Apply(SoldierPose, Vector3, float)"/> for a body whose hips are turned by <paramref name="hips"/>
    /// and shifted by <paramref name="hipsOffset"/> (metres at 1.8 m): the grip stays where the hold puts it in the
    /// figure's frame, so a crouched or lying body still holds the weapon where it aims.
    /// </summary>
    public void Apply(SoldierPose pose, Vector3 leftHandPoint, float height, Quaternion hips, Vector3 hipsOffset)
    {
        ArgumentNullException.ThrowIfNull(pose);
        var k = height / ReferenceHeight;
        var spine = Quat.Euler(SpineEuler);
        var chest = Quat.Euler(ChestEuler);
        pose[HumanBone.Spine] = spine;
        pose[HumanBone.Chest] = chest;

        // Keep the eyes on the aim: the neck and head take back the torso's turn.
        var yaw = SpineEuler.Y + ChestEuler.Y;
        var pitch = SpineEuler.X + ChestEuler.X;
        pose[HumanBone.Neck] = Quat.Euler(-pitch * 0.5f, -yaw * 0.5f, 0f);
        pose[HumanBone.Head] = Quat.Euler((-pitch * 0.5f) + (TwoHanded && GunEuler.X < 5f ? 8f : 0f), -yaw * 0.5f, 0f);

        // The chest's place and turn in the figure's frame (hips at rest).
        var hipsPos = (HumanoidBuilder.RestOffset(HumanBone.Hips) * height) + (hipsOffset * k);
        var chestPos = hipsPos + Vector3.Transform((HumanoidBuilder.RestOffset(HumanBone.Spine) * height) + Vector3.Transform(HumanoidBuilder.RestOffset(HumanBone.Chest) * height, spine), hips);
        var chestRot = hips * spine * chest;
        var toChest = Quaternion.Inverse(chestRot);

        var gunRot = Quat.Euler(GunEuler);
        var grip = Grip * k;
        var palm = new Vector3(0f, -PalmDrop * height, 0f);
        var rightWrist = grip - Vector3.Transform(palm, gunRot);
        SolveArm(pose, right: true, Vector3.Transform(rightWrist - chestPos, toChest), toChest * gunRot, height);

        var leftRot = gunRot * Quat.Euler(0f, 0f, LeftHandRoll);
        if (TwoHanded)
        {
            var leftPalm = grip + Vector3.Transform(leftHandPoint, gunRot);
            var leftWrist = leftPalm - Vector3.Transform(palm, leftRot);
            SolveArm(pose, right: false, Vector3.Transform(leftWrist - chestPos, toChest), toChest * leftRot, height);
        }
        else
        {
            // The free arm hangs a little forward and out.
            pose.Set(HumanBone.LeftUpperArm, -10f, 0f, -8f).Set(HumanBone.LeftLowerArm, -20f, 0f, 0f).Set(HumanBone.LeftHand, 0f, 0f, 0f);
        }
    }

    /// <summary>
    /// Two-bone reach in the chest's frame: the upper arm turns toward the elbow point, the forearm toward the wrist,
    /// and the hand takes <paramref name="handRotation"/>. Elbows bend down and out.
    /// </summary>
    internal static void SolveArm(SoldierPose pose, bool right, Vector3 wrist, Quaternion handRotation, float height)
    {
        var side = right ? 1f : -1f;
        var shoulderBone = right ? HumanBone.RightShoulder : HumanBone.LeftShoulder;
        var upperBone = right ? HumanBone.RightUpperArm : HumanBone.LeftUpperArm;
        var lowerBone = right ? HumanBone.RightLowerArm : HumanBone.LeftLowerArm;
        var handBone = right ? HumanBone.RightHand : HumanBone.LeftHand;
        var shoulder = (HumanoidBuilder.RestOffset(shoulderBone) + HumanoidBuilder.RestOffset(upperBone)) * height;
        var a = HumanoidBuilder.RestOffset(lowerBone).Length() * height;
        var b = HumanoidBuilder.RestOffset(handBone).Length() * height;

        var toWrist = wrist - shoulder;
        var reach = toWrist.Length();
        var dir = reach > 1e-5f ? toWrist / reach : -Vector3.UnitY;
        var d = Math.Clamp(reach, MathF.Abs(a - b) + 1e-3f, a + b - 1e-3f);
        var cosA = Math.Clamp(((a * a) + (d * d) - (b * b)) / (2f * a * d), -1f, 1f);
        var sinA = MathF.Sqrt(1f - (cosA * cosA));
        var pole = new Vector3(side * 0.8f, -1f, -0.4f);
        var perp = pole - (dir * Vector3.Dot(pole, dir));
        perp = perp.LengthSquared() > 1e-8f ? Vector3.Normalize(perp) : new Vector3(side, 0f, 0f);
        var elbow = shoulder + (a * ((cosA * dir) + (sinA * perp)));
        var hand = elbow + (Vector3.Normalize(shoulder + (dir * d) - elbow) * b);

        var upper = Quat.FromToRotation(-Vector3.UnitY, elbow - shoulder);
        var lowerDir = Vector3.Transform(hand - elbow, Quaternion.Inverse(upper));
        var lower = Quat.FromToRotation(-Vector3.UnitY, lowerDir);
        pose[shoulderBone] = Quaternion.Identity;
        pose[upperBone] = upper;
        pose[lowerBone] = lower;
        pose[handBone] = Quaternion.Inverse(upper * lower) * handRotation;
    }
}
