using System.Numerics;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>A crate flying to a marker; where it lands it leaves its kit and shakes what stands near.</summary>
public sealed class tk_AirInstance : tk_KitComponent
{
    public Vector3 m_Position;

    public float m_speed = 100f;

    public bool InfoRecive;

    public string MedKit = "DropMedKit";

    public string AmmoKit = "DropAmmoKit";

    public string? ImpactEffect;

    public AudioClip? ImpactSound;

    public float m_Radius = 7f;

    public bool AlredyShake;

    public int m_type;

    /// <summary>The name the kit takes on every peer.</summary>
    public string KitName = string.Empty;

    public void SetUp(Vector3 target, float speed, int type, string kitName)
    {
        m_Position = target;
        m_speed = speed;
        m_type = type;
        KitName = kitName;
        InfoRecive = true;
    }

    public override void OnUpdate()
    {
        if (!InfoRecive)
        {
            return;
        }

        var f = Math.Clamp(m_speed * Math.Clamp(2.2f * Time.DeltaTime, 0f, 1f), 0f, 1f);
        var p = Transform.Position;
        Transform.Position = p + ((m_Position - p) * f);
        if (Vector3.Distance(Transform.Position, m_Position) > 0.02f)
        {
            return;
        }

        InfoRecive = false;
        var at = Transform.Position;
        var name = KitName;
        Templates.Instantiate(m_type == 1 ? AmmoKit : MedKit, at, Quaternion.Identity, null, go =>
        {
            var kit = go.GetComponent<tk_KitBase>();
            if (kit != null)
            {
                kit.DropName = name;
            }
        });
        if (ImpactEffect is not null)
        {
            Templates.Instantiate(ImpactEffect, at, Quaternion.Identity);
        }

        if (ImpactSound is not null)
        {
            AudioSource.PlayClipAtPoint(ImpactSound, at, 1f);
        }

        if (!AlredyShake)
        {
            AlredyShake = true;
            foreach (var c in Physics.OverlapSphere(at, m_Radius))
            {
                var receiver = c.GetComponentInParent<IShakeReceiver>();
                if (receiver != null)
                {
                    receiver.SendShake(3f);
                }
            }
        }

        Destroy(GameObject);
    }
}
