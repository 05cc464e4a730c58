using System.Collections;
using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Frontend;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Navigation;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Enemies;

/// <summary>
/// A soldier's hit points. A hit turns the soldier on whoever hurt it; the killing hit counts the kill for the
/// career level once, stops the soldier's mind and gun, and lets the body fall as a ragdoll or swaps it for a
/// prepared dead body.
/// </summary>
public sealed class CharacterDamage : Behaviour
{
    /// <summary>Raised once, at death.</summary>
    public event Action? onDie;

    public AI? AIComponent;
    public RemoveBody? RemoveBodyComponent;
    public float hitPoints = 100f;
    /// <summary>
    /// Copied from hitPoints on each enable; it is the baseline for the 65 percent test in
    /// ApplyDamage, which is skipped when this is zero or less.
    /// </summary>
    public float initialHitPoints;
    public float attackForce = 2.75f;

    /// <summary>Template name of the gun dropped on death.</summary>
    public string? gunItem;

    /// <summary>The gun model in the soldier's hand.</summary>
    public GameObject? gunObj;

    public GameObject? gunInst;
    public Vector3 gunItemRotation = new(0f, 180f, 180f);
    public List<Rigidbody> bodies = new();

    /// <summary>The figure's jointed fall, used when the soldier has no rigid bodies of its own.</summary>
    public Ragdoll? ragdoll;

    /// <summary>Off: a soldier without rigid bodies plays its fall animation (or swaps for its dead body) instead.</summary>
    public bool useRagdoll = true;

    /// <summary>Newton-seconds per unit of <see cref="attackForce"/> given to the ragdoll part a killing shot hits.</summary>
    public float ragdollImpulse = 8f;

    /// <summary>The body part the last hit landed on (set by its <see cref="LocationDamage"/>), for the ragdoll's push.</summary>
    public Transform? lastHitPart;

    public bool ragdollActive;
    public bool ragdollState;

    /// <summary>Template name of the dead body used when there is no ragdoll.</summary>
    public string? deadReplacement;

    public GameObject? dead;
    public AudioClip? dieSound;
    /// <summary>
    /// When set, and the soldier has a parent, Die destroys the parent object instead of only the
    /// soldier's own.
    /// </summary>
    public bool notParent;
    public bool removeBody;
    public float bodyStayTime = 15f;
    /// <summary>
    /// Seconds before the dropped gun is destroyed; zero or a negative value sets no timer.
    /// </summary>
    public float gunStayTime = -1f;
    public float sloMoDeathChance;
    public float sloMoDeathTime = 0.9f;
    public bool sloMoBackstab = true;
    public float sloMoBackstabTime = 0.9f;
    /// <summary>
    /// This and the next field hold the last hit's origin and direction, because the pushes are
    /// worked out after ApplyDamage has stored them, in the ragdoll case after a wait.
    /// </summary>
    public Vector3 attackerPos2;
    public Vector3 attackDir2;
    public Transform? myTransform;
    public bool explosionCheck;
    public int raymask = EnemyLayers.RayMask;

    /// <summary>
    /// The ragdoll part that took the killing hit, kept for ApplyForce; null means a death that was
    /// not an explosion gives no push.
    /// </summary>
    private Rigidbody? _hitBody;

    public bool IsDead => hitPoints <= 0f;

    protected override void OnEnabled()
    {
        myTransform = Transform;
        RemoveBodyComponent = GameObject.GetComponent<RemoveBody>();
        if (removeBody && RemoveBodyComponent != null)
        {
            // It must not clear away a living soldier.
            RemoveBodyComponent.Enabled = false;
        }

        if (AIComponent == null)
        {
            AIComponent = GameObject.GetComponent<AI>();
        }

        initialHitPoints = hitPoints;
        bodies.Clear();
        bodies.AddRange(GameObject.GetComponentsInChildren<Rigidbody>(true));
        if (ragdoll == null)
        {
            ragdoll = GameObject.GetComponentInChildren<Ragdoll>(true);
        }
    }

    /// <summary>Falls as jointed bodies: its own rigid bodies, or else the figure's ragdoll.</summary>
    public bool HasRagdoll => bodies.Count > 1 || UsesFigureRagdoll;

    private bool UsesFigureRagdoll => bodies.Count <= 1 && useRagdoll && ragdoll != null && string.IsNullOrEmpty(deadReplacement);

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion, Rigidbody? hitBody = null, float bodyForce = 0f)
    {
        // Dead already: a second hit in the same frame must not count the kill again.
        if (hitPoints <= 0f)
        {
            return;
        }

        var ai = AIComponent;
        var player = ai != null ? ai.FPSWalker : null;
        if (ai != null && !ai.damaged && !ai.huntPlayer && initialHitPoints > 0f && hitPoints / initialHitPoints < 0.65f && attacker != null && !isExplosion)
        {
            if (isPlayer)
            {
                if (!ai.ignoreFriendlyFire && ai.playerTransform != null)
                {
                    ai.target = ai.playerTransform;
                    ai.targetEyeHeight = player != null ? player.CapsuleHeight * 0.25f : 0f;
                    ai.playerAttacked = true;
                    ai.TargetAIComponent = null;
                    ai.damaged = true;
                }
            }
            else
            {
                var other = attacker.GameObject.GetComponentInParent<AI>();
                if (other != null && other != ai && other.factionNum != ai.factionNum)
                {
                    ai.TargetAIComponent = other;
                    ai.target = other.Transform;
                    ai.targetEyeHeight = other.eyeHeight;
                    ai.damaged = true;
                }
            }
        }

        if (hitPoints - damage <= 0f)
        {
            hitPoints = 0f;
        }
        else if (isPlayer && ai != null && ai.playerIsBehind && player != null && player.WeaponIsMelee)
        {
            hitPoints -= 32f * damage;
            if (sloMoBackstab)
            {
                player.ActivateBulletTime(sloMoBackstabTime);
            }

            if (hitPoints < 0f)
            {
                hitPoints = 0f;
            }
        }
        else
        {
            hitPoints -= damage;
        }

        attackDir2 = attackDir;
        attackerPos2 = attackerPos;
        explosionCheck = isExplosion;
        if (ai != null)
        {
            ai.attackedTime = Time.TimeSinceStart;
        }

        if (hitPoints > 0f)
        {
            var reacting = Animator();
            if (reacting != null && reacting.HasParameter(SoldierAnimator.Hit))
            {
                reacting.SetInteger(SoldierAnimator.HitDirection, SoldierAnimator.HitDirectionFrom(Transform.Forward, attackDir));
                reacting.SetTrigger(SoldierAnimator.Hit);
            }

            return;
        }

        GameManager.Instance.DeadEnemiesCounter++;
        onDie?.Invoke();
        if (ai != null && ai.vocalFx != null)
        {
            ai.vocalFx.Stop();
        }

        if (isPlayer && player != null && GameRandom.Value <= sloMoDeathChance)
        {
            player.ActivateBulletTime(sloMoDeathTime);
        }

        if (HasRagdoll)
        {
            if (!ragdollActive)
            {
                RagDollDie(hitBody, bodyForce);
            }
        }
        else
        {
            Die();
        }
    }

    public void RagDollDie(Rigidbody? hitBody, float bodyForce)
    {
        PlayDieSound();
        Unregister();
        var animator = Animator();
        if (animator != null)
        {
            animator.Enabled = false;
        }

        ragdollActive = true;
        var agent = GameObject.GetComponent<NavAgent>();
        var velocity = agent != null && agent.Enabled ? agent.Velocity : Vector3.Zero;
        StopMindAndGun();
        if (UsesFigureRagdoll)
        {
            // At once, from the pose the soldier had when the shot landed.
            var capsule = AIComponent != null && AIComponent.FPSWalker != null ? AIComponent.FPSWalker.Capsule : null;
            ragdoll!.Activate(velocity, capsule != null ? [capsule] : null);
        }

        // The part's own force is not used: the ragdoll takes the soldier's attackForce.
        _ = bodyForce;
        _hitBody = hitBody;
        StartSequence(nameof(ApplyForce), ApplyForce());
        if (RemoveBodyComponent != null)
        {
            RemoveBodyComponent.bodyStayTime = bodyStayTime;
            RemoveBodyComponent.Enabled = removeBody;
        }
    }

    public IEnumerator ApplyForce()
    {
        yield return Wait.Seconds(0.02f);
        if (UsesFigureRagdoll && ragdoll != null)
        {
            PushRagdoll(ragdoll);
        }
        else if (explosionCheck)
        {
            var origin = attackerPos2 - new Vector3(0f, 2.5f, 0f);
            foreach (var body in bodies)
            {
                if (body != null)
                {
                    body.AddForce(SafeNormal(body.Position - origin) * GameRandom.Range(2.5f, 4.5f), ForceMode.Impulse);
                }
            }
        }
        else if (_hitBody != null)
        {
            _hitBody.AddForce(attackDir2 * attackForce, ForceMode.Impulse);
        }

    }

    /// <summary>
    /// The killing hit's push: a blast throws every body away from below its centre; a shot pushes the part it hit,
    /// off its centre, so where the shot lands decides how the body folds.
    /// </summary>
    private void PushRagdoll(Ragdoll figure)
    {
        if (explosionCheck)
        {
            var origin = attackerPos2 - new Vector3(0f, 2.5f, 0f);
            foreach (var body in figure.Bodies)
            {
                if (body != null)
                {
                    body.AddForce(SafeNormal(body.Position - origin) * GameRandom.Range(2.5f, 4.5f), ForceMode.VelocityChange);
                }
            }

            return;
        }

        var dir = attackDir2.LengthSquared() > 1e-8f ? Vector3.Normalize(attackDir2) : Transform.Forward * -1f;
        var part = lastHitPart != null ? lastHitPart : null;
        var target = figure.BodyOf(part);
        var at = target != null ? target.Position : Transform.Position;

        // Where the shot entered: on the part's near side, along the line it came in on.
        var point = at - (dir * 0.08f);
        figure.Push(part, dir * (attackForce * ragdollImpulse), point);

        // And the body loses its balance the way the shot went, high on the chest, so a leg shot topples it too.
        var chest = figure.BodyOf(ChestBone());
        if (chest != null && chest != target)
        {
            figure.Push(chest.Transform, dir * (attackForce * ragdollImpulse * 0.5f), chest.Position + (Vector3.UnitY * 0.2f));
        }
    }

    private Transform? ChestBone()
    {
        var rig = GameObject.GetComponentInChildren<HumanoidRig>(true);
        return rig != null ? rig.GetBoneTransform(HumanBone.Chest) : null;
    }

    /// <summary>Death without a ragdoll: the prepared dead body takes the soldier's pose and falls.</summary>
    public void Die()
    {
        PlayDieSound();
        Unregister();
        StopMindAndGun();

        if (string.IsNullOrEmpty(deadReplacement))
        {
            // The soldier stays where it fell: its figure plays the fall away from the shot and stays down.
            var animator = Animator();
            if (animator != null && animator.HasParameter(SoldierAnimator.Dead))
            {
                var from = SoldierAnimator.HitDirectionFrom(Transform.Forward, attackDir2);
                // Directions 0 and 1 pass through and the rest become 2, so a direction of 3 gives
                // death type 2. It is set before Dead so the fall can be chosen by it.
                animator.SetInteger(SoldierAnimator.DeathType, from switch { 0 => 0, 1 => 1, _ => 2 });
                animator.SetBool(SoldierAnimator.Dead, true);
            }

            return;
        }

        var body = Templates.Instantiate(deadReplacement, Transform.Position, Transform.Rotation);
        if (body == null)
        {
            Log.Error($"Soldier '{Name}': dead body template '{deadReplacement}' is not registered; the soldier stays where it fell.");
            return;
        }

        // The soldier goes at the end of the frame; until then its parts must not stand in the body's way.
        foreach (var c in GameObject.GetComponentsInChildren<Collider>(true))
        {
            c.Enabled = false;
        }

        dead = body;
        // From here the field refers to the dead body's component, as the soldier's own goes with
        // the soldier.
        RemoveBodyComponent = body.GetComponent<RemoveBody>();
        CopyPose(Transform, body.Transform);
        var capsule = AIComponent != null && AIComponent.FPSWalker != null ? AIComponent.FPSWalker.Capsule : null;
        if (capsule != null)
        {
            // Keeps the corpse from blocking or shoving the player's capsule.
            foreach (var c in body.GetComponentsInChildren<Collider>(true))
            {
                Physics.IgnoreCollision(c, capsule);
            }
        }

        // Comes after the pose copy and after the soldier's colliders are off, so the cast inside
        // meets the new body where the old one was hit.
        PushDeadBody(body);

        if (RemoveBodyComponent != null)
        {
            RemoveBodyComponent.bodyStayTime = bodyStayTime;
            RemoveBodyComponent.Enabled = removeBody;
        }

        Destroy(notParent && Transform.Parent != null ? Transform.Parent.GameObject : GameObject);
    }

    protected override void OnFrame()
    {
        if (!HasRagdoll || ragdollActive == ragdollState)
        {
            return;
        }

        if (ragdollActive)
        {
            var animator = Animator();
            if (animator != null)
            {
                animator.Enabled = false;
            }

            var capsule = AIComponent != null && AIComponent.FPSWalker != null ? AIComponent.FPSWalker.Capsule : null;
            if (capsule != null && AIComponent != null && !UsesFigureRagdoll)
            {
                foreach (var c in AIComponent.colliders)
                {
                    if (c != null)
                    {
                        Physics.IgnoreCollision(c, capsule);
                    }
                }
            }

            foreach (var body in bodies)
            {
                if (body != null)
                {
                    body.IsKinematic = false;
                }
            }

            DropGun();
        }
        else
        {
            foreach (var body in bodies)
            {
                if (body != null)
                {
                    body.IsKinematic = true;
                }
            }

            var animator = Animator();
            if (animator != null)
            {
                animator.Enabled = true;
            }

            if (gunObj != null)
            {
                gunObj.SetActive(true);
            }

            if (gunInst != null)
            {
                Destroy(gunInst);
            }
        }

        ragdollState = ragdollActive;
    }

    /// <summary>
    /// Reached only through OnFrame's switch to ragdoll, so a death through Die spawns no gun. The
    /// hand model is hidden even when there is no template to drop.
    /// </summary>
    private void DropGun()
    {
        if (gunObj == null)
        {
            return;
        }

        gunObj.SetActive(false);
        if (string.IsNullOrEmpty(gunItem))
        {
            return;
        }

        var rotation = gunObj.Transform.Rotation * Quat.Euler(gunItemRotation);
        var position = gunObj.Transform.Position + (Transform.Forward * 0.45f);
        gunInst = Templates.Instantiate(gunItem, position, rotation);
        if (gunInst == null)
        {
            Log.Warning($"Soldier '{Name}': gun template '{gunItem}' is not registered; no gun is dropped.");
            return;
        }

        if (AIComponent != null)
        {
            // The gun appears close to the soldier, and overlapping colliders would otherwise
            // throw the two apart.
            foreach (var gc in gunInst.GetComponentsInChildren<Collider>(true))
            {
                foreach (var c in AIComponent.colliders)
                {
                    if (c != null)
                    {
                        Physics.IgnoreCollision(gc, c);
                    }
                }
            }
        }

        if (gunStayTime > 0f)
        {
            Destroy(gunInst, gunStayTime);
        }
    }

    /// <summary>
    /// Tries three pushes in turn and stops at the first that applies: the shot traced again, the
    /// blast, then a shove to the chest.
    /// </summary>
    private void PushDeadBody(GameObject body)
    {
        // Traces the shot again as a sphere of radius 0.2, for explosions as well. Something else
        // in the way, or a hit part without a rigidbody, leads to the cases below.
        if (Physics.SphereCast(attackerPos2, 0.2f, attackDir2, out var hit, 750f, raymask) && hit.Rigidbody != null && hit.Transform.IsChildOf(body.Transform) && attackDir2.X != 0f)
        {
            hit.Rigidbody.AddForce(attackDir2 * 10f, ForceMode.Impulse);
            return;
        }

        if (explosionCheck)
        {
            var origin = attackerPos2 - new Vector3(0f, 2.5f, 0f);
            foreach (var rb in body.GetComponentsInChildren<Rigidbody>())
            {
                rb.AddForce(SafeNormal(rb.Position - origin) * GameRandom.Range(4.5f, 7.5f), ForceMode.Impulse);
            }

            return;
        }

        // The chest takes the push; when it has no body of its own, the body it belongs to takes it there.
        var chest = FindByName(body.Transform, "Chest");
        if (chest == null)
        {
            return;
        }

        var chestBody = chest.GameObject.GetComponentInParent<Rigidbody>();
        if (chestBody != null)
        {
            var dir = Transform.Position - attackerPos2;
            // Keeps the shove level. A soldier at (3, 0, 4) and an attacker at (0, 2, 0) give (3,
            // 0, 4), which becomes an impulse of (6, 0, 8).
            dir.Y = 0f;
            chestBody.AddForceAtPosition(SafeNormal(dir) * 10f, chest.Position, ForceMode.Impulse);
        }
    }

    private void StopMindAndGun()
    {
        // Every death path leaves the soldier without a mind or a gun, so nobody keeps fighting a corpse.
        var ai = AIComponent;
        if (ai != null)
        {
            ai.StopAllSequences();
            ai.Enabled = false;
        }

        var attack = GameObject.GetComponent<NPCAttack>();
        if (attack != null)
        {
            // Hidden before the component goes off, so that a flash from the last shot does not
            // stay lit.
            attack.HideFlash();
            attack.Enabled = false;
        }

        var agent = GameObject.GetComponent<NavAgent>();
        if (agent != null)
        {
            agent.Stop();
            agent.Enabled = false;
        }
    }

    /// <summary>
    /// Takes the soldier off the registry and the spawner's list, each only if it is set, so that
    /// neither keeps a dead soldier among its own.
    /// </summary>
    private void Unregister()
    {
        var ai = AIComponent;
        if (ai == null)
        {
            return;
        }

        if (ai.NPCRegistryComponent != null)
        {
            ai.NPCRegistryComponent.UnregisterNPC(ai);
        }

        if (ai.NPCSpawnerComponent != null)
        {
            ai.NPCSpawnerComponent.UnregisterSpawnedNPC(ai);
        }
    }

    private void PlayDieSound()
    {
        if (dieSound != null)
        {
            AudioSource.PlayClipAtPoint(dieSound, Transform.Position);
        }
    }

    /// <summary>
    /// Prefers the animator the AI holds and otherwise searches the children, inactive ones
    /// included; callers must handle null.
    /// </summary>
    private Animator? Animator()
    {
        if (AIComponent != null && AIComponent.AnimatorComponent != null)
        {
            return AIComponent.AnimatorComponent;
        }

        return GameObject.GetComponentInChildren<Animator>(true);
    }

    /// <summary>Gives every part of <paramref name="to"/> the local pose of the part of the same name in <paramref name="from"/>.</summary>
    private static void CopyPose(Transform from, Transform to)
    {
        // Walks both trees together by name. A part without a match keeps its own pose, and so
        // does everything below it. The root is not copied, as Die spawns the body at the
        // soldier's position and rotation.
        for (var i = 0; i < to.ChildCount; i++)
        {
            var child = to.GetChild(i);
            var match = ChildNamed(from, child.Name);
            if (match != null)
            {
                child.LocalPosition = match.LocalPosition;
                child.LocalRotation = match.LocalRotation;
                CopyPose(match, child);
            }
        }
    }

    private static Transform? ChildNamed(Transform parent, string name)
    {
        // Looks at direct children only, by exact name; among duplicates the first wins.
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Searches depth first, starting with the root itself, and returns the first exact match or
    /// null.
    /// </summary>
    private static Transform? FindByName(Transform root, string name)
    {
        if (root.Name == name)
        {
            return root;
        }

        for (var i = 0; i < root.ChildCount; i++)
        {
            var found = FindByName(root.GetChild(i), name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Normalising a zero vector gives NaN, which would spoil the force. Vectors no longer than
    /// about 0.00001 therefore yield straight up.
    /// </summary>
    private static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : Vector3.UnitY;
}
