/*
 * Derives the soldier's velocity from the change in his root's position each frame and turns it
 * into a local position and rotation for the head. OnStarted must run first, since it records the
 * rest position and the starting point that offsets and velocity are measured from. OnFrame then
 * feeds changes of vertical speed to a spring and horizontal speed to a stride cycle, adds both to
 * the rest position, and compares the controller's grounded flag with the previous frame's to
 * choose a sound.
 */
using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Audio;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// The head bob: the camera head rises, sways and rolls with the stride, and a landing spring dips and pitches it
/// when the vertical speed changes (a landing), at time scale 0 nothing; jump and land sounds play as the soldier leaves and meets the ground.
/// </summary>
public sealed class tk_HeadBob : Behaviour
{
    public Transform? head;
    /// <summary>
    /// Divides the stride rate, so a larger value gives a slower bob. OnFrame overwrites it each
    /// frame; the walking value is kept in DefaultFrequemcy.
    /// </summary>
    public float headBobFrequency = 1.5f;
    public float headBobFrequencyRunning = 1.5f;
    public float headBobHeight = 0.3f;
    public float headBobSwayAngle = 0.5f;
    public float headBobSideMovement = 0.05f;
    public float bobHeightSpeedMultiplier = 0.3f;
    public float bobStrideSpeedLengthen = 0.3f;
    public float jumpLandMove = 3f;
    public float jumpLandTilt = 60f;
    public AudioClip? jumpSound;
    public AudioClip? landSound;
    public tk_FirstPersonController? character;
    public Vector3 originalLocalPos;
    public float headBobCycle;
    public float headBobFade;
    public float springPos;
    public float springVelocity;
    public float springElastic = 1.1f;
    public float springDampen = 0.8f;
    public float springVelocityThreshold = 0.05f;
    public float springPositionThreshold = 0.05f;
    public Vector3 prevPosition;
    public Vector3 prevVelocity;
    /// <summary>
    /// True at first, so a soldier who starts on the ground plays no landing sound.
    /// </summary>
    public bool prevGrounded = true;
    public float DefaultFrequemcy;

    private AudioSource? _audio;

    protected override void OnStarted()
    {
        if (head == null)
        {
            head = Transform;
        }

        if (character == null)
        {
            character = Transform.Root.GetComponent<tk_FirstPersonController>();
        }

        originalLocalPos = head.LocalPosition;
        prevPosition = Transform.Root.Position;
        DefaultFrequemcy = headBobFrequency;
        _audio = GetComponent<AudioSource>();
        if (_audio == null)
        {
            _audio = GameObject.AddComponent<AudioSource>();
        }
    }

    // Each frame: the controller moves the soldier in the frame, so a physics step may see no movement at all.
    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f || head == null || character == null)
        {
            return;
        }

        var position = Transform.Root.Position;
        var velocity = (position - prevPosition) / dt;
        var change = velocity - prevVelocity;
        prevPosition = position;
        prevVelocity = velocity;

        headBobFrequency = character.State == PlayerState.Running ? headBobFrequencyRunning : DefaultFrequemcy;
        // The spring is pushed against the change of vertical speed: landing from -10 to 0 gives
        // (0 - 10) * 0.8 = -8, which over a 0.02 s frame moves springPos to -0.16, a dip of 0.48
        // and a pitch of 9.6 degrees. The clamp caps these at 0.9 and 18.
        springVelocity = (springVelocity - change.Y - (springPos * springElastic)) * springDampen;
        springPos = Math.Clamp(springPos + (springVelocity * dt), -0.3f, 0.3f);
        if (MathF.Abs(springVelocity) < springVelocityThreshold && MathF.Abs(springPos) < springPositionThreshold)
        {
            springVelocity = 0f;
            springPos = 0f;
        }

        var speed = new Vector3(velocity.X, 0f, velocity.Z).Length();
        // With the default values, speed 5 advances the cycle by 5 / 2.5 / 1.5, about 1.33 turns a
        // second.
        headBobCycle += speed / (1f + (speed * bobStrideSpeedLengthen)) * (dt / headBobFrequency);
        var b = MathF.Sin(headBobCycle * MathF.Tau);
        var s = MathF.Sin((headBobCycle * MathF.Tau) + (MathF.PI * 0.5f));
        // This and the squaring reduce to a quarter of the sine squared, 0 to 0.25, so the head
        // rises twice per cycle while s sways it once.
        b = 1f - ((b * 0.5f) + 1f);
        b *= b;
        headBobFade = Mathx.Lerp(headBobFade, speed < 0.1f ? 0f : 1f, dt);
        var h = 1f + (speed * bobHeightSpeedMultiplier);
        head.LocalPosition = new Vector3(
            originalLocalPos.X - (s * headBobSideMovement),
            originalLocalPos.Y + (springPos * jumpLandMove) + (b * headBobHeight * headBobFade * h),
            originalLocalPos.Z);
        head.LocalRotation = Quat.Euler(-springPos * jumpLandTilt, 0f, s * headBobSwayAngle * headBobFade);

        var grounded = character.isGrounded;
        if (!grounded && prevGrounded)
        {
            Play(jumpSound);
        }
        else if (grounded && !prevGrounded)
        {
            Play(landSound);
        }

        prevGrounded = grounded;
    }

    private void Play(AudioClip? clip)
    {
        if (clip is not null && _audio != null)
        {
            _audio.PlayOneShot(clip);
        }
    }
}
