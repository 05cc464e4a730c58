/*
 * Takes a projectile from the shared object pool, places it ahead of the camera and pushes it off
 * along the given direction. Which further setup it gets depends on the components found on it:
 * arrow, rigid body, grenade and explosive are each handled on their own, and a missing one is
 * skipped. The caller gets the launched object, or null when nothing could be spawned.
 */
using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Game.Player.Effects;
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Weapons;

/// <summary>Launches one pooled projectile (arrow or grenade) from the view, as drawn weapons fire.</summary>
public static class ProjectileLaunch
{
    /// <param name="strength">Draw strength 0-1.</param>
    /// <param name="visibleDelay">0.2 s in the first-person view so the arrow does not flash across the lens, else 0.</param>
    public static GameObject? Launch(int projectilePoolIndex, Vector3 cameraPosition, Quaternion cameraRotation, Vector3 direction,
        float projectileForce, float strength, bool pullProjectileForce = false, float minimumProjForce = 1.5f,
        float projSpawnForward = 0.5f, float projRotUp = 0f, float projRotSide = 0f, float fuseTime = 2f, float visibleDelay = 0f)
    {
        var pool = OrbObjectPool.instance;
        // Pool index 0 counts as no projectile and is refused just like a missing pool.
        if (pool == null || projectilePoolIndex == 0)
        {
            Log.Warning("A projectile weapon has no object pool to launch from.");
            return null;
        }

        var forward = Vector3.Transform(Vector3.UnitZ, cameraRotation);
        var obj = pool.SpawnPooledObj(projectilePoolIndex, cameraPosition + (forward * projSpawnForward), cameraRotation);
        if (obj == null)
        {
            return null;
        }

        // The projectile starts close to the player, so its colliders must ignore the walker's
        // capsule or it could strike him on leaving.
        if (pool.FPSWalkerCapsule != null)
        {
            foreach (var col in obj.GetComponentsInChildren<Collider>())
            {
                Physics.IgnoreCollision(col, pool.FPSWalkerCapsule);
            }
        }

        var arrow = obj.GetComponent<ArrowObject>();
        if (arrow != null)
        {
            // Initialised first, so the values set below stand whatever this call resets.
            arrow.InitializeProjectile();
            arrow.damageAddAmt = arrow.damageAdd * strength;
            arrow.velFactor = strength;
            arrow.objectPoolIndex = projectilePoolIndex;
            arrow.visibleDelay = visibleDelay;
        }

        var body = obj.GetComponent<Rigidbody>();
        if (body != null)
        {
            // A reused body may still hold its last flight's motion, and a kinematic one would
            // ignore the impulse.
            body.IsKinematic = false;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            // With force 20, strength 0.5 and minimum 1.5 a pulled shot gets 11.5; without the
            // flag, strength is ignored.
            var impulse = pullProjectileForce ? (projectileForce * strength) + minimumProjForce : projectileForce;
            body.AddForce(Vector3.Normalize(direction) * impulse, ForceMode.Impulse);
            if (projRotUp > 0f || projRotSide > 0f)
            {
                body.MaxAngularVelocity = 10f;
                body.AddRelativeTorque(Vector3.UnitY * (GameRandom.Range(1f, 1.5f) * projRotSide), ForceMode.Impulse);
                body.AddRelativeTorque(Vector3.UnitX * (GameRandom.Range(1f, 1.5f) * projRotUp), ForceMode.Impulse);
            }
        }

        var grenade = obj.GetComponent<GrenadeObject>();
        if (grenade != null)
        {
            // More strength shortens the fuse: with fuseTime 2, strength 0 gives 2.2 s, 0.5 gives
            // 1.2 s and 1 gives 0.2 s.
            grenade.fuseTimeAmt = (fuseTime * (1f - strength)) + 0.2f;
            grenade.startTime = Time.TimeSinceStart;
        }

        var explosive = obj.GetComponent<ExplosiveObject>();
        if (explosive != null)
        {
            explosive.objectPoolIndex = projectilePoolIndex;
        }

        return obj;
    }
}
