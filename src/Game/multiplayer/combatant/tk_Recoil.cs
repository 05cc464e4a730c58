using System.Numerics;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// Turns the camera pivot up while the gun in hand fires, and back to rest when it stops. The kick after a pause
/// starts from the gun's amount only once the pivot is back at rest: a pivot still turned up reads back near 360
/// degrees, so the next shot kicks straight to the maximum. Players know the feel; it stays.
/// </summary>
public sealed class tk_Recoil : tk_KitComponent
{
    public float MaxRecoil = 5f;
    public Transform? m_Transform;
    public Vector3 RecoilRot;
    public float Recoil;
    public tk_GunManager? GunManager;
    public float RecoilSpeed = 2f;

    /// <summary>The gun the pivot follows when there is no gun manager (demo rigs and tests).</summary>
    public tk_Gun? Gun;

    protected override void OnStarted()
    {
        var pivot = new GameObject("Recoil");
        pivot.Transform.SetParent(Transform.Parent, false);
        pivot.Transform.SetLocalPositionAndRotation(Transform.LocalPosition, Transform.LocalRotation);
        Transform.SetParent(pivot.Transform, false);
        Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        m_Transform = pivot.Transform;
        RecoilRot = pivot.Transform.LocalEulerAngles;
        if (GunManager == null)
        {
            GunManager = GetComponentInChildren<tk_GunManager>(true);
        }
    }

    public void SetRecoil(float amount, float speed)
    {
        Recoil = Math.Clamp(Recoil + amount, 0f, MaxRecoil);
        RecoilSpeed = speed;
    }

    public override void OnUpdate()
    {
        var gun = GunManager != null ? GunManager.GetCurrentWeapon() : Gun;
        if (m_Transform == null || gun == null)
        {
            return;
        }

        var t = Math.Clamp(Time.DeltaTime * RecoilSpeed, 0f, 1f);
        if (gun.isFiring)
        {
            m_Transform.LocalRotation = Quaternion.Slerp(m_Transform.LocalRotation, Quat.Euler(-Recoil, 0f, 0f), t);
        }
        else
        {
            m_Transform.LocalRotation = Quaternion.Slerp(m_Transform.LocalRotation, Quat.Euler(RecoilRot), t);
            Recoil = Quat.Wrap360(m_Transform.LocalEulerAngles.X);
        }
    }
}
