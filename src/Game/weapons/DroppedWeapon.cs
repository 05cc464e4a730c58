using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Player;
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Weapons;

/// <summary>Throws a dropped weapon into the world as a pickup that gives it back.</summary>
public static class DroppedWeapon
{
    /// <summary>Makes the world copy of <paramref name="weapon"/> ahead of and below <paramref name="view"/> and throws it.</summary>
    public static WeaponPickup? Throw(WeaponBehavior weapon, Transform view, float throwForce)
    {
        var kind = weapon.GetComponentInChildren<GunModel>(includeInactive: true);
        if (kind == null)
        {
            return null;
        }

        var go = new GameObject(weapon.displayName + " (dropped)") { Tag = "Usable" };
        go.Transform.Position = view.Position + (view.Forward * 0.25f) - (view.Up * 0.25f);
        go.Transform.Rotation = view.Rotation;
        var model = GunModels.Build(kind.Kind, go.Transform);
        var bounds = model.LocalBounds();
        var box = go.AddComponent<BoxCollider>();
        box.Center = bounds.Center;
        box.Size = Vector3.Max(bounds.Size, new Vector3(0.05f));
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 3f;
        body.AddForce(view.Forward * throwForce, ForceMode.VelocityChange);
        var spin = weapon.random.Value < 0.5f ? -7f : 7f;
        body.AddRelativeTorque(new Vector3(spin * 0.5f, spin, 0f), ForceMode.VelocityChange);
        var pickup = go.AddComponent<WeaponPickup>();
        pickup.weaponNumber = weapon.weaponNumber;

        // The thrown gun must not knock the player who threw it.
        if (weapon.walker != null && weapon.walker.Capsule != null)
        {
            Physics.IgnoreCollision(box, weapon.walker.Capsule);
        }

        // The weapon keeps its rounds while it lies in the world; taking it back restores them.
        return pickup;
    }
}
