using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Animation;

namespace Skirmish.Game.Scenes.Player;

/// <summary>
/// The player rig's animation: the view bob (idle breathing, walking and sprinting strides with a footfall at each
/// step) and the camera's own kicks for jumping and landing. Positions are metres, angles small per-frame pushes.
/// </summary>
public static class PlayerClips
{
    public static AnimatorController BobController(Footsteps? footsteps)
    {
        var c = new AnimatorController("View Bob").AddBool("Idle", true).AddBool("Walking").AddBool("Sprinting");
        var idle = c.BaseLayer.AddState("Idle", Bob("IdleBob", 3f, 0.004f, 0.01f, null));
        var walk = c.BaseLayer.AddState("Walking", Bob("WalkBob", 0.9f, 0.035f, 0.05f, footsteps));
        var sprint = c.BaseLayer.AddState("Sprinting", Bob("SprintBob", 0.6f, 0.06f, 0.09f, footsteps));
        c.BaseLayer.DefaultState = idle;
        foreach (var (state, flag) in new[] { (idle, "Idle"), (walk, "Walking"), (sprint, "Sprinting") })
        {
            c.BaseLayer.AddAnyStateTransition(state).When(flag).WithDuration(0.2f);
        }

        return c;
    }

    /// <summary>One stride cycle: the head dips at each footfall and sways to the side of the planted foot.</summary>
    private static AnimationClip Bob(string name, float length, float height, float angle, Footsteps? footsteps)
    {
        var clip = new AnimationClip(name, length) { WrapMode = WrapMode.Loop };
        var q = length / 4f;
        clip.AddVector3<CamAndWeapAnims>(
            string.Empty,
            "camPosAnim",
            (c, v) => c.camPosAnim = v,
            AnimationCurve.Smooth((0f, 0f), (q, height * 0.6f), (2 * q, 0f), (3 * q, -height * 0.6f), (length, 0f)),
            AnimationCurve.Smooth((0f, 0f), (q, -height), (2 * q, 0f), (3 * q, -height), (length, 0f)),
            null);
        clip.AddVector3<CamAndWeapAnims>(
            string.Empty,
            "camAngleAnim",
            (c, v) => c.camAngleAnim = v,
            AnimationCurve.Smooth((0f, 0f), (q, angle * 0.5f), (2 * q, 0f), (3 * q, -angle * 0.5f), (length, 0f)),
            AnimationCurve.Smooth((0f, 0f), (q, -angle), (2 * q, 0f), (3 * q, -angle), (length, 0f)),
            AnimationCurve.Smooth((0f, 0f), (q, angle * 0.6f), (2 * q, 0f), (3 * q, -angle * 0.6f), (length, 0f)));
        clip.AddVector3<CamAndWeapAnims>(
            string.Empty,
            "weapPosAnim",
            (c, v) => c.weapPosAnim = v,
            AnimationCurve.Smooth((0f, 0f), (q, height * 0.3f), (2 * q, 0f), (3 * q, -height * 0.3f), (length, 0f)),
            AnimationCurve.Smooth((0f, 0f), (q, -height * 0.5f), (2 * q, 0f), (3 * q, -height * 0.5f), (length, 0f)),
            null);

        // The weapon nods with each step and swings a touch toward the planted foot.
        clip.AddVector3<CamAndWeapAnims>(
            string.Empty,
            "weapAngleAnim",
            (c, v) => c.weapAngleAnim = v,
            AnimationCurve.Smooth((0f, 0f), (q, angle * 0.4f), (2 * q, 0f), (3 * q, -angle * 0.4f), (length, 0f)),
            AnimationCurve.Smooth((0f, 0f), (q, angle * 0.3f), (2 * q, 0f), (3 * q, angle * 0.3f), (length, 0f)),
            null);
        if (footsteps != null)
        {
            clip.AddEvent(q, "Footfall", (_, _) => Footfall(footsteps));
            clip.AddEvent(3 * q, "Footfall", (_, _) => Footfall(footsteps));
        }

        return clip;
    }

    private static void Footfall(Footsteps footsteps)
    {
        if (footsteps != null)
        {
            footsteps.Footfall();
        }
    }

    /// <summary>
    /// The weapon pivot's jump and land kicks: "WeaponJump" tips the weapon up as the player leaves the ground,
    /// "WeaponLand" dips it on touching down; both settle back to rest.
    /// </summary>
    public static AnimatorController PivotController()
    {
        var c = new AnimatorController("Weapon Pivot").AddTrigger(WeaponPivot.JumpTrigger).AddTrigger(WeaponPivot.LandTrigger);
        var rest = new AnimationClip("PivotRest", 0.5f) { WrapMode = WrapMode.Loop };
        rest.AddVector3<WeaponPivot>(string.Empty, "animOffsetTarg", (p, v) => p.animOffsetTarg = v, AnimationCurve.Constant(0f, 0.5f, 0f), null, null);
        var jump = new AnimationClip("PivotJump", 0.5f);
        jump.AddVector3<WeaponPivot>(string.Empty, "animOffsetTarg", (p, v) => p.animOffsetTarg = v, AnimationCurve.Smooth((0f, 0f), (0.12f, -0.7f), (0.5f, 0f)), null, null);
        var land = new AnimationClip("PivotLand", 0.45f);
        land.AddVector3<WeaponPivot>(string.Empty, "animOffsetTarg", (p, v) => p.animOffsetTarg = v, AnimationCurve.Smooth((0f, 0f), (0.08f, 1f), (0.45f, 0f)), null, null);
        var layer = c.BaseLayer;
        var idle = layer.AddState("Rest", rest);
        var up = layer.AddState("Jump", jump);
        var down = layer.AddState("Land", land);
        layer.DefaultState = idle;
        layer.AddAnyStateTransition(up).When(WeaponPivot.JumpTrigger).WithDuration(0.05f).CanTransitionToSelf = true;
        layer.AddAnyStateTransition(down).When(WeaponPivot.LandTrigger).WithDuration(0.05f).CanTransitionToSelf = true;
        up.AddExitTransition(idle, 1f, 0.05f);
        down.AddExitTransition(idle, 1f, 0.05f);
        return c;
    }

    /// <summary>"CamJump": a slight lift of the view; "CamLand": a dip and recovery.</summary>
    public static void AddCameraClips(ClipPlayer player)
    {
        var jump = new AnimationClip("CamJump", 0.45f);
        jump.AddVector3<CameraControl>(
            string.Empty,
            "CameraAnglesAnim",
            (c, v) => c.CameraAnglesAnim = v,
            AnimationCurve.Smooth((0f, 0f), (0.12f, -0.08f), (0.45f, 0f)),
            null,
            AnimationCurve.Smooth((0f, 0f), (0.15f, 0.03f), (0.45f, 0f)));
        player.AddClip(jump);

        var land = new AnimationClip("CamLand", 0.5f);
        land.AddVector3<CameraControl>(
            string.Empty,
            "CameraAnglesAnim",
            (c, v) => c.CameraAnglesAnim = v,
            AnimationCurve.Smooth((0f, 0f), (0.08f, 0.22f), (0.5f, 0f)),
            null,
            AnimationCurve.Smooth((0f, 0f), (0.1f, -0.05f), (0.5f, 0f)));
        player.AddClip(land);
        AddWeaponCameraClips(player);
    }

    /// <summary>
    /// The camera's moves for the weapon: "CamIdle" (at rest), "CamSwitch" (a nod while the guns change hands),
    /// "CamMeleeSwingLeft"/"CamMeleeSwingRight" (the view follows a slash across), and the reloads, "CamReloadPistol",
    /// "CamReloadAK47", "CamReloadMP5" and "CamReloadSingle" (a look down at the gun and back).
    /// The values are per-frame pushes (pitch down, yaw right, roll) the camera settles back from.
    /// </summary>
    public static void AddWeaponCameraClips(ClipPlayer player)
    {
        player.AddClip(Kick("CamIdle", 0.25f));
        player.AddClip(Kick("CamSwitch", 0.6f, (0.12f, new(0.2f, 0.03f, 0.12f)), (0.3f, new(0.08f, 0f, -0.05f))));
        player.AddClip(Swing("CamMeleeSwingLeft", -1f));
        player.AddClip(Swing("CamMeleeSwingRight", 1f));
        player.AddClip(Kick("CamReloadPistol", 1.1f, (0.2f, new(0.09f, -0.03f, 0.1f)), (0.55f, new(0.03f, 0.02f, -0.05f)), (0.8f, new(-0.05f, 0f, 0f))));
        player.AddClip(Kick("CamReloadAK47", 1.5f, (0.25f, new(0.1f, 0.05f, 0.16f)), (0.75f, new(0.04f, -0.03f, -0.1f)), (1.05f, new(-0.08f, 0f, 0.02f))));
        player.AddClip(Kick("CamReloadMP5", 1.4f, (0.25f, new(0.08f, -0.04f, -0.12f)), (0.7f, new(0.03f, 0.03f, 0.08f)), (0.95f, new(-0.07f, 0f, 0f))));
        player.AddClip(Kick("CamReloadSingle", 0.6f, (0.15f, new(0.06f, 0.02f, 0.06f)), (0.35f, new(-0.03f, 0f, -0.03f))));
    }

    // A slash sweeps the view across (side -1 to the left, 1 to the right) with a roll into it and a dip at the hit.
    private static AnimationClip Swing(string name, float side) =>
        Kick(name, 0.55f, (0.1f, new(-0.06f, -0.2f * side, -0.1f * side)), (0.25f, new(0.15f, 0.7f * side, 0.35f * side)), (0.4f, new(0.03f, -0.15f * side, -0.1f * side)));

    // A camera move from rest through the given pushes back to rest, so it ends without leaving a push behind.
    private static AnimationClip Kick(string name, float length, params (float Time, Vector3 Push)[] keys)
    {
        var clip = new AnimationClip(name, length);
        AnimationCurve Axis(Func<Vector3, float> pick)
        {
            var pts = new (float, float)[keys.Length + 2];
            pts[0] = (0f, 0f);
            for (var i = 0; i < keys.Length; i++)
            {
                pts[i + 1] = (keys[i].Time, pick(keys[i].Push));
            }

            pts[^1] = (length, 0f);
            return AnimationCurve.Smooth(pts);
        }

        clip.AddVector3<CameraControl>(string.Empty, "CameraAnglesAnim", (c, v) => c.CameraAnglesAnim = v, Axis(v => v.X), Axis(v => v.Y), Axis(v => v.Z));
        return clip;
    }
}
