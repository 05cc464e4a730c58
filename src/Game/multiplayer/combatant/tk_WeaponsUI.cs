/*
 * Each frame reads the gun in hand from the gun manager and writes its rounds and clips to two
 * labels. The labels share one color, which eases toward the normal or low color instead of
 * jumping. With no gun in hand the update stops early, so both labels keep their last text.
 */
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>The ammunition counter: rounds and clips of the gun in hand, turning red when the magazine runs low.</summary>
public sealed class tk_WeaponsUI : tk_KitComponent
{
    public Color AmmoNormal = new(1f, 1f, 1f, 1f);

    public Color AmmoLow = new(0.8f, 0f, 0f, 1f);

    public int isLowBullet = 5;

    public int isLowBulletSniper = 1;

    public Text? AmmoTextUI;

    public Text? ClipText;

    public IAmmoGun? CurrentGun;

    /// <summary>The gun manager; found on this object when unset.</summary>
    public IGunInHand? GManager;

    public int BulletLeft;

    public int Clips;

    /// <summary>
    /// Kept between frames as the starting point of the fade; its zero alpha makes the counter fade
    /// in from transparent.
    /// </summary>
    public Color m_color = new(0f, 0f, 0f, 0f);

    protected override void OnStarted()
    {
        if (GManager is null)
        {
            GManager = GetComponent<IGunInHand>();
        }
    }

    public override void OnUpdate()
    {
        // The second test catches a destroyed component, which a plain null check through the
        // interface does not see.
        CurrentGun = GManager is null || (GManager is Component c && c == null) ? null : GManager.CurrentAmmoGun;
        if (CurrentGun is null)
        {
            return;
        }

        BulletLeft = CurrentGun.bulletsLeft;
        Clips = CurrentGun.numberOfClips;
        var kind = CurrentGun.Kind;
        if (kind is { } type)
        {
            // The limits are inclusive: a pistol turns red at 5 rounds, a shotgun at 1. Grenades
            // and knives stay normal.
            var low = type switch
            {
                GunType.Machinegun or GunType.Pistol or GunType.Burst => BulletLeft <= isLowBullet,
                GunType.Sniper or GunType.Shotgun => BulletLeft <= isLowBulletSniper,
                _ => false,
            };
            m_color = Color.Lerp(m_color, low ? AmmoLow : AmmoNormal, Time.DeltaTime * 8f);
        }

        var knife = kind == GunType.Knife;
        if (AmmoTextUI != null)
        {
            AmmoTextUI.Value = knife ? "--" : BulletLeft.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
            AmmoTextUI.Color = m_color;
        }

        if (ClipText != null)
        {
            ClipText.Value = knife ? "/ --" : string.Format(System.Globalization.CultureInfo.InvariantCulture, "/ {0}", Clips.ToString("F0", System.Globalization.CultureInfo.InvariantCulture));
            ClipText.Color = m_color;
        }
    }
}
