/*
 * Turns a key press or a touch button into a thrown marker that is paid for from one of two
 * counters. OnUpdate polls the keys and OnKit answers the button; both check the remaining count
 * before calling Throw, which does the spending, spawning, pushing and sound. The soldier's class
 * is read once at start and decides which keys work.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Input;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// The local soldier's markers: H throws a medical one (support classes), J an ammunition one (assault classes);
/// the touch kit button throws a medical one where the class allows and any left, else an ammunition one.
/// </summary>
public sealed class tk_ThrowKits : tk_KitComponent
{
    public Key MedKitKey = Key.H;

    public Key AmmoKey = Key.J;

    /// <summary>Name of the marker template.</summary>
    public string Kit = "KitMarker";

    public Transform? InstancePoint;

    public AudioClip? SpawnSound;

    public int MedkitAmount = 3;

    public int AmmoKitAmount = 3;

    public float ForceImpulse = 500f;

    public string MedKitMsn = "Medkit";

    public string AmmoKitMsn = "AmmoKit";

    public PlayerClass m_class;

    protected override void OnStarted() => m_class = tk_RoomMenu.PlayerClass;

    private bool ThrowsMedical => m_class is PlayerClass.Support or PlayerClass.Engineer;

    private bool ThrowsAmmo => m_class is PlayerClass.Assault or PlayerClass.Recon;

    public override void OnUpdate()
    {
        // H and J typed into a chat message must not throw anything.
        if (tk_GameData.Instance.isChating)
        {
            return;
        }

        if (Input.GetKeyDown(MedKitKey) && ThrowsMedical && MedkitAmount > 0)
        {
            Throw(KitType.Medit);
        }
        else if (Input.GetKeyDown(AmmoKey) && ThrowsAmmo && AmmoKitAmount > 0)
        {
            Throw(KitType.Ammo);
        }
    }

    /// <summary>The touch kit button.</summary>
    public void OnKit()
    {
        // The button's ammunition branch asks only for stock, not class: a support soldier with 0
        // medical markers left throws an ammunition one here.
        if (ThrowsMedical && MedkitAmount > 0)
        {
            Throw(KitType.Medit);
        }
        else if (AmmoKitAmount > 0)
        {
            Throw(KitType.Ammo);
        }
    }

    /// <summary>
    /// The caller must already have found the matching count above zero, since it is lowered here
    /// without a check.
    /// </summary>
    private void Throw(KitType type)
    {
        if (type == KitType.Medit)
        {
            MedkitAmount--;
        }
        else
        {
            AmmoKitAmount--;
        }

        var at = InstancePoint == null ? Transform.Position : InstancePoint.Position;
        var forward = Transform.Forward;
        // The callback stamps the kind and its label onto the new object; a template without
        // tk_CallEventKit is still spawned and thrown.
        var marker = Templates.Instantiate(Kit, at, Quaternion.Identity, null, go =>
        {
            var call = go.GetComponent<tk_CallEventKit>();
            if (call != null)
            {
                call.m_type = type;
                call.m_text = type == KitType.Medit ? MedKitMsn : AmmoKitMsn;
            }
        });
        if (marker != null)
        {
            var body = marker.GetComponent<Rigidbody>();
            if (body != null)
            {
                // The push follows the soldier's facing, even when InstancePoint supplies the
                // starting position.
                body.AddForce(forward * ForceImpulse);
            }
        }

        if (SpawnSound is not null)
        {
            AudioSource.PlayClipAtPoint(SpawnSound, Transform.Position, 1f);
        }
    }
}
