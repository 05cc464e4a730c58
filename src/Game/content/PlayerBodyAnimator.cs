using Skirmish.Platform;
using Skirmish.Platform.Animation;

namespace Skirmish.Game.Content;

/// <summary>
/// The player body's animator controller. Base layer, by int "MoveState": 0 standing (float "ForwardSpeed" blends
/// idle, walk and walking backward), 1 sprinting, 2 crouched (same blend), 3 airborne, 4 and 5 swimming (float
/// "SwimBlend" from treading water to the stroke), 6 prone (idle, crawl, crawl backward), 7 dead; int
/// "ProneTransition" 1 lies down, 2 gets up, 3 gets up into the crouch. Torso layer 1 (upper body), by int
/// "ArmsState": 0 lowered, 1 raised, 2 firing, 3 reloading, 4 switching, 5 blocking; trigger "Fire" kicks the raised
/// weapon, "ReloadSingle" and "ReloadLast" restart the reload. Torso layer 2 (upper body): the melee blow
/// ("SwingLeft", "SwingRight", "Melee", "OffhandMelee"), the throw ("Pull", "Throw") and the bow draw ("BowPull",
/// released by "Release"). The other parameters the body sets ("MoveX", "MoveY", "StrafeAmt", "MoveDir",
/// "WeaponType", "ShotgunAnim", "OffhandMeleeBash") are there for its readers.
/// </summary>
public static class PlayerBodyAnimator
{
    public const int TorsoLayer = 1;
    public const int MeleeLayer = 2;

    public static readonly string[] Floats = ["MoveX", "MoveY", "StrafeAmt", "ForwardSpeed", "SwimBlend"];
    public static readonly string[] Ints = ["MoveDir", "MoveState", "ProneTransition", "WeaponType", "ArmsState"];
    public static readonly string[] Bools = ["ShotgunAnim", "OffhandMeleeBash"];
    public static readonly string[] Triggers = ["Pull", "Fire", "ReloadSingle", "ReloadLast", "SwingLeft", "SwingRight", "Melee", "OffhandMelee", "BowPull", "Throw", "Release", "Pump"];

    private static readonly Dictionary<(WeaponModel, float, float), AnimatorController> s_cache = new();
    private static readonly object s_gate = new();

    /// <summary>The shared controller for a weapon hold, body height and lie-down length, built once.</summary>
    public static AnimatorController For(WeaponModel weapon, float height = SoldierHold.ReferenceHeight, float proneTransitionLength = 0.7f)
    {
        lock (s_gate)
        {
            var key = (weapon, height, proneTransitionLength);
            if (!s_cache.TryGetValue(key, out var c))
            {
                c = Create(PlayerBodyClips.Create(weapon, height, proneTransitionLength));
                s_cache[key] = c;
            }

            return c;
        }
    }

    public static AnimatorController Create(SoldierClipSet clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        var c = new AnimatorController("Player Body");
        foreach (var f in Floats)
        {
            c.AddFloat(f);
        }

        foreach (var i in Ints)
        {
            c.AddInt(i);
        }

        foreach (var b in Bools)
        {
            c.AddBool(b);
        }

        foreach (var t in Triggers)
        {
            c.AddTrigger(t);
        }

        Base(c, clips);
        Torso(c, clips);
        Melee(c, clips);
        return c;
    }

    private static BlendTree Moves(string name, AnimationClip back, AnimationClip idle, AnimationClip forward) =>
        new BlendTree(name, BlendTreeType.Simple1D, "ForwardSpeed").AddChild(back, -1f).AddChild(idle, 0f).AddChild(forward, 1f);

    private static void Base(AnimatorController c, SoldierClipSet clips)
    {
        var layer = c.BaseLayer;
        var stand = layer.AddState("Stand", Moves("Stand Moves", clips[PlayerBodyClips.WalkBack], clips.Idle, clips.Walk));
        var sprint = layer.AddState("Sprint", clips.Run);
        var crouch = layer.AddState("Crouch", Moves("Crouch Moves", clips[PlayerBodyClips.CrouchBack], clips[PlayerBodyClips.CrouchIdle], clips[PlayerBodyClips.CrouchWalk]));
        var air = layer.AddState("Airborne", clips[PlayerBodyClips.Airborne]);
        var swim = new BlendTree("Swim", BlendTreeType.Simple1D, "SwimBlend").AddChild(clips[PlayerBodyClips.SwimIdle], 0f).AddChild(clips[PlayerBodyClips.SwimStroke], 1f);
        var swimming = layer.AddState("Swim", swim);
        var swimAim = layer.AddState("SwimAim", clips[PlayerBodyClips.SwimIdle]);
        var prone = layer.AddState("Prone", Moves("Prone Moves", clips[PlayerBodyClips.ProneBack], clips[PlayerBodyClips.ProneIdle], clips[PlayerBodyClips.ProneCrawl]));
        var dead = layer.AddState("Dead", clips[SoldierClips.DeathBackward]);
        dead.Tag = "Dead";
        layer.DefaultState = stand;

        AnimatorState[] byMoveState = [stand, sprint, crouch, air, swimming, swimAim, prone, dead];
        for (var i = 0; i < byMoveState.Length; i++)
        {
            var t = layer.AddAnyStateTransition(byMoveState[i]).WhenEquals("MoveState", i).WhenEquals("ProneTransition", 0).WithDuration(i == 7 ? 0.1f : 0.2f);
            t.CanTransitionToSelf = false;
        }

        // The transitions play through whatever movement state is set meanwhile.
        (string Clip, int Value)[] transitions = [(PlayerBodyClips.ProneDown, 1), (PlayerBodyClips.ProneUp, 2), (PlayerBodyClips.ProneUpCrouch, 3)];
        foreach (var (clip, value) in transitions)
        {
            var s = layer.AddState(clip, clips[clip]);
            layer.AddAnyStateTransition(s).WhenEquals("ProneTransition", value).WithDuration(0.1f);
        }
    }

    private static void Torso(AnimatorController c, SoldierClipSet clips)
    {
        var layer = c.AddLayer("Torso", 0f, AnimatorLayerBlendingMode.Override, AvatarMask.UpperBody());
        var lowered = layer.AddState("Lowered", clips[PlayerBodyClips.ArmsLowered]);
        var raised = layer.AddState("Raised", clips[PlayerBodyClips.ArmsRaised]);
        var firing = layer.AddState("Firing", clips[PlayerBodyClips.ArmsRaised]);
        var reload = layer.AddState("Reload", clips[PlayerBodyClips.ArmsReload]);
        var switching = layer.AddState("Switch", clips[PlayerBodyClips.ArmsSwitch]);
        var block = layer.AddState("Block", clips[PlayerBodyClips.ArmsRaised]);
        var kick = layer.AddState("Fire", clips[PlayerBodyClips.ArmsFire]);
        layer.DefaultState = lowered;

        AnimatorState[] byArmsState = [lowered, raised, firing, reload, switching, block];
        for (var i = 0; i < byArmsState.Length; i++)
        {
            layer.AddAnyStateTransition(byArmsState[i]).WhenEquals("ArmsState", i).WithDuration(i == 2 ? 0.05f : 0.15f);
        }

        // Each shot kicks the raised weapon; it settles back into whatever arm pose is set.
        layer.AddAnyStateTransition(kick).When("Fire").WithDuration(0.03f).CanTransitionToSelf = true;
        kick.AddExitTransition(raised, 1f, 0.1f).WhenEquals("ArmsState", 1);
        kick.AddExitTransition(firing, 1f, 0.1f).WhenEquals("ArmsState", 2);
        kick.AddExitTransition(lowered, 1f, 0.2f);
        foreach (var t in new[] { "ReloadSingle", "ReloadLast" })
        {
            layer.AddAnyStateTransition(reload).When(t).WithDuration(0.1f).CanTransitionToSelf = true;
        }
    }

    private static void Melee(AnimatorController c, SoldierClipSet clips)
    {
        var layer = c.AddLayer("Melee", 0f, AnimatorLayerBlendingMode.Override, AvatarMask.UpperBody());
        var idle = layer.AddState("Ready", clips[PlayerBodyClips.ArmsRaised]);
        var blow = layer.AddState("Blow", clips[PlayerBodyClips.ArmsBlow]);
        var toss = layer.AddState("Throw", clips[PlayerBodyClips.ArmsThrow]);
        var draw = layer.AddState("Draw", clips[PlayerBodyClips.ArmsDraw]);
        layer.DefaultState = idle;
        foreach (var t in new[] { "SwingLeft", "SwingRight", "Melee", "OffhandMelee" })
        {
            layer.AddAnyStateTransition(blow).When(t).WithDuration(0.04f).CanTransitionToSelf = true;
        }

        foreach (var t in new[] { "Pull", "Throw" })
        {
            layer.AddAnyStateTransition(toss).When(t).WithDuration(0.05f).CanTransitionToSelf = true;
        }

        layer.AddAnyStateTransition(draw).When("BowPull").WithDuration(0.1f);
        draw.AddTransition(idle).When("Release").WithDuration(0.1f);
        blow.AddExitTransition(idle, 1f, 0.1f);
        toss.AddExitTransition(idle, 1f, 0.15f);
    }
}
