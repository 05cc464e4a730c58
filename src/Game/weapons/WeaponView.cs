using System.Collections;
using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Weapons;

/// <summary>
/// What shows a weapon's shots: the muzzle flash and its light, the spent cases, the tracers, the barrel smoke, and
/// the model's shade. It decides nothing: the weapon (<see cref="WeaponBehavior"/>) fires, counts its rounds and
/// deals its damage the same with or without a view, and tells the view what happened.
/// </summary>
[RunOrder(RunOrders.WeaponLogic)]
public sealed partial class WeaponView : Behaviour
{
    /// <summary>The weapon shown.</summary>
    public WeaponBehavior? weapon;

    public MeshRenderer? muzzleFlash;
    public Light? muzzleLight;
    public ParticleSystem? muzzleSmoke;

    /// <summary>The body's gun faces the view: its flash and cases show in the third-person view (the body sets it).</summary>
    public bool muzzActive = true;

    /// <summary>The ejection port on the model, and the body's (handed over by the body model).</summary>
    public Transform? shellEjectPosition;
    public Transform? shellEjectPositionTP;

    public ParticleSystem? barrelSmoke;

    /// <summary>The flash's turn and brightness: its own sequence, so what is drawn never moves the weapon's spread.</summary>
    public RandomSource random = new(0xF1A5);

    /// <summary>How many muzzle flashes were shown.</summary>
    public int muzzleFlashes;

    /// <summary>How many cases were ejected.</summary>
    public int shellsEjected;

    /// <summary>Times the barrel started smoking.</summary>
    public int barrelSmokes;

    private float _muzzleAlpha;
    private float _muzzleLightTime = -10f;
    private Color? _flashColor;

    /// <summary>The weapon in the hands fired a round: the flash, a case, and smoke after a long string.</summary>
    public void ShotFired()
    {
        ShowMuzzleFlash();
        if (weapon!.spawnShell)
        {
            SpawnShell();
        }

        BarrelSmokeCheck();
    }

    protected override void OnFrame()
    {
        var w = weapon;
        if (Time.TimeScale <= 0f || w == null || w.inventory == null || w.inventory.CurrentWeaponBehaviorComponent != w)
        {
            return;
        }

        var now = Time.TimeSinceStart;
        UpdateMuzzleFlash(now);
        UpdateShading(now, Time.DeltaTime);
    }

    private void ShowMuzzleFlash()
    {
        muzzleFlashes++;
        var cameraControl = weapon!.cameraControl;
        if (!muzzActive && cameraControl != null && cameraControl.thirdPersonActive)
        {
            return;
        }

        if (muzzleFlash != null)
        {
            muzzleFlash.Enabled = true;
            TintFlashForWater();
            _muzzleAlpha = random.Range(0.4f, 0.5f) * 2f;
            muzzleFlash.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, random.Range(0f, MathF.Tau));
            SetFlashAlpha(_muzzleAlpha);
        }

        if (muzzleLight != null)
        {
            muzzleLight.Enabled = true;
            muzzleLight.Intensity = weapon.muzzleLightIntensity;
            _muzzleLightTime = Time.TimeSinceStart;
        }

        if (muzzleSmoke != null)
        {
            muzzleSmoke.Emit(2);
        }
    }

    private void UpdateMuzzleFlash(float now)
    {
        if (muzzleFlash != null && muzzleFlash.Enabled)
        {
            _muzzleAlpha -= weapon!.muzzleFlashReduction * Time.DeltaTime;
            if (_muzzleAlpha <= 0f)
            {
                muzzleFlash.Enabled = false;
            }
            else
            {
                SetFlashAlpha(_muzzleAlpha);
            }
        }

        if (muzzleLight != null && muzzleLight.Enabled && now - _muzzleLightTime > 0.1f)
        {
            muzzleLight.Intensity = MathF.Max(0f, muzzleLight.Intensity - (100f * Time.DeltaTime));
            if (muzzleLight.Intensity <= 0f)
            {
                muzzleLight.Enabled = false;
            }
        }
    }

    public void HideMuzzleFlash()
    {
        if (muzzleFlash != null)
        {
            muzzleFlash.Enabled = false;
        }

        if (muzzleLight != null)
        {
            muzzleLight.Enabled = false;
        }
    }

    // Under water the flash takes the inventory's water colour; in air it keeps its own.
    private void TintFlashForWater()
    {
        if (muzzleFlash == null || muzzleFlash.Material is not { } m)
        {
            return;
        }

        _flashColor ??= m.Color;
        var cameraControl = weapon!.cameraControl;
        var inventory = weapon.inventory;
        var underwater = cameraControl != null && cameraControl.viewUnderwater && inventory != null;
        var c = underwater ? inventory!.waterMuzzleFlashColor : _flashColor.Value;
        m.Color = new Color(c.R, c.G, c.B, m.Color.A);
    }

    private void SetFlashAlpha(float a)
    {
        if (muzzleFlash != null && muzzleFlash.Material is { } m)
        {
            var c = m.Color;
            m.Color = new Color(c.R, c.G, c.B, Mathx.Clamp01(a));
        }
    }

    /// <summary>Throws a case out of the ejection port (the body's port in the third-person view).</summary>
    private void SpawnShell()
    {
        var cameraControl = weapon!.cameraControl;
        var thirdPerson = cameraControl != null && cameraControl.thirdPersonActive;
        var port = thirdPerson && shellEjectPositionTP != null ? shellEjectPositionTP : shellEjectPosition;
        if (port == null || (thirdPerson && !muzzActive))
        {
            return;
        }

        shellsEjected++;
        ShellEjection.Spawn(weapon, port, thirdPerson, random);
    }

    /// <summary>A tracer from the muzzle toward where the pellet went.</summary>
    public void Tracer(Vector3 aimPoint, bool thirdPerson)
    {
        var w = weapon!;
        var fx = w.Effects;
        if (fx == null)
        {
            return;
        }

        var from = w.muzzle != null ? w.muzzle.Position : w.cameraTransform!.Position;
        var toTarget = aimPoint - from;
        var dir = toTarget.LengthSquared() > 1e-6f ? Vector3.Normalize(toTarget) : w.cameraTransform!.Forward;
        fx.BulletTracers(dir, from, thirdPerson ? w.tracerDistTp : w.tracerDist, w.tracerSwimDist, true);
    }

    private void BarrelSmokeCheck()
    {
        // Each further shot of a long string starts the wait again, so the smoke comes once the shooting stops.
        var w = weapon!;
        if (w.useBarrelSmoke && barrelSmoke != null && w.barrelSmokeShots > 0 && w.bulletsJustFired >= w.barrelSmokeShots)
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

        var w = weapon!;
        var started = Time.TimeSinceStart;
        var lastShot = w.shootStartTime;
        barrelSmokes++;
        var carry = 0f;
        while (Time.TimeSinceStart - started < w.barrelSmokeDuration)
        {
            if (w.shootStartTime != lastShot || (w.walker != null && w.walker.canRun && w.walker.moving))
            {
                yield break;
            }

            if (w.muzzle != null)
            {
                smoke.Transform.Position = w.muzzle.Position + (w.muzzle.Forward * w.smokeForward);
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
}
