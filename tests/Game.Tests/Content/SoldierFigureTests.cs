/*
 * Checks the soldier figure that SoldierFigure.Build assembles: its bones, tagged body parts, gun
 * hold, clips and scale. Soldier builds the figure, and tests that need an exact pose turn its
 * animator off and use Pose to freeze a clip at a chosen time. Bone positions are then read
 * straight from the rig, without stepping the host. Tests that raycast or expect an object to be
 * destroyed do step it first. A host must be created before a figure in every test.
 */
using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Content;

public class SoldierFigureTests
{
    /// <summary>
    /// Passing animate as false leaves the bones free for Pose, since a running animator would be a
    /// second writer of the same transforms.
    /// </summary>
    private static SoldierFigure Soldier(WeaponModel? weapon = WeaponModel.AK47, float height = 1.8f, bool animate = true)
    {
        var go = new GameObject("Soldier");
        return SoldierFigure.Build(go, SoldierLook.Enemy, weapon, height, animate: animate);
    }

    /// <summary>Holds a clip at one time on a figure built without an animator.</summary>
    private static void Pose(SoldierFigure figure, string clip, float time)
    {
        // The player is reused when present, so a test can pose the same figure several times.
        var player = figure.GameObject.GetComponent<ClipPlayer>();
        if (player == null)
        {
            player = figure.GameObject.AddComponent<ClipPlayer>();
        }

        // A clip is added only on its first use, and later calls pick up the state that already
        // exists.
        var state = player.HasClip(clip) ? player[clip]! : player.AddClip(figure.Clips[clip]);
        player.Play(clip);
        // Zero speed keeps the clip from moving on by itself. Time is set after Play so that the
        // requested moment is the one sampled, and Sample writes the pose at once.
        state.Speed = 0f;
        state.Time = time;
        player.Sample();
    }

    [Fact]
    public void The_figure_has_every_bone_and_every_body_part_tagged_on_the_soldier_layer()
    {
        using var host = new HeadlessHost();
        var figure = Soldier();
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            // The transform's name must equal the enum member's name, because FindDeep looks bones
            // up by that text.
            var t = figure.Rig.GetBoneTransform(bone);
            Assert.True(t != null, $"no {bone}");
            Assert.Equal(bone.ToString(), t!.Name);
        }

        // The loop below only proves that each listed part exists; equal counts also rule out
        // extra parts.
        Assert.Equal(SoldierFigure.PartLayout.Count, figure.BodyParts.Count);
        foreach (var (name, bone, kind) in SoldierFigure.PartLayout)
        {
            var part = figure.Part(name);
            Assert.True(part != null, $"no body part {name}");
            Assert.Equal(kind, part!.Kind);
            Assert.Equal("BodyPart", part.GameObject.Tag);
            Assert.Equal(LayerNames.Soldier, part.GameObject.Layer);
            // Being a direct child of the bone is what makes the collider follow the animation.
            Assert.Same(figure.Rig.GetBoneTransform(bone), part.Transform.Parent);
            Assert.Single(part.GameObject.GetComponents<Collider>());
        }

        // Bones are still found by name even though a body part is also called "Head".
        Assert.Same(figure.Rig.GetBoneTransform(HumanBone.Head), figure.Transform.FindDeep("Head"));
    }

    [Theory]
    [InlineData(1.70f, "Head")]
    [InlineData(1.25f, "Torso")]
    [InlineData(0.92f, "Pelvis")]
    [InlineData(0.25f, "LeftLegLower")]
    public void A_level_shot_at_the_standing_figure_hits_the_part_at_that_height(float height, string expected)
    {
        using var host = new HeadlessHost();
        var figure = Soldier(animate: false);
        figure.Transform.Rotation = Quat.Euler(0f, 180f, 0f); // facing the shooter at -Z
        host.Step(2);
        // At x = 0 a low ray would pass between the legs. The figure is turned to face -Z, which
        // puts its left leg on the +X side.
        var x = expected == "LeftLegLower" ? 0.09f : 0f;
        // The mask limits the ray to the soldier layer, so only body parts can answer it.
        Assert.True(Physics.Raycast(new Vector3(x, height, -5f), Vector3.UnitZ, out var hit, 10f, 1 << LayerNames.Soldier));
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal("BodyPart", hit.Collider.GameObject.Tag);
    }

    [Theory]
    [InlineData(WeaponModel.AK47)]
    [InlineData(WeaponModel.M4)]
    [InlineData(WeaponModel.MP5)]
    [InlineData(WeaponModel.Shotgun)]
    [InlineData(WeaponModel.Sniper)]
    [InlineData(WeaponModel.M1911)]
    public void Aiming_points_the_gun_ahead_at_eye_height_with_the_left_hand_on_its_grip(WeaponModel weapon)
    {
        using var host = new HeadlessHost();
        var figure = Soldier(weapon, animate: false);
        Pose(figure, SoldierClips.Aim, 0f);
        var gun = figure.Gun!;
        Assert.Same(figure.GunMount, gun.Transform.Parent);
        // The chain is right hand, then mount, then gun, so the gun moves with the hand.
        Assert.Same(figure.Rig.GetBoneTransform(HumanBone.RightHand), figure.GunMount.Parent);
        // A dot product of 0.97 allows the barrel to stray about 14 degrees from straight ahead.
        Assert.True(Vector3.Dot(gun.Transform.Forward, Vector3.UnitZ) > 0.97f, $"gun forward {gun.Transform.Forward}");
        Assert.InRange(gun.Muzzle!.Position.Y, 1.35f, 1.7f);

        // The hand bone's origin is not the palm, so the point is moved along the hand's own -Y
        // axis by PalmDrop scaled to the 1.8 m default height.
        var palm = figure.Rig.GetBoneTransform(HumanBone.LeftHand)!.TransformPoint(new Vector3(0f, -SoldierHold.PalmDrop * 1.8f, 0f));
        var reach = Vector3.Distance(palm, gun.LeftHandGrip!.Position);
        Assert.True(reach < 0.09f, $"left hand {reach:0.000} m from the grip");
    }

    /// <summary>
    /// Pairs every clip with five times in seconds. The last, 5 s, is where the death clips are
    /// expected to have finished falling.
    /// </summary>
    public static TheoryData<string, float> ClipTimes()
    {
        var data = new TheoryData<string, float>();
        foreach (var name in SoldierClips.Names)
        {
            foreach (var t in new[] { 0f, 0.11f, 0.37f, 0.8f, 5f })
            {
                data.Add(name, t);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ClipTimes))]
    public void Every_clip_gives_a_finite_pose_with_the_figure_on_the_ground(string clip, float time)
    {
        using var host = new HeadlessHost();
        var figure = Soldier(animate: false);
        Pose(figure, clip, time);
        // This tracks the origins of the bones, not the mesh surface, which is why the allowed
        // band reaches up to 0.45 m.
        var lowest = float.MaxValue;
        foreach (var (bone, t) in figure.Rig.Bones())
        {
            var p = t.Position;
            var q = t.Rotation;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{clip} {bone} at {p}");
            Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), $"{clip} {bone} turned {q}");
            // A rotation must stay a unit quaternion, as a drifting length would distort whatever
            // hangs from the bone.
            Assert.InRange(q.Length(), 0.999f, 1.001f);
            lowest = MathF.Min(lowest, p.Y);
        }

        // Nothing sinks through the ground, and something stays near it.
        Assert.InRange(lowest, -0.08f, 0.45f);
        var head = figure.Rig.GetBoneTransform(HumanBone.Head)!.Position.Y;
        // Death clips are checked for head height only at 5 s, because at earlier times the body
        // may be anywhere in its fall. Other clips must keep the head at standing height
        // throughout.
        if (clip.StartsWith("Death", StringComparison.Ordinal) && time >= 5f)
        {
            Assert.True(head < 0.5f, $"{clip} ends with the head at {head:0.00} m");
        }
        else if (!clip.StartsWith("Death", StringComparison.Ordinal))
        {
            Assert.InRange(head, 1.35f, 1.7f);
        }
    }

    [Fact]
    public void Looping_clips_end_where_they_start_and_one_shots_do_not_loop()
    {
        using var host = new HeadlessHost();
        var clips = SoldierClips.Create(WeaponModel.AK47);
        foreach (var name in new[] { SoldierClips.Idle, SoldierClips.Walk, SoldierClips.Run, SoldierClips.Aim })
        {
            Assert.True(clips[name].IsLooping, name);
        }

        foreach (var name in SoldierClips.Hits.Concat(SoldierClips.Deaths).Append(SoldierClips.Fire))
        {
            Assert.False(clips[name].IsLooping, name);
        }

        var figure = Soldier(animate: false);
        foreach (var name in new[] { SoldierClips.Walk, SoldierClips.Run })
        {
            Pose(figure, name, 0f);
            var start = figure.Rig.GetBoneTransform(HumanBone.LeftFoot)!.Position;
            // The sample is taken just short of the end, since a looping clip read at its full
            // length could wrap to the start and match trivially.
            Pose(figure, name, figure.Clips[name].Length - 1e-4f);
            Assert.True(Vector3.Distance(start, figure.Rig.GetBoneTransform(HumanBone.LeftFoot)!.Position) < 0.02f, name);
            // A clip with no motion would pass the check above, so a quarter of the way through
            // the foot must have moved by more than 0.1 m.
            Pose(figure, name, figure.Clips[name].Length * 0.25f);
            var stepped = figure.Rig.GetBoneTransform(HumanBone.LeftFoot)!.Position;
            Assert.True(Vector3.Distance(start, stepped) > 0.1f, $"{name}: the foot moves during the stride");
        }
    }

    [Fact]
    public void Arming_swaps_the_model_and_the_hold_and_a_taller_figure_scales()
    {
        using var host = new HeadlessHost();
        var figure = Soldier(WeaponModel.AK47);
        var first = figure.Gun!;
        Assert.Equal(WeaponModel.AK47, figure.Clips.Weapon);
        var pistol = figure.Arm(WeaponModel.M1911)!;
        // The old gun is compared with null only after a step, which gives its destruction time to
        // take effect.
        host.Step(1);
        // The variable still holds a reference; engine objects compare equal to null once
        // destroyed, so the operator is used here and not Assert.Null.
        Assert.True(first == null, "the old model is gone");
        Assert.Equal(WeaponModel.M1911, pistol.Kind);
        Assert.Equal(WeaponModel.M1911, figure.Clips.Weapon);
        Assert.Same(figure.Animator!.Controller, SoldierAnimator.For(WeaponModel.M1911).Controller);
        // Arming with null disarms the soldier, and the mount must be empty as soon as the call
        // returns, as no step follows.
        Assert.Null(figure.Arm(null));
        Assert.Empty(figure.GunMount.Children);

        var tall = Soldier(height: 2.0f, animate: false);
        Pose(tall, SoldierClips.Idle, 0f);
        // The scale is 2.0 / 1.8, about 1.11, so a head at 1.6 m on a standard figure would sit
        // near 1.78 m here.
        Assert.InRange(tall.Rig.GetBoneTransform(HumanBone.Head)!.Position.Y, 1.6f, 1.9f);
        Assert.Equal(2.0f, tall.Clips.Height);
    }

    [Fact]
    public void A_bad_height_warns_and_builds_a_standard_figure()
    {
        using var host = new HeadlessHost();
        // NaN makes every ordered comparison false, so a plain "less than or equal to zero" test
        // would let it through.
        var figure = Soldier(height: float.NaN, animate: false);
        Assert.Equal(1.8f, figure.Height);
        Assert.True(Log.Contains(LogLevel.Warning, "A soldier height of NaN is not usable; building at 1.8 m."));
    }
}
