/*
 * Builds a soldier's animation clips in code, for one weapon and one height. Create makes a
 * low-ready and an aiming pose and derives the clips from them: Cycle samples a pose function of
 * phase for the loops, and Keyed eases through timed key poses for the shot, hits and deaths. Both
 * pass their sampled poses to Write, which makes rotation keys for each bone and position keys for
 * the hips. Hip offsets are kept in metres at the reference height until Write scales them. Poses
 * change in place, so a shared base pose must be cloned before it is altered.
 */
using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Animation;

namespace Skirmish.Game.Content;

/// <summary>
/// The soldier's animation clips, written as curves over every humanoid bone (and the hips' position) so any clip
/// fully sets the pose and clips blend cleanly. The weapon decides the hold: long guns at the shoulder, everything
/// else in the pistol grip (one-handed for knife and throwables).
/// </summary>
public static class SoldierClips
{
    /// <summary>
    /// A clip's name is also its key in SoldierClipSet and its state's name in SoldierAnimator. A
    /// new name must join Names too, since SoldierClipSet.All walks that list and would pass over
    /// the clip.
    /// </summary>
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Run = "Run";
    public const string Aim = "Aim";
    public const string Fire = "Fire";
    public const string HitFront = "HitFront";
    public const string HitBack = "HitBack";
    public const string HitLeft = "HitLeft";
    public const string HitRight = "HitRight";
    public const string DeathBackward = "DeathBackward";
    public const string DeathForward = "DeathForward";
    public const string DeathCrumple = "DeathCrumple";

    /// <summary>How far above the ground the lowest joint of a falling or reacting body stays (metres at 1.8 m).</summary>
    public const float GroundClearance = 0.05f;

    /// <summary>Seconds between the keys the clips are sampled at.</summary>
    public const float KeyStep = 1f / 30f;

    /// <summary>Every clip name, in the order <see cref="SoldierClipSet.All"/> gives them.</summary>
    public static IReadOnlyList<string> Names { get; } =
        [Idle, Walk, Run, Aim, Fire, HitFront, HitBack, HitLeft, HitRight, DeathBackward, DeathForward, DeathCrumple];

    /// <summary>Hit reaction clips by hit direction (0 front, 1 back, 2 left, 3 right).</summary>
    public static IReadOnlyList<string> Hits { get; } = [HitFront, HitBack, HitLeft, HitRight];

    /// <summary>Death clips by death type (0 backward, 1 forward, 2 crumple).</summary>
    public static IReadOnlyList<string> Deaths { get; } = [DeathBackward, DeathForward, DeathCrumple];

    /// <summary>
    /// Indexed by the bone's numeric value, so PathOf is a plain array read.
    /// </summary>
    private static readonly string[] s_paths = BuildPaths();

    /// <summary>The path of a bone from the figure's root, as clips bind it.</summary>
    public static string PathOf(HumanBone bone) => s_paths[(int)bone];

    /// <summary>Builds the clips for a figure of <paramref name="height"/> metres holding <paramref name="weapon"/>.</summary>
    public static SoldierClipSet Create(WeaponModel weapon, float height = SoldierHold.ReferenceHeight)
    {
        // The negated test also catches NaN, which fails every comparison, along with zero and
        // negative heights; the second test catches infinity. The set then reports the replacement
        // height, not the one asked for.
        if (!(height > 0f) || !float.IsFinite(height))
        {
            Log.Warning($"A soldier height of {height} is not usable; building clips at 1.8 m.");
            height = SoldierHold.ReferenceHeight;
        }

        var set = new SoldierClipSet(weapon, height);
        var leftPoint = GunModels.PointPosition(weapon, GunPoint.LeftHandGrip) ?? Vector3.Zero;
        // The bow counts as not two-handed even if it has a left-hand point, as does a weapon
        // without one.
        var twoHanded = GunModels.PointPosition(weapon, GunPoint.LeftHandGrip) is not null && weapon != WeaponModel.Bow;
        var longGun = GunModels.IsLongGun(weapon);
        var low = (longGun ? SoldierHold.RifleLow : SoldierHold.PistolLow) with { TwoHanded = twoHanded };
        var aim = (longGun ? SoldierHold.RifleAim : SoldierHold.PistolAim) with { TwoHanded = twoHanded };
        SoldierPose Hold(SoldierHold hold, Func<SoldierPose, SoldierPose> legs)
        {
            var p = legs(new SoldierPose());
            hold.Apply(p, leftPoint, height);
            return p;
        }

        var idleBase = Hold(low, Stand);
        var aimBase = Hold(aim, Stance);
        // The recoil peak applies the whole hold again with the grip moved 0.04 back and 0.012 up,
        // so the arms are posed for the moved gun.
        var kick = Hold(aim with { Grip = aim.Grip + new Vector3(0f, 0.012f, -0.04f), GunEuler = aim.GunEuler + new Vector3(-4f, 0f, 0f) }, Stance);
        kick.Turn(HumanBone.Chest, -3f, 0f, 0f).Shift(0f, 0f, -0.015f);

        // The sines run a whole number of times per loop, breath once and head twice, so the end
        // meets the start without a jump.
        set.Add(Cycle(Idle, 3f, height, phase =>
        {
            var p = idleBase.Clone();
            var breath = MathF.Sin(MathF.Tau * phase);
            p.Turn(HumanBone.Chest, breath * 1.5f, 0f, 0f).Turn(HumanBone.Head, 0f, MathF.Sin(MathF.Tau * phase * 2f) * 6f, 0f);
            p.Shift(0f, breath * 0.004f, 0f);
            return p;
        }));

        set.Add(Cycle(Walk, 1.0f, height, phase => Stride(idleBase.Clone(), phase, thigh: 24f, knee: 48f, bob: 0.018f, lean: 3f)));
        set.Add(Cycle(Run, 0.66f, height, phase => Stride(idleBase.Clone(), phase, thigh: 33f, knee: 90f, bob: 0.035f, lean: 12f)));

        set.Add(Cycle(Aim, 2f, height, phase =>
        {
            var p = aimBase.Clone();
            p.Turn(HumanBone.Spine, MathF.Sin(MathF.Tau * phase) * 0.6f, MathF.Sin(MathF.Tau * phase * 2f) * 0.5f, 0f);
            return p;
        }));

        // The kick at 0.04 s falls between samples: the key at 0.033 s holds about 93% of it and
        // the one at 0.067 s about 97%.
        set.Add(Keyed(Fire, height, false, (0f, aimBase), (0.04f, kick), (0.3f, aimBase)));

        // Hit reactions start from the low ready and come back to it, so they hand over to idle.
        SoldierPose Jolt(float spineX, float spineZ, float yaw, float shiftZ, float shiftX)
        {
            // Mind the parameter order: spineZ comes before yaw and shiftZ before shiftX, while
            // Turn and Shift take x, y, z.
            var p = idleBase.Clone();
            p.Turn(HumanBone.Spine, spineX, yaw, spineZ).Turn(HumanBone.Chest, spineX * 0.8f, yaw * 0.5f, spineZ * 0.8f);
            p.Turn(HumanBone.Head, spineX * 1.2f, 0f, spineZ);
            return p.Shift(shiftX, -0.03f, shiftZ);
        }

        set.Add(Keyed(HitFront, height, false, (0f, idleBase), (0.09f, Jolt(-14f, 0f, 0f, -0.05f, 0f)), (0.5f, idleBase)));
        set.Add(Keyed(HitBack, height, false, (0f, idleBase), (0.09f, Jolt(16f, 0f, 0f, 0.05f, 0f)), (0.5f, idleBase)));
        // A hit on the left pushes the body towards +X, its right. HitRight flips the signs of
        // roll, yaw and shift but keeps the same backward tilt.
        set.Add(Keyed(HitLeft, height, false, (0f, idleBase), (0.09f, Jolt(-4f, -14f, 12f, 0f, 0.04f)), (0.5f, idleBase)));
        set.Add(Keyed(HitRight, height, false, (0f, idleBase), (0.09f, Jolt(-4f, 14f, -12f, 0f, -0.04f)), (0.5f, idleBase)));

        // Subtracting the rest height cancels the one Write adds, which leaves the hips 0.13 m
        // above the ground at the reference height, or 0.065 m for a figure half as tall, before
        // any lift by Keyed.
        var lying = -(HumanoidBuilder.RestOffset(HumanBone.Hips).Y * SoldierHold.ReferenceHeight) + 0.13f;
        // Limp sets the hips' rotation and offset outright, so the backward shift has to come
        // after it.
        set.Add(Keyed(
            DeathBackward,
            height,
            true,
            (0f, idleBase),
            (0.25f, Limp(idleBase, -18f, -0.12f, thigh: -35f, knee: 55f, arms: 35f).Shift(0f, 0f, -0.05f)),
            (0.6f, Limp(idleBase, -55f, -0.55f, thigh: -55f, knee: 70f, arms: 70f).Shift(0f, 0f, -0.25f)),
            (0.95f, Limp(idleBase, -88f, lying, thigh: -25f, knee: 30f, arms: 85f).Shift(0f, 0f, -0.35f)),
            (1.25f, Limp(idleBase, -90f, lying - 0.01f, thigh: -20f, knee: 25f, arms: 88f).Shift(0f, 0f, -0.35f))));

        // The knees buckle first, with the hips already 0.38 down at a tip of only 12 degrees.
        // From 0.7 s the arms value is negative, which makes Limp throw the arms forward.
        set.Add(Keyed(
            DeathForward,
            height,
            true,
            (0f, idleBase),
            (0.3f, Limp(idleBase, 12f, -0.38f, thigh: -80f, knee: 100f, arms: 20f).Shift(0f, 0f, 0.08f)),
            (0.7f, Limp(idleBase, 55f, -0.6f, thigh: -50f, knee: 75f, arms: -40f).Shift(0f, 0f, 0.25f)),
            (1.0f, Limp(idleBase, 86f, lying, thigh: -5f, knee: 20f, arms: -80f).Shift(0f, 0f, 0.45f)),
            (1.3f, Limp(idleBase, 88f, lying - 0.01f, thigh: 0f, knee: 15f, arms: -85f).Shift(0f, 0f, 0.45f))));

        // The forward tip stays within 14 degrees; the fall sideways comes from the hips' roll,
        // which grows from 10 to 86 degrees. Turn must follow Limp, or the roll would be
        // overwritten.
        set.Add(Keyed(
            DeathCrumple,
            height,
            true,
            (0f, idleBase),
            (0.35f, Limp(idleBase, 8f, -0.42f, thigh: -75f, knee: 110f, arms: 10f).Turn(HumanBone.Hips, 0f, 15f, 10f)),
            (0.8f, Limp(idleBase, 14f, -0.62f, thigh: -70f, knee: 105f, arms: 5f).Turn(HumanBone.Hips, 0f, 25f, 50f)),
            (1.2f, Limp(idleBase, 10f, lying, thigh: -60f, knee: 90f, arms: 0f).Turn(HumanBone.Hips, 0f, 30f, 84f)),
            (1.4f, Limp(idleBase, 10f, lying - 0.01f, thigh: -60f, knee: 90f, arms: 0f).Turn(HumanBone.Hips, 0f, 30f, 86f))));

        return set;
    }

    // ---- lower bodies ----

    internal static SoldierPose Stand(SoldierPose p) => p
        .Set(HumanBone.LeftUpperLeg, -3f, 0f, -4f).Set(HumanBone.LeftLowerLeg, 6f, 0f, 0f).Set(HumanBone.LeftFoot, -3f, 0f, 4f)
        .Set(HumanBone.RightUpperLeg, 2f, 0f, 4f).Set(HumanBone.RightLowerLeg, 5f, 0f, 0f).Set(HumanBone.RightFoot, -7f, 0f, -4f)
        .Shift(0f, -0.005f, 0f);

    /// <summary>
    /// On each leg the X angles of thigh, shin and foot add up to zero (-16 + 14 + 2 and 12 + 12 -
    /// 24), which keeps the soles level. Stand keeps the same balance, so change the three
    /// together.
    /// </summary>
    internal static SoldierPose Stance(SoldierPose p) => p
        .Set(HumanBone.LeftUpperLeg, -16f, 0f, -6f).Set(HumanBone.LeftLowerLeg, 14f, 0f, 0f).Set(HumanBone.LeftFoot, 2f, 0f, 6f)
        .Set(HumanBone.RightUpperLeg, 12f, 0f, 6f).Set(HumanBone.RightLowerLeg, 12f, 0f, 0f).Set(HumanBone.RightFoot, -24f, 0f, -6f)
        .Shift(0f, -0.035f, 0f);

    /// <summary>A walking or running step at <paramref name="phase"/> (0 to 1, the left leg passing at 0).</summary>
    internal static SoldierPose Stride(SoldierPose p, float phase, float thigh, float knee, float bob, float lean)
    {
        void Leg(HumanBone upper, HumanBone lower, HumanBone foot, float ph)
        {
            var a = MathF.Tau * ph;
            // Negative angles swing the thigh forward. In the walk it goes from -25.5 degrees at
            // phase 0.25 to 22.5 at 0.75.
            var swing = -thigh * MathF.Sin(a) - (lean * 0.5f);
            // The knee folds while the leg travels forward and otherwise stays at 6 degrees.
            // Without the Max, Pow would return NaN for a negative cosine.
            var bend = 6f + (knee * MathF.Pow(MathF.Max(0f, MathF.Cos(a)), 1.5f));
            p.Set(upper, swing, 0f, 0f).Set(lower, bend, 0f, 0f).Set(foot, -(swing + bend) * 0.6f, 0f, 0f);
        }

        Leg(HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot, phase);
        Leg(HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot, phase + 0.5f);
        var turn = MathF.Sin(MathF.Tau * phase);
        // Hips and spine share the lean, so the run's 12 degrees become 4.8 and 7.2. The spine
        // turns back 4 of the hips' 6 degrees of twist.
        p[HumanBone.Hips] = Quat.Euler(lean * 0.4f, turn * 6f, MathF.Cos(MathF.Tau * phase) * 2f);
        p.Turn(HumanBone.Spine, lean * 0.6f, -turn * 4f, 0f);
        // The hips bob twice per cycle, once for each step, and stay below the rest height: the
        // walk's offset runs from -0.006 as the legs pass to -0.042 when they are furthest apart.
        p.HipsOffset = new Vector3(0f, (bob * MathF.Cos(MathF.Tau * phase * 2f)) - bob - (lean * 0.002f), 0f);
        return p;
    }

    /// <summary>A falling body: the hips tipped by <paramref name="tip"/> degrees and dropped, legs folded, arms flung out.</summary>
    internal static SoldierPose Limp(SoldierPose from, float tip, float drop, float thigh, float knee, float arms)
    {
        var p = from.Clone();
        p[HumanBone.Hips] = Quat.Euler(tip, 0f, 0f);
        p.HipsOffset = new Vector3(0f, drop, 0f);
        p.Set(HumanBone.LeftUpperLeg, thigh, 0f, -8f).Set(HumanBone.LeftLowerLeg, knee, 0f, 0f).Set(HumanBone.LeftFoot, 10f, 0f, 0f);
        p.Set(HumanBone.RightUpperLeg, thigh * 0.7f, 0f, 10f).Set(HumanBone.RightLowerLeg, knee * 0.8f, 0f, 0f).Set(HumanBone.RightFoot, 10f, 0f, 0f);
        p.Set(HumanBone.Spine, 0f, 0f, 0f).Set(HumanBone.Chest, 0f, 5f, 0f).Set(HumanBone.Neck, 0f, 0f, 0f).Set(HumanBone.Head, tip * 0.1f, 15f, 0f);
        var up = MathF.Abs(arms);
        // Arms of 70 give 21 degrees forward and 70 sideways on the left; arms of -40 give 40 both
        // ways.
        var forward = arms < 0f ? -up : -up * 0.3f;
        p.Set(HumanBone.LeftUpperArm, forward, 0f, -up).Set(HumanBone.LeftLowerArm, -20f, 0f, 0f).Set(HumanBone.LeftHand, 0f, 0f, 0f);
        p.Set(HumanBone.RightUpperArm, forward * 0.8f, 0f, up * 0.9f).Set(HumanBone.RightLowerArm, -30f, 0f, 0f);
        return p;
    }

    // ---- clip writing ----

    /// <summary>A looping clip sampled from a pose function of phase 0 to 1; the last key repeats the first.</summary>
    internal static AnimationClip Cycle(string name, float length, float height, Func<float, SoldierPose> poseAt)
    {
        // The run's 0.66 s gives 19.8, rounded to 20 steps; very short loops still get 8.
        var steps = Math.Max(8, (int)MathF.Round(length / KeyStep));
        var keys = new List<(float, SoldierPose)>(steps + 1);
        for (var i = 0; i <= steps; i++)
        {
            // Phase 0 is reused for the last key because the sine of a full turn is not exactly
            // zero in floating point.
            var phase = i == steps ? 0f : (float)i / steps;
            keys.Add((length * i / steps, poseAt(phase)));
        }

        var clip = Write(name, length, height, keys);
        clip.WrapMode = WrapMode.Loop;
        return clip;
    }

    /// <summary>A clip through key poses, eased between them and sampled densely; deaths hold their last pose.</summary>
    internal static AnimationClip Keyed(string name, float height, bool hold, params (float Time, SoldierPose Pose)[] poses)
    {
        // The poses must be in rising time order, with at least one present, as the last one's
        // time sets the length.
        var length = poses[^1].Time;
        var keys = new List<(float, SoldierPose)>();
        // Rounding up makes the last sample reach the end: 1.25 s takes 38 steps, the last one
        // shortened by the Min below.
        var steps = Math.Max(1, (int)MathF.Ceiling(length / KeyStep));
        for (var i = 0; i <= steps; i++)
        {
            var t = MathF.Min(length, i * KeyStep);
            var seg = 0;
            while (seg < poses.Length - 2 && t > poses[seg + 1].Time)
            {
                seg++;
            }

            var (t0, p0) = poses[seg];
            var (t1, p1) = poses[Math.Min(seg + 1, poses.Length - 1)];
            // Two poses at the same time would divide by zero, so the later one is taken whole.
            var f = t1 > t0 ? Math.Clamp((t - t0) / (t1 - t0), 0f, 1f) : 1f;
            // Smoothstep: a quarter of the way in time is about 0.16 of the way in pose, and the
            // motion slows to a stop at each key pose.
            f = f * f * (3f - (2f * f));
            var pose = Blend(p0, p1, f);

            // Falling bodies rest on the ground instead of sinking hands or knees into it.
            var lowest = pose.LowestJoint(height);
            var floor = GroundClearance * height / SoldierHold.ReferenceHeight;
            if (lowest < floor)
            {
                // The gap is measured at the figure's real height, so it is converted back to
                // reference metres. At 0.9 m a gap of 0.02 becomes 0.04, which Write halves again.
                pose.HipsOffset += new Vector3(0f, (floor - lowest) * SoldierHold.ReferenceHeight / height, 0f);
            }

            keys.Add((t, pose));
        }

        var clip = Write(name, length, height, keys);
        clip.WrapMode = hold ? WrapMode.ClampForever : WrapMode.Once;
        return clip;
    }

    /// <summary>
    /// Returns a new pose, which lets Keyed lift the result without disturbing the shared key
    /// poses.
    /// </summary>
    internal static SoldierPose Blend(SoldierPose a, SoldierPose b, float f)
    {
        var p = new SoldierPose { HipsOffset = Vector3.Lerp(a.HipsOffset, b.HipsOffset, f) };
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            p[bone] = Quaternion.Slerp(a[bone], b[bone], f);
        }

        return p;
    }

    /// <summary>
    /// Every bone gets rotation keys, moved or not, so no bone keeps its rotation from an earlier
    /// clip. Only the hips get position keys.
    /// </summary>
    private static AnimationClip Write(string name, float length, float height, List<(float Time, SoldierPose Pose)> keys)
    {
        var clip = new AnimationClip(name, length);
        var k = height / SoldierHold.ReferenceHeight;
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            var rotations = new (float, Quaternion)[keys.Count];
            for (var i = 0; i < keys.Count; i++)
            {
                rotations[i] = (keys[i].Time, keys[i].Pose[bone]);
            }

            clip.SetRotationKeys(PathOf(bone), rotations);
        }

        var rest = HumanoidBuilder.RestOffset(HumanBone.Hips) * height;
        var x = new AnimationCurve();
        var y = new AnimationCurve();
        var z = new AnimationCurve();
        foreach (var (t, pose) in keys)
        {
            // The rest offset is a fraction of body height and is already scaled, while the pose's
            // offset still needs the factor k.
            var at = rest + (pose.HipsOffset * k);
            x.AddKey(t, at.X, TangentMode.Linear);
            y.AddKey(t, at.Y, TangentMode.Linear);
            z.AddKey(t, at.Z, TangentMode.Linear);
        }

        clip.SetPosition(PathOf(HumanBone.Hips), x, y, z);
        return clip;
    }

    /// <summary>
    /// A parent must have a lower enum value than its children, because the loop runs in value
    /// order and reads the parent's finished path.
    /// </summary>
    private static string[] BuildPaths()
    {
        var paths = new string[HumanoidRig.BoneCount];
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            var parent = HumanoidBuilder.ParentOf(bone);
            paths[(int)bone] = parent is { } p ? paths[(int)p] + "/" + bone : bone.ToString();
        }

        return paths;
    }
}
