using Skirmish.Game.Enemies;
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Scenes.Demos.Enemies;

/// <summary>
/// A stand-in for the career player on the soldiers' test range: a capsule on the player's body layer that takes
/// the soldiers' fire, with a stance, lean and weapon state the range sets by hand.
/// </summary>
public sealed class PlayerDummy : Behaviour, IPlayerTarget
{
    public float hitPoints = 100f;
    public bool invulnerable;
    public bool crouched;
    public bool prone;
    public bool sprinting;
    public float leanAmt;
    public Transform? leanObject;
    public float dropTime = -10f;
    public float shootStartTime = -10f;
    public bool silentShots;
    public bool meleeWeapon;

    /// <summary>Every hit taken, in order.</summary>
    public readonly List<(float Damage, Transform? Attacker, bool Melee)> Hits = new();

    /// <summary>Every slow-motion request, by length.</summary>
    public readonly List<float> BulletTimes = new();

    private CharacterController? _capsule;

    public bool Dead => hitPoints < 1f;

    public Collider? Capsule => _capsule;

    public float CapsuleHeight => _capsule != null ? _capsule.Height : 2f;

    public bool Crouched => crouched;

    public bool Prone => prone;

    public bool Sprinting => sprinting;

    public float LeanAmt => leanAmt;

    public Transform? LeanObject => leanObject;

    public float DropTime => dropTime;

    public float WeaponShootStartTime => shootStartTime;

    public bool WeaponSilentShots => silentShots;

    public bool WeaponIsMelee => meleeWeapon;

    /// <summary>Makes the stand-in: a 2 m capsule whose centre stands 1 m above <paramref name="feet"/>.</summary>
    public static PlayerDummy Create(System.Numerics.Vector3 feet, float yaw = 0f)
    {
        var go = new GameObject("Player") { Tag = "Player", Layer = LayerNames.PlayerBody };
        go.Transform.Position = feet + new System.Numerics.Vector3(0f, 1f, 0f);
        go.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
        var capsule = go.AddComponent<CharacterController>();
        capsule.Height = 2f;
        capsule.Radius = 0.4f;
        var dummy = go.AddComponent<PlayerDummy>();
        dummy._capsule = capsule;
        return dummy;
    }

    /// <summary>Marks a shot of the dummy's weapon now, as the soldiers would hear it.</summary>
    public void Fire() => shootStartTime = Time.TimeSinceStart;

    public void ApplyDamage(float damage, Transform? attacker, bool isMeleeAttack)
    {
        if (Dead)
        {
            return;
        }

        Hits.Add((damage, attacker, isMeleeAttack));
        if (!invulnerable)
        {
            hitPoints -= damage;
        }
    }

    public void ActivateBulletTime(float duration) => BulletTimes.Add(duration);
}
