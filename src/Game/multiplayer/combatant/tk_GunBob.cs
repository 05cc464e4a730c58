/*
 * Drives a two-frequency sine bob in two stages that pass state through public fields. OnUpdate
 * picks the blend rate, phase increment and amplitudes for running, walking or idling;
 * OnPhysicsUpdate refreshes the candidate increments, advances the phase and eases the holder and
 * camera root towards the resulting pose. An increment computed in one physics step therefore
 * reaches the phase only after a later OnUpdate has selected it. Both stages do nothing while no
 * motor is found.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// The weapon bob: the weapon holder swings with the soldier's pace (walking, running, idle) and the camera root
/// rolls a little with it; each peak of the slow wave plays a footstep.
/// </summary>
public sealed class tk_GunBob : tk_KitComponent
{
    public float WalkSpeedMultiplier = 1f;
    public float RunSpeedMultiplier = 1f;
    public float EulerZAmount = 5f;
    public float RunEulerZAmount = 5f;
    public float EulerXAmount = 5f;
    public float RunEulerXAmount = 5f;
    public float idleBobbingSpeed = 0.1f;
    public float WalkOscillationAmount = 0.04f;
    public float RunOscillationAmount = 0.1f;
    public float WalkLerpSpeed = 2f;
    public float RunLerpSpeed = 4f;
    public Vector3 midpoint;
    public Vector3 localRotation;
    public tk_FirstPersonController? motor;
    public float timer;
    public float lerp = 2f;
    public float bobbingSpeed;
    public float BobbingAmount;
    public float eulerZ;
    public float eulerX;
    public float tempWalkSpeed;
    public float tempRunSpeed;
    public float tempIdleSpeed;
    public float waveslice;
    public float waveslice2;
    public bool rightFoot;

    /// <summary>Set by the gun while aiming; not read here.</summary>
    public bool isAim { get; set; }

    /// <summary>Scale of the position swing: the gun sets 0.01 while aiming and 1 otherwise.</summary>
    public float Intensitity { get; set; } = 1f;

    /// <summary>Footsteps played by this bob, for anyone counting them.</summary>
    public int Steps;

    protected override void OnCreated()
    {
        base.OnCreated();
        // The pose at creation is the rest pose; every later target position is built from it, so
        // moving the holder elsewhere afterwards is eased back.
        midpoint = Transform.LocalPosition;
        localRotation = Quat.ToEuler(Transform.LocalRotation);
        Intensitity = 1f;
    }

    protected override void OnStarted()
    {
        if (motor == null)
        {
            motor = Transform.Root.GetComponent<tk_FirstPersonController>();
        }
    }

    private float Speed => motor == null ? 0f : motor.VelocityMagnitude;

    public override void OnUpdate()
    {
        if (motor == null)
        {
            return;
        }

        var speed = Speed;
        // Running wins whatever the measured speed. A speed of exactly 0.1 matches no branch and
        // keeps the previous values.
        if (motor.State == PlayerState.Running)
        {
            (lerp, bobbingSpeed, BobbingAmount, eulerZ, eulerX) = (RunLerpSpeed, tempRunSpeed, RunOscillationAmount, RunEulerZAmount, RunEulerXAmount);
        }
        else if (speed > 0.1f)
        {
            (lerp, bobbingSpeed, BobbingAmount, eulerZ, eulerX) = (WalkLerpSpeed, tempWalkSpeed, WalkOscillationAmount, EulerZAmount, EulerXAmount);
        }
        else if (speed < 0.1f)
        {
            Idle();
        }

        // Runs last so that it overrides the running or walking choice made above.
        if (!tk_UtilityHelper.GetCursorState)
        {
            Idle();
        }
    }

    /// <summary>
    /// Swings at a tenth of the walking amplitude: 0.04 becomes 0.004 with the defaults.
    /// </summary>
    private void Idle() => (lerp, bobbingSpeed, BobbingAmount, eulerZ, eulerX) = (WalkLerpSpeed, tempIdleSpeed, WalkOscillationAmount * 0.1f, EulerZAmount, EulerXAmount);

    public override void OnPhysicsUpdate()
    {
        if (motor == null)
        {
            return;
        }

        var dt = Time.SmoothDeltaTime;
        tempWalkSpeed = 0f;
        tempRunSpeed = 0f;
        // With a zero idle speed the walk and run increments stay 0, while tempIdleSpeed keeps its
        // last value.
        if (idleBobbingSpeed != 0f)
        {
            // Radians per physics step: a _speed of 5 gives 0.3, or about 21 steps per full cycle.
            tempWalkSpeed = motor._speed * 0.06f * WalkSpeedMultiplier;
            tempRunSpeed = motor._speed * 0.03f * RunSpeedMultiplier;
            tempIdleSpeed = idleBobbingSpeed;
        }

        // Twice the frequency of waveslice2, so the holder lifts twice for each side-to-side sway.
        waveslice = MathF.Sin(2f * timer);
        waveslice2 = MathF.Sin(timer);
        // The increment is not scaled by delta time, so cadence depends on the physics rate. Both
        // sines repeat after 2π, so the wrap causes no jump; one subtraction suffices while the
        // increment stays below 2π.
        timer += bobbingSpeed;
        if (timer > MathF.PI * 2f)
        {
            timer -= MathF.PI * 2f;
        }

        var speed = Speed;
        var root = motor.CameraRoot;
        Vector3 target;
        if (waveslice == 0f)
        {
            Transform.LocalRotation = Quat.Slerp(Transform.LocalRotation, Quaternion.Identity, dt * 12f);
            Roll(root, Quaternion.Identity, dt * lerp);
            target = midpoint;
        }
        else
        {
            // Intensitity scales position only; at 0.01 the walking lift shrinks from 0.04 to
            // 0.0004, while the rotations keep their full angles.
            var lift = waveslice * BobbingAmount * Intensitity;
            if (motor.isGrounded && speed > 0.1f && motor.State != PlayerState.Idle)
            {
                Transform.LocalRotation = Quat.Slerp(Transform.LocalRotation, Quat.Euler(localRotation.X + (waveslice * eulerX), localRotation.Y, localRotation.Z + (waveslice2 * eulerZ)), dt * lerp);
                Roll(root, Quat.Euler(0f, 0f, waveslice2 * eulerZ * 0.9f), dt * lerp);
                target = new Vector3(midpoint.X + (waveslice2 * BobbingAmount * Intensitity), midpoint.Y + lift, 0f);
            }
            else
            {
                Transform.LocalRotation = Quat.Slerp(Transform.LocalRotation, Quaternion.Identity, dt * 10f);
                Roll(root, Quaternion.Identity, dt * lerp);
                target = new Vector3(midpoint.X, midpoint.Y + lift, 0f);
            }
        }

        // Vector3.Lerp extrapolates beyond 1, so the clamp prevents overshoot after a long frame.
        Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, target, Math.Clamp(dt * lerp, 0f, 1f));

        if (speed > 0.1f)
        {
            // rightFoot allows one step per peak and makes the peaks alternate. The 0.97 window
            // spans about 0.49 radians, so a larger increment could jump over it and lose a step.
            if (waveslice2 >= 0.97f && !rightFoot)
            {
                Step();
                rightFoot = true;
            }
            else if (waveslice2 <= -0.97f && rightFoot)
            {
                Step();
                rightFoot = false;
            }
        }
    }

    private void Step()
    {
        Steps++;
        motor!.PlayFootStepAudio();
    }

    /// <summary>
    /// Blends the whole local rotation towards the target, so pitch or yaw set on the camera root
    /// itself would fade out.
    /// </summary>
    private static void Roll(Transform? root, Quaternion to, float t)
    {
        if (root != null)
        {
            root.LocalRotation = Quat.Slerp(root.LocalRotation, to, t);
        }
    }
}
