/*
 * Carries an arrow through repeated flights. InitializeProjectile clears what the last flight left
 * and starts the clock; OnFrame then casts a ray ahead and gives any contact to HitTarget, which
 * pins the arrow, hangs it from a carrier when the host has a rigidbody, and deals the damage. The
 * flag hit splits OnFrame into a flying and a resting half, and falling marks a resting arrow that
 * has come loose. ReturnToPool ends the cycle, on the arrow's own timer or when its pickup or
 * carrier calls it.
 */
using System.Numerics;
using Skirmish.Game.Enemies;
using Skirmish.Game.Player;
using Skirmish.Game.Player.Effects;
using Skirmish.Platform;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Weapons;

/// <summary>
/// A launched arrow: flies on its body, sticks in what it meets and damages it, becomes a pickup, and goes back
/// to its pool after a while, or falls free when what it is stuck in goes away.
/// </summary>
public sealed class ArrowObject : Behaviour, IPoolReset
{
    public float damage = 50f;
    public float damageAdd = 20f;
    public float damageAddAmt;
    public float force = 3f;
    /// <summary>
    /// Seconds counted from hitTime, not from launch; an arrow that has not struck anything does
    /// not run this timer.
    /// </summary>
    public float waitDuration = 30f;
    public float hitCheckDist = 0.4f;
    public int rayMask = (1 << LayerNames.Default) | (1 << LayerNames.TransparentFX) | (1 << LayerNames.Player) | (1 << LayerNames.Soldier);
    public float velFactor;
    public float visibleDelay;
    public int objectPoolIndex;
    public Vector3 scale = Vector3.One;
    public Vector3 initialColSize;
    public bool hit;
    public bool falling;
    public float hitTime;
    public float startTime;
    public Collider? hitCol;
    public GameObject? emptyObject;
    public Rigidbody? body;
    public BoxCollider? box;
    public MeshRenderer? arrowRenderer;

    /// <summary>The pickup that lets the player collect a stuck arrow; enabled only while it is stuck or fallen.</summary>
    public Behaviour? ammoPickup;

    public FPSPlayer? FPSPlayerComponent;
    public WeaponEffects? WeaponEffectsComponent;

    /// <summary>
    /// Lets the size and scale be captured once. HitTarget enlarges the box, so a second capture
    /// could take the enlarged size as the normal one and the box would grow with each reuse.
    /// </summary>
    private bool _sized;

    protected override void OnCreated() => Gather();

    /// <summary>
    /// Runs on creation and again at each launch, so a launch does not depend on OnCreated having
    /// come first. References already set are kept.
    /// </summary>
    private void Gather()
    {
        if (body == null)
        {
            body = GameObject.GetComponent<Rigidbody>();
        }

        if (box == null)
        {
            box = GameObject.GetComponent<BoxCollider>();
        }

        if (arrowRenderer == null)
        {
            arrowRenderer = GameObject.GetComponentInChildren<MeshRenderer>(true);
        }

        if (!_sized && box != null)
        {
            initialColSize = box.Size;
            scale = Transform.LocalScale;
            _sized = true;
        }
    }

    /// <summary>
    /// Both lookups may come up empty; the hit marker and the impact effects are then skipped,
    /// while sticking and damage still work.
    /// </summary>
    protected override void OnStarted()
    {
        if (FPSPlayerComponent == null)
        {
            var cam = Camera.Main;
            var control = cam != null ? cam.GameObject.GetComponent<CameraControl>() : null;
            FPSPlayerComponent = control != null ? control.FPSPlayerComponent : null;
        }

        if (WeaponEffectsComponent == null)
        {
            WeaponEffectsComponent = WeaponEffects.Find();
        }
    }

    public void InitializeProjectile()
    {
        Gather();
        hit = false;
        falling = false;
        hitCol = null;
        if (ammoPickup != null)
        {
            ammoPickup.Enabled = false;
        }

        if (arrowRenderer != null)
        {
            arrowRenderer.Enabled = false;
        }

        // Undoes the enlarged box of a stuck arrow and the solid box of a fallen one.
        if (box != null)
        {
            box.Size = initialColSize;
            box.IsTrigger = true;
        }

        startTime = Time.TimeSinceStart;
        if (body != null)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
        }

        GameObject.Tag = "Untagged";
        // Leaves the old host before the carrier is destroyed below, since destroying a parent
        // takes its children with it.
        var pool = OrbObjectPool.instance;
        if (pool != null && Transform.Parent != pool.Transform)
        {
            Transform.SetParent(pool.Transform, true);
        }

        // Comes after the reparenting, so the stored local scale holds whichever parent the arrow
        // had before.
        Transform.LocalScale = scale;
        DeleteEmptyObj();
    }

    public void ResetForReuse() => InitializeProjectile();

    /// <summary>
    /// Moves the arrow off the carrier before destroying it, to the pool or, without one, to the
    /// scene root. Does nothing harmful when there is no carrier.
    /// </summary>
    public void DeleteEmptyObj()
    {
        if (emptyObject != null)
        {
            if (Transform.Parent == emptyObject.Transform)
            {
                var pool = OrbObjectPool.instance;
                Transform.SetParent(pool != null ? pool.Transform : null, true);
            }

            Destroy(emptyObject);
        }

        emptyObject = null;
    }

    protected override void OnFrame()
    {
        var now = Time.TimeSinceStart;
        if (!hit)
        {
            if (arrowRenderer != null && now > startTime + visibleDelay)
            {
                arrowRenderer.Enabled = true;
            }

            var forward = Transform.Forward;
            // With velFactor 0.5 the reach is 0.4 * (1 + 1.5) = 1. At a speed of 60 and a frame of
            // 0.02 s, the flight term below gives 60 * 0.02 * 1.1 = 1.32 and wins.
            var reach = hitCheckDist * (1f + (3f * velFactor));
            if (body != null)
            {
                // Never shorter than this frame's flight, or a fast arrow skips thin targets.
                reach = MathF.Max(reach, body.Velocity.Length() * Time.DeltaTime * 1.1f);
            }

            // Triggers are ignored, and the arrow's own box is one while it flies.
            if (Physics.Raycast(Transform.Position, forward, out var rayHit, reach, rayMask, QueryTriggers.Ignore))
            {
                HitTarget(rayHit);
            }

            // Tests hit again because HitTarget may have just set it. The speed threshold keeps a
            // near-zero velocity from being normalized into a meaningless direction.
            if (!hit && !falling && body != null && body.Velocity.Length() > 0.01f)
            {
                Transform.Rotation = Quat.LookRotation(Vector3.Normalize(body.Velocity));
            }

            return;
        }

        // The collider the arrow sticks in was destroyed or switched off. Testing falling makes
        // the drop happen once.
        if (!falling && (hitCol == null || !hitCol.IsActiveAndEnabled))
        {
            DropFree();
        }

        // Dropping free does not restart this timer: an arrow that hits at 10 s and comes loose at
        // 35 s still leaves just after 40 s.
        if (now > hitTime + waitDuration)
        {
            ReturnToPool();
        }
    }

    public void HitTarget(RaycastHit rayHit)
    {
        if (hit)
        {
            return;
        }

        var col = rayHit.Collider;
        // The walker's capsule, other arrows and objects tagged Player are refused before any
        // state changes, so the arrow flies on and casts again next frame.
        var pool = OrbObjectPool.instance;
        if ((pool != null && pool.FPSWalkerCapsule != null && col == pool.FPSWalkerCapsule)
            || col.GameObject.GetComponent<ArrowObject>() != null
            || col.GameObject.Tag == "Player")
        {
            return;
        }

        hitCol = col;
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.IsKinematic = true;
        }

        GameObject.Tag = "Usable";
        // Width and height double while the length stays. Working from initialColSize keeps the
        // result the same on each use.
        if (box != null)
        {
            box.Size = new Vector3(initialColSize.X * 2f, initialColSize.Y * 2f, initialColSize.Z);
        }

        if (ammoPickup != null)
        {
            ammoPickup.Enabled = true;
        }

        Transform.Position = rayHit.Point;
        var forward = Transform.Forward;
        var hostBody = col.AttachedRigidbody;
        // Falls back to a rigidbody on the direct parent only; without one the arrow stays where
        // it struck, with no carrier.
        if (hostBody == null && col.Transform.Parent != null)
        {
            hostBody = col.Transform.Parent.GameObject.GetComponent<Rigidbody>();
        }

        if (hostBody != null)
        {
            if (!hostBody.IsKinematic)
            {
                hostBody.AddForce(forward * force, ForceMode.Impulse);
            }

            // As a child of the collider, the carrier takes the arrow along when the host moves.
            // It outlasts the arrow's own timer by a second: after a hit at 10 s the arrow is due
            // just past 40 s and the carrier at 41 s.
            emptyObject = new GameObject("Arrow Carrier");
            emptyObject.Transform.SetPositionAndRotation(rayHit.Point, col.Transform.Rotation);
            emptyObject.Transform.SetParent(col.Transform, true);
            emptyObject.AddComponent<ArrowCarrier>().removeTime = Time.TimeSinceStart + waitDuration + 1f;
            Transform.SetParent(emptyObject.Transform, true);
        }

        // Follows the parenting because a soldier hit moves the arrow once more, and that final
        // place must be kept relative to the carrier.
        DeliverDamage(col, rayHit.Point);
        if (WeaponEffectsComponent != null)
        {
            WeaponEffectsComponent.ImpactEffects(col, rayHit.Point, false, true, rayHit.Normal);
        }

        hitTime = Time.TimeSinceStart;
        hit = true;
    }

    private void DeliverDamage(Collider col, Vector3 entry)
    {
        var amount = damage + damageAddAmt;
        var go = col.GameObject;
        // The camera stands in for the shooter's position; without one the arrow's own position is
        // passed.
        var cam = Camera.Main;
        var attackerPos = cam != null ? cam.Transform.Position : Transform.Position;
        // A layer without a case, such as Player, stops the arrow but takes no damage from it.
        switch (go.Layer)
        {
            // Damage needs an enabled AI. A body whose AI is off still holds the arrow, but shows
            // no hit marker.
            case LayerNames.Soldier:
                var character = go.GetComponent<CharacterDamage>();
                if (character != null && character.AIComponent != null && character.AIComponent.Enabled)
                {
                    character.ApplyDamage(amount, Transform.Forward, attackerPos, Transform, true, false);
                    HitMarker();
                }

                var location = go.GetComponent<LocationDamage>();
                if (location != null && location.AIComponent != null && location.AIComponent.Enabled)
                {
                    location.ApplyDamage(amount, Transform.Forward, attackerPos, Transform, true, false);
                    HitMarker();
                }

                // Sit in the body part, a little out from its middle toward where it went in.
                var center = col.Bounds.Center;
                var toEntry = entry - center;
                // 0.0225 is 0.15 squared. An entry point 0.3 from the centre is pulled in to 0.15
                // along the same line; one at 0.1 is used as it is.
                Transform.Position = toEntry.LengthSquared() > 0.0225f ? center + (Vector3.Normalize(toEntry) * 0.15f) : entry;
                break;
            case LayerNames.TransparentFX:
                var breakable = go.GetComponent<BreakableObject>();
                if (breakable != null)
                {
                    breakable.ApplyDamage(amount);
                    HitMarker();
                }

                break;
            case LayerNames.Default:
                if (BlastDamage.DamageProp(go, amount))
                {
                    HitMarker();
                }

                break;
        }

    }

    /// <summary>The player sees his arrow land on something that can be hurt.</summary>
    private void HitMarker()
    {
        if (FPSPlayerComponent != null)
        {
            FPSPlayerComponent.UpdateHitTime();
        }
    }

    /// <summary>Comes loose: a free physical pickup lying where it falls.</summary>
    public void DropFree()
    {
        // Detaches first, so destroying the carrier cannot take the arrow along.
        Transform.SetParent(null, true);
        if (emptyObject != null)
        {
            Destroy(emptyObject);
            emptyObject = null;
        }

        if (body != null)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
            body.WakeUp();
        }

        if (box != null)
        {
            // A solid box lets the arrow come to rest on the ground; as a trigger it would fall
            // through.
            box.IsTrigger = false;
        }

        GameObject.Tag = "Usable";
        // The flag hit stays set, so OnFrame keeps to its resting half and the return timer goes
        // on.
        falling = true;
    }

    public void ReturnToPool()
    {
        var pool = OrbObjectPool.instance;
        if (pool != null)
        {
            Transform.SetParent(pool.Transform, true);
        }

        DeleteEmptyObj();
        // Index 0 means no pool record, so the arrow is only deactivated.
        if (pool != null && objectPoolIndex != 0)
        {
            pool.RecyclePooledObj(objectPoolIndex, GameObject);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }
}
