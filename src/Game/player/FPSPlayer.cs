using Skirmish.Platform;
using Skirmish.Platform.Audio;

namespace Skirmish.Game.Player;

/// <summary>
/// The career player's vitals and the one entry for all damage. This holds what movement and the camera need
/// (hit points, aiming, the restart flag); pain feedback, healing, pickups and the loss sequence build on it.
/// </summary>
[RunOrder(RunOrders.Player)]
public sealed class FPSPlayer : Behaviour
{
    public float hitPoints = 100f;
    public float maximumHitPoints = 100f;
    public bool invulnerable;
    public bool showHpUnderZero = true;
    public float timeLastDamaged;

    /// <summary>The player is aiming; movement, camera and weapons follow it.</summary>
    public bool zoomed;

    /// <summary>A map restart is under way: input freezes.</summary>
    public bool restarting;

    public bool removePrefabRoot = true;

    public FPSRigidBodyWalker? FPSWalkerComponent;

    public AudioClip? jumpfx;
    public AudioClip? catchBreath;
    public AudioClip? gasp;

    /// <summary>How many times <see cref="Die"/> ran this life (it must run once).</summary>
    public int deathCount { get; private set; }

    /// <summary>The last damage taken and who dealt it, for the HUD and for tests.</summary>
    public float lastDamage { get; private set; }

    public Transform? lastAttacker { get; private set; }

    protected override void OnCreated() => FPSWalkerComponent = GameObject.GetComponent<FPSRigidBodyWalker>();

    public void ApplyDamage(float damage, Transform? attacker, bool isMeleeAttack)
    {
        if (hitPoints < 1f)
        {
            if (!showHpUnderZero)
            {
                hitPoints = 0f;
            }

            return;
        }

        timeLastDamaged = Time.TimeSinceStart;
        lastDamage = damage;
        lastAttacker = attacker;
        if (!invulnerable)
        {
            hitPoints -= damage;
        }

        if (hitPoints < 1f)
        {
            Die();
        }
    }

    /// <summary>Ends the life once: later calls in the same life do nothing.</summary>
    public void Die()
    {
        if (deathCount > 0)
        {
            return;
        }

        deathCount++;
        if (FPSWalkerComponent != null)
        {
            FPSWalkerComponent.inputX = 0f;
            FPSWalkerComponent.inputY = 0f;
            FPSWalkerComponent.cancelSprint = true;
        }
    }

    /// <summary>Stops the player for a map restart; the level fade reloads the scene.</summary>
    public void RestartMap()
    {
        Time.TimeScale = 1f;
        restarting = true;
        if (FPSWalkerComponent != null)
        {
            FPSWalkerComponent.inputX = 0f;
            FPSWalkerComponent.inputY = 0f;
            FPSWalkerComponent.cancelSprint = true;
        }
    }
}
