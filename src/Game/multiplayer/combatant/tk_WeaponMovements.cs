/*
 * Moves the weapon model's local position and rotation towards one of three poses on each update:
 * resting, running, or running while reloading. The resting pose is whatever the model has when it
 * is created, and the controller and gun are looked up at start unless already set. Without a
 * controller the model is left alone.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>The running pose: the weapon model swings into its run (or run-while-reloading) pose and back.</summary>
public sealed class tk_WeaponMovements : tk_KitComponent
{
    public tk_FirstPersonController? controller;
    public tk_Gun? Gun;
    public Vector3 moveTo;
    public Vector3 rotateTo;
    public Vector3 moveToReload;
    public Vector3 rotateToReload;
    public float InSpeed = 15f;
    public float OutSpeed = 12f;
    public float vel;
    public Vector3 DefaultPos;
    public Quaternion DefaultRot = Quaternion.Identity;

    protected override void OnCreated()
    {
        base.OnCreated();
        // Must be read before the first update moves the model, or a half-swung pose would become
        // the resting one.
        DefaultPos = Transform.LocalPosition;
        DefaultRot = Transform.LocalRotation;
    }

    protected override void OnStarted()
    {
        if (controller == null)
        {
            controller = Transform.Root.GetComponent<tk_FirstPersonController>();
        }

        if (Gun == null && Transform.Parent != null)
        {
            Gun = Transform.Parent.GetComponent<tk_Gun>();
        }
    }

    public override void OnUpdate()
    {
        if (controller == null)
        {
            return;
        }

        var dt = Time.SmoothDeltaTime;
        vel = controller.VelocityMagnitude;
        // A model with no gun counts as free; otherwise aiming or firing sends it back to the
        // resting pose even in mid-run.
        var gunFree = Gun == null || (!Gun.isAimed && !Gun.isFiring);
        Vector3 pos;
        Quaternion rot;
        float rate;
        if (vel > 1f && controller.isGrounded && controller.State == PlayerState.Running && gunFree)
        {
            var reloading = Gun != null && Gun.isReloading;
            pos = reloading ? moveToReload : moveTo;
            rot = Quat.Euler(reloading ? rotateToReload : rotateTo);
            rate = InSpeed;
        }
        else
        {
            pos = DefaultPos;
            rot = DefaultRot;
            rate = OutSpeed;
        }

        Transform.LocalRotation = Quat.Slerp(Transform.LocalRotation, rot, dt * rate);
        // A 0.02 second frame at rate 15 covers 30% of the remaining distance, so the swing slows
        // as it arrives; the clamp stops a long frame from overshooting.
        Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, pos, Math.Clamp(dt * rate, 0f, 1f));
    }
}
