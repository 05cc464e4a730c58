using Skirmish.Game.Player;
using Skirmish.Platform;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Weapons;

/// <summary>The drawn weapon darkens when something stands between it and the sun, so it does not glow in the shade.</summary>
public sealed partial class WeaponView
{
    /// <summary>The weapon model takes the inventory's shade tint in shadow.</summary>
    public bool shadeWeapon = true;

    /// <summary>The scene says when the weapon is in shade (<see cref="inShade"/>); no line test against the sun.</summary>
    public bool manualShadingMode;

    /// <summary>Seconds between two line tests against the sun.</summary>
    public float updateInterval = 0.25f;

    /// <summary>How quickly the tint eases to its target, per second.</summary>
    public float shadeSpeed = 4f;

    /// <summary>How far towards the sun the line test looks, metres.</summary>
    public float shadeTestDistance = 200f;

    /// <summary>The weapon is in shade (the last line test was blocked, or set by the scene in manual mode).</summary>
    public bool inShade;

    /// <summary>The tint the weapon's materials carry now (white in full light).</summary>
    public Color shadeTint = Color.White;

    private readonly List<(MeshRenderer Renderer, Color Base)> _shaded = new();
    private bool _shadedGathered;
    private float _nextShadeTest = float.NegativeInfinity;

    private int ShadeMask => weapon!.bulletMask & ~(1 << PlayerCharacter.ViewModelLayer) & ~(1 << LayerNames.Water);

    private void UpdateShading(float now, float dt)
    {
        var inventory = weapon!.inventory;
        if (!shadeWeapon || inventory == null)
        {
            return;
        }

        if (!manualShadingMode && now >= _nextShadeTest)
        {
            _nextShadeTest = now + MathF.Max(0.01f, updateInterval);
            inShade = SunBlocked(inventory.sunLightObj);
        }

        var target = inShade ? inventory.shadeColor : Color.White;
        var next = Color.Lerp(shadeTint, target, dt * shadeSpeed);
        if (next == shadeTint && _shadedGathered)
        {
            return;
        }

        shadeTint = next;
        ApplyShadeTint();
    }

    /// <summary>True when the line from the weapon towards <paramref name="sun"/> hits the world.</summary>
    private bool SunBlocked(Light? sun)
    {
        if (sun == null || !sun.IsActiveAndEnabled)
        {
            return false;
        }

        // A directional light shines along its forward axis: the sun lies the other way.
        var from = (weapon!.weaponModel ?? Transform).Position;
        return Physics.Raycast(from, -sun.Transform.Forward, shadeTestDistance, ShadeMask, QueryTriggers.Ignore);
    }

    private void ApplyShadeTint()
    {
        if (!_shadedGathered)
        {
            GatherShadedRenderers();
        }

        foreach (var (r, baseColor) in _shaded)
        {
            if (r != null)
            {
                var m = r.Material;
                m.Color = new Color(baseColor.R * shadeTint.R, baseColor.G * shadeTint.G, baseColor.B * shadeTint.B, m.Color.A);
            }
        }
    }

    // The lit parts of the model keep their own colours; the tint multiplies them. Flashes and the light cone glow.
    private void GatherShadedRenderers()
    {
        _shadedGathered = true;
        var root = weapon!.weaponModel ?? Transform;
        foreach (var r in root.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r == muzzleFlash || r == weapon.lightConeMesh || r.SharedMaterial.Unlit || r.SharedMaterial.Blend != BlendMode.Opaque)
            {
                continue;
            }

            _shaded.Add((r, r.SharedMaterial.Color));
        }
    }
}
