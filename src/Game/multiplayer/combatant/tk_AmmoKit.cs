using Skirmish.Platform.Audio;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>Bullets, clips and projectiles for the gun in hand; taken whether or not the soldier needs them.</summary>
public sealed class tk_AmmoKit : tk_KitBase
{
    public int Bullets = 30;

    public int Clips = 3;

    public int Projectiles = 2;

    public AudioClip? PickSound;

    public bool Ready => Taken;

    protected override string NoManagerMessage => "need to have a ItemManager in the scena";

    protected override void Touched(Collider other)
    {
        if (!Taken)
        {
            Taken = true;
            tk_EventHandler.OnAmmo(Bullets, Clips, Projectiles);
            if (PickSound is not null)
            {
                AudioSource.PlayClipAtPoint(PickSound, Transform.Position, 1f);
            }
        }

        Remove();
    }
}
