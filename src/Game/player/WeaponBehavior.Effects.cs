using System.Collections;
using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Player;

/// <summary>What the weapon shows and sounds besides the shot: tracers, barrel smoke, the flashlight, its animations.</summary>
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
    public ParticleSystem? barrelSmoke;

    /// <summary>Times the barrel started smoking.</summary>
    public int barrelSmokes;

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

    private WeaponEffects? Effects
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

    /// <summary>A tracer from the muzzle toward where the pellet went.</summary>
    private void Tracer(Vector3 aimPoint, bool thirdPerson)
    {
        var fx = Effects;
        if (fx == null)
        {
            return;
        }

        var from = muzzle != null ? muzzle.Position : cameraTransform!.Position;
        var toTarget = aimPoint - from;
        var dir = toTarget.LengthSquared() > 1e-6f ? Vector3.Normalize(toTarget) : cameraTransform!.Forward;
        fx.BulletTracers(dir, from, thirdPerson ? tracerDistTp : tracerDist, tracerSwimDist, true);
    }

    private void BarrelSmokeCheck()
    {
        // Each further shot of a long string starts the wait again, so the smoke comes once the shooting stops.
        if (useBarrelSmoke && barrelSmoke != null && barrelSmokeShots > 0 && bulletsJustFired >= barrelSmokeShots)
        {
            StopSequence("BarrelSmoke");
            StartSequence("BarrelSmoke", BarrelSmoke());
        }
    }

    /// <summary>After a long string the barrel smokes for a moment, unless the player sprints or fires again.</summary>
    private IEnumerator BarrelSmoke()
    {
        yield return Wait.Seconds(0.45f);
        var smoke = barrelSmoke;
        if (smoke == null)
        {
            yield break;
        }

        var started = Time.TimeSinceStart;
        var lastShot = shootStartTime;
        barrelSmokes++;
        var carry = 0f;
        while (Time.TimeSinceStart - started < barrelSmokeDuration)
        {
            if (shootStartTime != lastShot || (walker != null && walker.canRun && walker.moving))
            {
                yield break;
            }

            if (muzzle != null)
            {
                smoke.Transform.Position = muzzle.Position + (muzzle.Forward * smokeForward);
            }

            carry += smoke.EmissionRate * Time.DeltaTime;
            var n = (int)carry;
            if (n > 0)
            {
                smoke.Emit(n);
                carry -= n;
            }

            yield return null;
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
