using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// Aim assistance: once an enemy has stayed under the crosshair for <see cref="WaitToFireTime"/> seconds, the gun
/// in hand fires by itself. Team-mates, players and bots alike, are never fired at.
/// </summary>
public sealed class tk_AutoWeaponFire : tk_KitComponent
{
    public float WaitToFireTime = 1f;
    public float ViewRange = 50f;
    public float SniperRangeMultiplier = 3f;
    public GameObject? BarUI;
    public Image? BarImage;
    public Camera? PlayerCamera;
    public bool HitSome;
    public float waitTime;
    public float LastOverTime;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        tk_EventHandler.OnLocalPlayerDeath += OnLocalPlayerDeath;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        tk_EventHandler.OnLocalPlayerDeath -= OnLocalPlayerDeath;
    }

    /// <summary>The local soldier is in the match: its eye casts the ray, from an empty bar.</summary>
    public void TakeSoldier(Camera camera)
    {
        PlayerCamera = camera;
        OnLocalPlayerDeath();
    }

    /// <summary>Asked by the gun in hand each tick: fire now?</summary>
    public bool ShouldFire(tk_Gun gun)
    {
        if (PlayerCamera == null)
        {
            return false;
        }

        var range = gun.Info.Type switch
        {
            GunType.Knife => 3f,
            GunType.Grenade => 0f,
            GunType.Sniper => ViewRange * SniperRangeMultiplier,
            _ => ViewRange,
        };
        if (range <= 0f)
        {
            return false;
        }

        var eye = PlayerCamera.Transform;
        if (!Physics.Raycast(eye.Position, eye.Forward, out var hit, range, Physics.DefaultRaycastLayers, QueryTriggers.Ignore)
            || !(hit.GameObject.CompareTag("BodyPart") || hit.GameObject.CompareTag("AI")))
        {
            Reset();
            return false;
        }

        if (LocalShooter.TeamMode && GunTargets.Of(hit.GameObject) is { } target
            && target.TargetTeam == LocalShooter.Current.Team)
        {
            return false;
        }

        HitSome = true;
        if (waitTime >= WaitToFireTime)
        {
            ShowBar(false, 0f);
            LastOverTime = Time.TimeSinceStart;
            return true;
        }

        waitTime = Math.Min(waitTime + Time.DeltaTime, WaitToFireTime);
        ShowBar(true, waitTime / WaitToFireTime);
        return false;
    }

    /// <summary>The local soldier died: the bar goes.</summary>
    public void OnLocalPlayerDeath()
    {
        HitSome = false;
        waitTime = 0f;
        ShowBar(false, 0f);
    }

    private void Reset()
    {
        if (!HitSome || Time.TimeSinceStart - LastOverTime <= 0.22f)
        {
            return;
        }

        HitSome = false;
        waitTime = 0f;
        ShowBar(false, 0f);
    }

    private void ShowBar(bool show, float fill)
    {
        if (BarUI != null)
        {
            BarUI.SetActive(show);
        }

        if (BarImage != null)
        {
            BarImage.FillAmount = fill;
        }
    }
}
