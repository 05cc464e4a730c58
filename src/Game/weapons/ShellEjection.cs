using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Weapons;

/// <summary>
/// A spent case thrown from the ejection port: it rides with the weapon for a moment, is then let go into the
/// world with its own physics, and is removed after the weapon's shell duration.
/// </summary>
public sealed class ShellEjection : Behaviour
{
    public const float ShellParentTime = 0.5f;

    public float startTime;
    public float shellRemovalTime;
    public bool parentState = true;
    public Rigidbody? body;
    public WeaponBehavior? weapon;

    // Shared by every engine in the process: nothing writes to them after they are made.
    private static readonly Material s_brass = Material.Lit(new Color(0.85f, 0.66f, 0.25f), "Brass");
    private static readonly Mesh s_mesh = Mesh.CreateBox(new Vector3(0.011f, 0.011f, 0.03f));

    /// <summary>
    /// Makes a case at <paramref name="port"/> and throws it to the weapon's right and up, scattered by
    /// <paramref name="rnd"/> (the view's, so the cases never move the weapon's spread).
    /// </summary>
    public static ShellEjection Spawn(WeaponBehavior weapon, Transform port, bool thirdPerson, RandomSource rnd)
    {
        var go = new GameObject("Shell") { Layer = LayerNames.IgnoreRaycast };
        go.Transform.Position = port.Position;
        go.Transform.Rotation = port.Rotation;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = s_mesh;
        r.SharedMaterial = s_brass;
        go.Transform.LocalScale = weapon.shellScale * (thirdPerson ? 1.5f : 1f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.011f, 0.011f, 0.03f);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 0.01f;
        body.MaxAngularVelocity = 100f;
        var shell = go.AddComponent<ShellEjection>();
        shell.body = body;
        shell.weapon = weapon;
        var now = Time.TimeSinceStart;
        shell.startTime = now;
        shell.shellRemovalTime = now + weapon.shellDuration;
        var local = new Vector3(
            weapon.shellSide * (0.7f + (0.4f * rnd.Value)),
            weapon.shellUp * (0.6f + (0.5f * rnd.Value)),
            weapon.shellForward * (0.4f + (0.2f * rnd.Value)));
        var frame = thirdPerson ? port : weapon.weaponModel ?? port;
        var world = Vector3.Transform(local, frame.Rotation) * weapon.shellForce * (thirdPerson ? 1.5f : 1f);
        // The case leaves into the world at once, carrying the player's own motion so it does not lag behind.
        body.AddForce(world * 10f, ForceMode.VelocityChange);
        body.AddRelativeTorque(new Vector3(rnd.Range(0.4f, 0.6f) * 25f, rnd.Range(0.1f, 0.175f) * 25f, 0f), ForceMode.VelocityChange);
        if (weapon.walker != null)
        {
            body.AddForce(weapon.walker.velocity, ForceMode.VelocityChange);
        }

        return shell;
    }

    /// <summary>How long the case stays with the weapon: shorter while free-aiming and in slow motion.</summary>
    private float ParentTime()
    {
        var inv = weapon != null ? weapon.inventory : null;
        if (inv == null)
        {
            return ShellParentTime;
        }

        if (weapon!.dzAiming)
        {
            return inv.shellDzParentTime;
        }

        return Time.TimeScale < 1f ? inv.shellBtParentTime : inv.shellParentTime;
    }

    protected override void OnFrame()
    {
        if (Time.TimeSinceStart - startTime > ParentTime())
        {
            parentState = false;
        }

        if (Time.TimeSinceStart > shellRemovalTime)
        {
            Destroy(GameObject);
        }
    }
}
