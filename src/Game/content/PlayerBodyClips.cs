/*
 * Builds the clip set that PlayerBodyAnimator looks up by name when it wires its states. Create
 * starts from the soldier clips for the weapon, makes a few base poses with its local Held
 * function, and turns them into looping cycles or keyed clips added to that same set. The private
 * pose functions come in two kinds: Squat, Kneel and Lying give fixed legs to Held, while
 * CrouchStride, Crawl, Tread and Stroke compute a pose from a phase running over one cycle. Base
 * poses are shared between clips, so each phase function works on a clone. Lengths are metres and
 * angles are degrees, all for the reference body, with the actual height passed on separately.
 */
using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Animation;

namespace Skirmish.Game.Content;

/// <summary>
/// The player body's clips on the soldier rig, beyond what soldiers need: walking backward, crouching, lying
/// prone and crawling, the lie-down and get-up transitions, swimming, the airborne tuck, and the arm poses of the
/// torso layers (lowered, raised, firing, reloading, switching, a melee blow, a throw and a bow draw).
/// </summary>
public static class PlayerBodyClips
{
    public const string WalkBack = "WalkBack";
    public const string CrouchIdle = "CrouchIdle";
    public const string CrouchWalk = "CrouchWalk";
    public const string CrouchBack = "CrouchBack";
    public const string ProneIdle = "ProneIdle";
    public const string ProneCrawl = "ProneCrawl";
    public const string ProneBack = "ProneBack";
    /// <summary>
    /// This name and the next two serve twice in PlayerBodyAnimator: as the key of the clip and as
    /// the name of the state that plays it.
    /// </summary>
    public const string ProneDown = "ProneDown";
    public const string ProneUp = "ProneUp";
    public const string ProneUpCrouch = "ProneUpCrouch";
    public const string SwimIdle = "SwimIdle";
    public const string SwimStroke = "SwimStroke";
    public const string Airborne = "Airborne";
    public const string ArmsLowered = "ArmsLowered";
    public const string ArmsRaised = "ArmsRaised";
    public const string ArmsFire = "ArmsFire";
    public const string ArmsReload = "ArmsReload";
    public const string ArmsSwitch = "ArmsSwitch";
    public const string ArmsBlow = "ArmsBlow";
    public const string ArmsThrow = "ArmsThrow";
    public const string ArmsDraw = "ArmsDraw";

    /// <summary>Hips of the crouch: lowered this far (metres at 1.8 m).</summary>
    public const float CrouchDrop = 0.42f;

    /// <summary>Height of the hips above the ground when lying prone (metres at 1.8 m).</summary>
    public const float ProneHipsHeight = 0.2f;

    /// <summary>Forward tilt of the lying body's hips, degrees.</summary>
    public const float ProneTilt = 82f;

    /// <summary>Builds every clip for <paramref name="weapon"/>'s hold at <paramref name="height"/>; the soldier set's clips come along.</summary>
    public static SoldierClipSet Create(WeaponModel weapon, float height, float proneTransitionLength = 0.7f)
    {
        // The new clips go into the soldier set itself, because the animator also takes Idle,
        // Walk, Run and the backward death from what is returned here.
        var set = SoldierClips.Create(weapon, height);
        var leftPoint = GunModels.PointPosition(weapon, GunPoint.LeftHandGrip) ?? Vector3.Zero;
        // A weapon with no left-hand point gets a zero leftPoint together with TwoHanded false.
        // The bow is held one-handed here even if its model has such a point.
        var twoHanded = GunModels.PointPosition(weapon, GunPoint.LeftHandGrip) is not null && weapon != WeaponModel.Bow;
        var longGun = GunModels.IsLongGun(weapon);
        var low = (longGun ? SoldierHold.RifleLow : SoldierHold.PistolLow) with { TwoHanded = twoHanded };
        var aim = (longGun ? SoldierHold.RifleAim : SoldierHold.PistolAim) with { TwoHanded = twoHanded };

        // Builds a base pose in a fixed order: legs first, then hips, then the hold. The hold is
        // applied last because it is given the final hips rotation and offset to work from.
        SoldierPose Held(SoldierHold hold, Func<SoldierPose, SoldierPose> legs, Quaternion? hips = null, Vector3 offset = default)
        {
            var p = legs(new SoldierPose());
            // Without an explicit rotation, the hips stay as the legs function left them.
            var h = hips ?? p[HumanBone.Hips];
            // A zero offset counts as "not given" and keeps what the legs function set, so a
            // caller can't use it to force the hips back to rest.
            p.HipsOffset = offset == default ? p.HipsOffset : offset;
            hold.Apply(p, leftPoint, height, h, p.HipsOffset);
            // Written after the hold, so the pose leaves with exactly the rotation the hold was
            // computed for.
            p[HumanBone.Hips] = h;
            return p;
        }

        var idleBase = Held(low, SoldierClips.Stand);
        // Feeding 1 - phase runs the forward stride in reverse: a quarter into the clip it shows
        // the stride at 0.75. The slight negative lean goes with the backward walk.
        set.Add(SoldierClips.Cycle(WalkBack, 1.1f, height, phase => SoldierClips.Stride(idleBase.Clone(), 1f - phase, thigh: 20f, knee: 40f, bob: 0.015f, lean: -2f)));

        // Crouch: a deep squat with the weapon held low in front.
        var crouchLow = low with { Grip = low.Grip - new Vector3(0f, CrouchDrop, -0.05f) };
        // The hips sink by CrouchDrop and the grip sinks by the same amount, so the weapon keeps
        // its height relative to the body. The hips also move 0.05 back and the grip 0.05 forward,
        // which leaves room for the raised thighs.
        var crouchBase = Held(crouchLow, Squat, Quat.Euler(18f, 0f, 0f), new Vector3(0f, -CrouchDrop, -0.05f));
        set.Add(SoldierClips.Cycle(CrouchIdle, 3f, height, phase =>
        {
            // Turning the shared base directly would add up from sample to sample. The sine is
            // zero at both ends of the cycle, so the loop closes without a jump.
            var p = crouchBase.Clone();
            p.Turn(HumanBone.Chest, MathF.Sin(MathF.Tau * phase) * 1.2f, 0f, 0f);
            return p;
        }));
        set.Add(SoldierClips.Cycle(CrouchWalk, 1.2f, height, phase => CrouchStride(crouchBase.Clone(), phase)));
        // Played in reverse, the knee's extra bend falls where the thigh moves back, so the foot
        // lifts on the backward step.
        set.Add(SoldierClips.Cycle(CrouchBack, 1.3f, height, phase => CrouchStride(crouchBase.Clone(), 1f - phase)));

        // Prone: flat on the belly, propped on the elbows with the weapon aimed along the ground.
        var proneHold = (longGun ? aim : SoldierHold.PistolAim with { TwoHanded = twoHanded }) with
        {
            Grip = longGun ? new Vector3(0.07f, ProneHipsHeight + 0.17f, 0.42f) : new Vector3(0.03f, ProneHipsHeight + 0.2f, 0.52f),
            SpineEuler = new Vector3(-14f, 0f, 0f),
            ChestEuler = new Vector3(-14f, 0f, 0f),
        };
        // HipsOffset counts from the rest position, so the rest height is subtracted to put the
        // hips at ProneHipsHeight. With rest hips at 0.95, for example, the offset would be 0.2 -
        // 0.95 = -0.75.
        var proneOffset = new Vector3(0f, ProneHipsHeight - (HumanoidBuilder.RestOffset(HumanBone.Hips).Y * SoldierHold.ReferenceHeight), -0.35f);
        var proneBase = Held(proneHold, Lying, Quat.Euler(ProneTilt, 0f, 0f), proneOffset);
        // Set after the hold so these angles stand. They cancel the body's tilt: 82 for the hips,
        // less 14 each for spine and chest, 30 for the neck and 24 for the head, gives 0, so the
        // face looks level along the ground. A change to ProneTilt or the spine angles needs a
        // matching change here.
        proneBase.Set(HumanBone.Neck, -30f, 0f, 0f).Set(HumanBone.Head, -24f, 0f, 0f);
        set.Add(SoldierClips.Cycle(ProneIdle, 3f, height, phase =>
        {
            var p = proneBase.Clone();
            p.Turn(HumanBone.Chest, MathF.Sin(MathF.Tau * phase) * 1f, 0f, 0f);
            return p;
        }));
        set.Add(SoldierClips.Cycle(ProneCrawl, 1.4f, height, phase => Crawl(proneBase.Clone(), phase)));
        set.Add(SoldierClips.Cycle(ProneBack, 1.6f, height, phase => Crawl(proneBase.Clone(), 1f - phase)));

        // Lying down goes through a kneel; getting up reverses it to the stand or to the crouch.
        var kneel = Held(crouchLow, Kneel, Quat.Euler(30f, 0f, 0f), new Vector3(0f, -CrouchDrop - 0.05f, 0.05f));
        // The floor keeps the three key times apart and rising even for a zero or negative length.
        // At the default 0.7 the kneel falls at 0.315 going down, 0.385 getting up and 0.42
        // getting up into the crouch.
        var t = MathF.Max(0.2f, proneTransitionLength);
        // The first and last keys are the base poses of the standing, prone and crouched clips, so
        // each transition meets the movement clip on either side of it.
        set.Add(SoldierClips.Keyed(ProneDown, height, true, (0f, idleBase), (t * 0.45f, kneel), (t, proneBase)));
        set.Add(SoldierClips.Keyed(ProneUp, height, true, (0f, proneBase), (t * 0.55f, kneel), (t, idleBase)));
        set.Add(SoldierClips.Keyed(ProneUpCrouch, height, true, (0f, proneBase), (t * 0.6f, kneel), (t, crouchBase)));

        // Swimming: upright treading water, or a breaststroke with the body along the surface.
        var tread = Held(low with { Grip = low.Grip + new Vector3(0f, 0.05f, 0f) }, p => p, Quat.Euler(10f, 0f, 0f), new Vector3(0f, -0.05f, 0f));
        set.Add(SoldierClips.Cycle(SwimIdle, 2f, height, phase => Tread(tread.Clone(), phase)));
        // Needs no base pose or clone, since Stroke makes a new pose on each call and places the
        // arms itself, without a weapon hold.
        set.Add(SoldierClips.Cycle(SwimStroke, 1.6f, height, phase => Stroke(phase)));

        // Off the ground: knees drawn up a little.
        var air = Held(low, p => p
            .Set(HumanBone.LeftUpperLeg, -35f, 0f, -5f).Set(HumanBone.LeftLowerLeg, 60f, 0f, 0f).Set(HumanBone.LeftFoot, -20f, 0f, 0f)
            .Set(HumanBone.RightUpperLeg, -10f, 0f, 5f).Set(HumanBone.RightLowerLeg, 45f, 0f, 0f).Set(HumanBone.RightFoot, -25f, 0f, 0f)
            .Shift(0f, 0.02f, 0f));
        // The phase is ignored: this is one still pose in the form of a cycle.
        set.Add(SoldierClips.Cycle(Airborne, 1f, height, _ => air.Clone()));

        // Torso layers: only the upper body of these counts.
        var lowArms = Held(low, SoldierClips.Stand);
        var aimArms = Held(aim, SoldierClips.Stance);
        // The recoil pose: the aim with the grip 0.012 higher and 0.04 further back, and the gun
        // pitched by 4 degrees.
        var kick = Held(aim with { Grip = aim.Grip + new Vector3(0f, 0.012f, -0.04f), GunEuler = aim.GunEuler + new Vector3(-4f, 0f, 0f) }, SoldierClips.Stance);
        var reloadArms = Held(low with { Grip = new Vector3(0.09f, 1.22f, 0.3f), GunEuler = new Vector3(-10f, -35f, 25f) }, SoldierClips.Stand);
        // Differs from reloadArms by a small shift and twist of the gun and by rolling the left
        // hand 90 degrees; alternating the two makes the hand appear to work at the weapon.
        var reloadMid = Held(low with { Grip = new Vector3(0.08f, 1.18f, 0.27f), GunEuler = new Vector3(-5f, -40f, 35f), LeftHandRoll = 90f }, SoldierClips.Stand);
        var switchArms = Held(low with { Grip = new Vector3(0.14f, 0.95f, 0.16f), GunEuler = new Vector3(60f, -20f, 0f) }, SoldierClips.Stand);
        var blow = Held(aim with { Grip = aim.Grip + new Vector3(-0.06f, -0.05f, 0.14f), GunEuler = new Vector3(-10f, -25f, 60f), SpineEuler = new Vector3(6f, -15f, 0f) }, SoldierClips.Stance);
        // The throwing arm goes up and behind the shoulder with the spine turned 25 degrees one
        // way; release then brings it 0.45 in front with the spine turned 15 the other way.
        var wind = Held(low with { Grip = new Vector3(0.25f, 1.6f, -0.15f), GunEuler = new Vector3(-60f, 0f, 0f), SpineEuler = new Vector3(-5f, 25f, 0f), TwoHanded = false }, SoldierClips.Stance);
        var release = Held(low with { Grip = new Vector3(0f, 1.35f, 0.45f), GunEuler = new Vector3(30f, 0f, 0f), SpineEuler = new Vector3(10f, -15f, 0f), TwoHanded = false }, SoldierClips.Stance);
        var draw = Held(aim with { Grip = aim.Grip + new Vector3(-0.05f, 0f, 0.1f), TwoHanded = false, SpineEuler = new Vector3(0f, 35f, 0f) }, SoldierClips.Stance);

        set.Add(SoldierClips.Cycle(ArmsLowered, 3f, height, phase => lowArms.Clone().Turn(HumanBone.Chest, MathF.Sin(MathF.Tau * phase) * 1.2f, 0f, 0f)));
        set.Add(SoldierClips.Cycle(ArmsRaised, 2f, height, phase => aimArms.Clone().Turn(HumanBone.Spine, MathF.Sin(MathF.Tau * phase) * 0.5f, 0f, 0f)));
        // Snaps to the kick within 0.04 and takes until 0.3 to settle. It starts and ends on
        // aimArms, the base of ArmsRaised, so the animator can return to the raised pose smoothly.
        set.Add(SoldierClips.Keyed(ArmsFire, height, false, (0f, aimArms), (0.04f, kick), (0.3f, aimArms)));
        // Goes through the two reload poses twice between lowered arms, 2.2 in total.
        set.Add(SoldierClips.Keyed(ArmsReload, height, true, (0f, lowArms), (0.3f, reloadArms), (0.8f, reloadMid), (1.3f, reloadArms), (1.8f, reloadMid), (2.2f, lowArms)));
        set.Add(SoldierClips.Keyed(ArmsSwitch, height, true, (0f, lowArms), (0.15f, switchArms), (0.3f, lowArms)));
        set.Add(SoldierClips.Keyed(ArmsBlow, height, false, (0f, aimArms), (0.08f, blow), (0.35f, aimArms)));
        set.Add(SoldierClips.Keyed(ArmsThrow, height, false, (0f, lowArms), (0.25f, wind), (0.4f, release), (0.7f, lowArms)));
        // Has no key back to the aim: the clip ends fully drawn, and the animator leaves its Draw
        // state on the "Release" trigger.
        set.Add(SoldierClips.Keyed(ArmsDraw, height, true, (0f, aimArms), (0.4f, draw)));
        return set;
    }

    /// <summary>
    /// Thigh, knee and foot pitches add up to 2 degrees on both sides (-88 + 128 - 38 and -62 + 122
    /// - 58), so the feet stay parallel although the legs are bent differently. Change one angle
    /// and the foot must make up for it.
    /// </summary>
    private static SoldierPose Squat(SoldierPose p) => p
        .Set(HumanBone.LeftUpperLeg, -88f, 0f, -8f).Set(HumanBone.LeftLowerLeg, 128f, 0f, 0f).Set(HumanBone.LeftFoot, -38f, 0f, 8f)
        .Set(HumanBone.RightUpperLeg, -62f, 0f, 8f).Set(HumanBone.RightLowerLeg, 122f, 0f, 0f).Set(HumanBone.RightFoot, -58f, 0f, -6f);

    /// <summary>
    /// The left leg's pitches cancel out (-85 + 95 - 10 = 0), keeping that foot in line with the
    /// hips, while the right shin folds back for the knee to go down.
    /// </summary>
    private static SoldierPose Kneel(SoldierPose p) => p
        .Set(HumanBone.LeftUpperLeg, -85f, 0f, -6f).Set(HumanBone.LeftLowerLeg, 95f, 0f, 0f).Set(HumanBone.LeftFoot, -10f, 0f, 0f)
        .Set(HumanBone.RightUpperLeg, -20f, 0f, 6f).Set(HumanBone.RightLowerLeg, 120f, 0f, 0f).Set(HumanBone.RightFoot, 30f, 0f, 0f);

    /// <summary>Legs of the lying body, relative to its tipped hips: straight back, feet turned out.</summary>
    private static SoldierPose Lying(SoldierPose p) => p
        .Set(HumanBone.LeftUpperLeg, -ProneTilt + 78f, 0f, -9f).Set(HumanBone.LeftLowerLeg, 6f, 0f, 0f).Set(HumanBone.LeftFoot, 45f, 0f, 0f)
        .Set(HumanBone.RightUpperLeg, -ProneTilt + 74f, 0f, 10f).Set(HumanBone.RightLowerLeg, 14f, 0f, 0f).Set(HumanBone.RightFoot, 45f, 0f, 0f);

    /// <summary>
    /// Replaces the squat's leg angles and keeps its upper body. The clone passed in is changed and
    /// returned.
    /// </summary>
    private static SoldierPose CrouchStride(SoldierPose p, float phase)
    {
        void Leg(HumanBone upper, HumanBone lower, HumanBone foot, float ph, float baseThigh)
        {
            var a = MathF.Tau * ph;
            var swing = baseThigh - (16f * MathF.Sin(a));
            // The knee bends past 120 only in the half cycle where the thigh swings forward, which
            // lifts the foot. For the left leg, phase 0 gives thigh -80 and knee 138; phase 0.25
            // gives thigh -96 and knee 120.
            var bend = 120f + (18f * MathF.Max(0f, MathF.Cos(a)));
            // The foot undoes the sum of thigh and knee plus 5 degrees, so its pitch against the
            // hips is constant. At phase 0 the left foot gets -(-80 + 138) + 5 = -53.
            p.Set(upper, swing, 0f, 0f).Set(lower, bend, 0f, 0f).Set(foot, -(swing + bend) + 5f, 0f, 0f);
        }

        Leg(HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot, phase, -80f);
        // Half a cycle behind the left leg, so the two alternate; the phase may pass 1 because it
        // only enters sine and cosine.
        Leg(HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot, phase + 0.5f, -70f);
        // The doubled phase gives one rise per step, two in each cycle.
        p.HipsOffset += new Vector3(0f, 0.012f * MathF.Cos(MathF.Tau * phase * 2f), 0f);
        return p;
    }

    /// <summary>Elbows and knees working in turn, the hips rolling a little.</summary>
    private static SoldierPose Crawl(SoldierPose p, float phase)
    {
        // Positive in the first half, when the left leg draws up, and negative in the second, when
        // the right one does. At zero the pose equals the prone base, so the crawl starts where
        // lying down ends.
        var s = MathF.Sin(MathF.Tau * phase);
        p.Turn(HumanBone.LeftUpperLeg, -20f * MathF.Max(0f, s), 0f, -10f * MathF.Max(0f, s)).Turn(HumanBone.LeftLowerLeg, 40f * MathF.Max(0f, s), 0f, 0f);
        p.Turn(HumanBone.RightUpperLeg, -20f * MathF.Max(0f, -s), 0f, 10f * MathF.Max(0f, -s)).Turn(HumanBone.RightLowerLeg, 40f * MathF.Max(0f, -s), 0f, 0f);
        // Overwrites the hips instead of turning them, so ProneTilt must be repeated here or the
        // body would stand up out of the prone pose.
        p[HumanBone.Hips] = Quat.Euler(ProneTilt, s * 4f, s * 3f);
        p.HipsOffset += new Vector3(0f, 0f, 0.03f * s);
        return p;
    }

    private static SoldierPose Tread(SoldierPose p, float phase)
    {
        // One sine drives both legs in opposition: at phase 0.25 the left thigh is at -5 with the
        // knee at 60, the right at -45 with the knee at 20.
        var s = MathF.Sin(MathF.Tau * phase);
        p.Set(HumanBone.LeftUpperLeg, -25f + (20f * s), 0f, -8f).Set(HumanBone.LeftLowerLeg, 40f + (20f * s), 0f, 0f);
        p.Set(HumanBone.RightUpperLeg, -25f - (20f * s), 0f, 8f).Set(HumanBone.RightLowerLeg, 40f - (20f * s), 0f, 0f);
        p.HipsOffset += new Vector3(0f, 0.02f * s, 0f);
        return p;
    }

    /// <summary>A breaststroke: the body along the water, arms sweeping out and back, legs kicking.</summary>
    private static SoldierPose Stroke(float phase)
    {
        var p = new SoldierPose();
        var s = MathF.Sin(MathF.Tau * phase);
        var c = MathF.Cos(MathF.Tau * phase);
        // The 70 degree tilt lays the body along the water; spine, chest, neck and head take back
        // 61 of it, so the face looks nearly ahead.
        p[HumanBone.Hips] = Quat.Euler(70f, 0f, 0f);
        p.HipsOffset = new Vector3(0f, -0.55f, -0.3f);
        p.Set(HumanBone.Spine, -8f, 0f, 0f).Set(HumanBone.Chest, -8f, 0f, 0f).Set(HumanBone.Neck, -25f, 0f, 0f).Set(HumanBone.Head, -20f, 0f, 0f);
        // Runs from 110 at phase 0 to 10 at phase 0.5. Scaled by 0.6 and mirrored in sign, it
        // spreads the arms by 66 degrees down to 6.
        var sweep = 60f + (50f * c);
        p.Set(HumanBone.LeftUpperArm, -150f + (30f * s), 0f, -sweep * 0.6f).Set(HumanBone.LeftLowerArm, -30f - (30f * MathF.Max(0f, s)), 0f, 0f);
        p.Set(HumanBone.RightUpperArm, -150f + (30f * s), 0f, sweep * 0.6f).Set(HumanBone.RightLowerArm, -30f - (30f * MathF.Max(0f, s)), 0f, 0f);
        // Zero for the first half, while the elbows bend, then peaks at phase 0.75 with both knees
        // at 90. The legs move together, unlike in Tread.
        var kick = MathF.Max(0f, -s);
        p.Set(HumanBone.LeftUpperLeg, -8f - (30f * kick), 0f, -10f - (15f * kick)).Set(HumanBone.LeftLowerLeg, 10f + (80f * kick), 0f, 0f).Set(HumanBone.LeftFoot, 40f, 0f, 0f);
        p.Set(HumanBone.RightUpperLeg, -8f - (30f * kick), 0f, 10f + (15f * kick)).Set(HumanBone.RightLowerLeg, 10f + (80f * kick), 0f, 0f).Set(HumanBone.RightFoot, 40f, 0f, 0f);
        return p;
    }
}
