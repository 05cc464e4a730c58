using System.Collections;
using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Weapons;

/// <summary>
/// The weapon's settings for what its view shows (tracers, barrel smoke), and what it drives itself: the flashlight and
/// its animations, whose settled state the trigger and the fire-mode switch wait for.
/// </summary>
public sealed partial class WeaponBehavior
{
    /// <summary>The rig's impact, mark and tracer effects (found on first use when not set).</summary>
    public WeaponEffects? WeaponEffectsComponent;

    public bool useTracers = true;
    public float tracerDist = 1.5f;
    public float tracerSwimDist = 2f;
    public float tracerDistTp = 0.5f;

    public bool useBarrelSmoke = true;

    /// <summary>Shots in one string before the barrel smokes.</summary>
    public int barrelSmokeShots = 6;
    public float smokeForward = 0.15f;
    public float barrelSmokeDuration = 0.35f;

    public bool useLight;
    public bool useZoomSwitch;
    public bool lightOn;
    public MeshRenderer? lightConeMesh;
    public Light? spotLight;
    public Light? pointLight;
    public AudioClip? flashlightSnd;

    /// <summary>The weapon model's own animation controller ("Fire", "Reload", "Ready", "Neutral" …).</summary>
    public Animator? WeaponAnimationComponent;

    /// <summary>The shotgun's pump ("Pump").</summary>
    public Animator? ShotgunModelAnim;

    /// <summary>The last trigger given to the weapon's animation controller.</summary>
    public string lastWeaponAnim = string.Empty;

    private bool _effectsLooked;

    /// <summary>The source of the weapon's longer sounds (draws, reloads): paused while time stands still.</summary>
    public AudioSource? EffectsSource => _otherSource;

    internal WeaponEffects? Effects
    {
        get
        {
            if (WeaponEffectsComponent == null && !_effectsLooked)
            {
                _effectsLooked = true;
                WeaponEffectsComponent = WeaponEffects.Find();
            }

            return WeaponEffectsComponent;
        }
    }

    /// <summary>Gives the weapon's animation controller a trigger it knows.</summary>
    public void WeaponAnim(string trigger)
    {
        lastWeaponAnim = trigger;
        var anim = WeaponAnimationComponent;
        if (anim != null && anim.HasParameter(trigger))
        {
            anim.SetTrigger(trigger);
        }
    }

    /// <summary>How far through its move the weapon must be before a dry click or a fire-mode change.</summary>
    public const float SettledFraction = 0.65f;

    /// <summary>
    /// The weapon is back in its idle (a looping state, not a one-off move such as a shot or a reload) and has played
    /// past <paramref name="fraction"/> of it; the idle keeps counting, so it stays past once it got there.
    /// A weapon without an animation controller is always settled.
    /// </summary>
    public bool IdleAnimPast(float fraction)
    {
        var anim = WeaponAnimationComponent;
        if (anim == null || anim.Controller is null || !anim.IsActiveAndEnabled || anim.LayerCount == 0)
        {
            return true;
        }

        var info = anim.GetCurrentStateInfo(0);
        return !anim.IsInTransition(0) && info.Loop && info.NormalizedTime > fraction;
    }

    /// <summary>Gives the body model a trigger it knows.</summary>
    private void BodyAnim(string trigger)
    {
        var anim = PlayerModelAnim;
        if (anim != null && anim.HasParameter(trigger))
        {
            anim.SetTrigger(trigger);
        }
    }

    private void FlashlightInput()
    {
        if (!useLight || input == null)
        {
            return;
        }

        if (input.flashlightPress || (useZoomSwitch && input.zoomPress))
        {
            lightOn = !lightOn;
            Play(_otherSource, flashlightSnd ?? noammoSnd);
            ApplyFlashlight();
        }
    }

    /// <summary>Shows the cone and the lights as <see cref="lightOn"/> says.</summary>
    public void ApplyFlashlight() => ShowFlashlight(useLight && lightOn);

    /// <summary>Hides the flashlight (the weapon is put away); its switch stays as it was.</summary>
    public void FlashlightOff() => ShowFlashlight(false);

    private void ShowFlashlight(bool on)
    {
        if (lightConeMesh != null)
        {
            lightConeMesh.Enabled = on;
        }

        if (spotLight != null)
        {
            spotLight.Enabled = on;
        }

        if (pointLight != null)
        {
            pointLight.Enabled = on;
        }
    }

    private void PlayCamera(string clip, float speed)
    {
        if (cameraAnimation != null && cameraAnimation[clip] is { } state)
        {
            state.Speed = speed;
            cameraAnimation.Play(clip, fromStart: true);
        }
    }
}
