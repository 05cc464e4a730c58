using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// Footsteps, the push-off of a jump and the thud of a landing, by the ground underfoot. It runs alike on the
/// owner's soldier and on every remote copy and follows how the soldier moves (the owner's mover, or the stream
/// a copy plays back), so no call crosses the network per step.
/// </summary>
public sealed class SoldierFootsteps : Behaviour
{
    /// <summary>Metres walked between two footfalls, upright and crouched.</summary>
    public float StepLength = 1.6f;
    public float CrouchStepLength = 1.1f;
    public float Volume = 0.6f;
    public float CrouchVolume = 0.3f;

    /// <summary>Shorter hops than this (seconds in the air) land without a sound, as a step off a kerb does.</summary>
    public float MinAirTime = 0.25f;

    /// <summary>A jump in one frame longer than this is a spawn or a teleport, not a walk.</summary>
    public float TeleportDistance = 3f;

    public tk_FirstPersonController? Controller;
    public tk_PlayerSync? Sync;

    public int StepsPlayed { get; private set; }
    public int JumpsPlayed { get; private set; }
    public int LandingsPlayed { get; private set; }

    private const string SourceName = "Footsteps";
    private AudioSource? _source;
    private Vector3 _last;
    private bool _placed;
    private bool _wasGrounded = true;
    private float _airTime;
    private float _travelled;
    private int _variant;

    public static AudioClip StepClip(FootstepSurface surface, int n) => GameSounds.Footstep(surface, n % 3);

    public static AudioClip JumpClip(FootstepSurface surface) => GameSounds.Footstep(surface, 5);

    public static AudioClip LandClip(FootstepSurface surface) => GameSounds.Footstep(surface, 6);

    /// <summary>The surface a ground tag stands for; untagged ground is dirt.</summary>
    public static FootstepSurface SurfaceFor(string tag) => tag switch
    {
        "Water" => FootstepSurface.Water,
        "Metal" => FootstepSurface.Metal,
        "Wood" => FootstepSurface.Wood,
        "Stone" or "Concrete" => FootstepSurface.Concrete,
        _ => FootstepSurface.Dirt,
    };

    protected override void OnStarted()
    {
        var holder = new GameObject(SourceName);
        holder.Transform.SetParent(Transform, false);
        _source = holder.AddComponent<AudioSource>();
        _source.SpatialBlend = 1f;
        _source.MinDistance = 2f;
        _source.MaxDistance = 40f;
    }

    protected override void OnFrame()
    {
        // A fallen soldier's parts are put away, footsteps with them, while a copy still plays the last of its
        // stream back until the owner's removal arrives.
        if (_source == null || !_source.IsActiveAndEnabled)
        {
            return;
        }

        var (grounded, state) = Motion();
        var pos = Transform.Position;
        var delta = pos - _last;
        _last = pos;
        if (!_placed || delta.Length() > TeleportDistance)
        {
            _placed = true;
            (_wasGrounded, _airTime, _travelled) = (grounded, 0f, 0f);
            return;
        }

        var crouched = state == PlayerState.Crouching;
        if (state == PlayerState.Climbing)
        {
            // Rungs ring like metal whichever way the ladder is climbed.
            Advance(MathF.Abs(delta.Y), StepLength * 0.5f, FootstepSurface.Metal, Volume);
        }
        else if (grounded)
        {
            if (!_wasGrounded && _airTime >= MinAirTime)
            {
                Play(LandClip(Ground()), Volume * 1.3f);
                LandingsPlayed++;
                _travelled = 0f;
            }

            _airTime = 0f;
            Advance(new Vector2(delta.X, delta.Z).Length(), crouched ? CrouchStepLength : StepLength, null, crouched ? CrouchVolume : Volume);
        }
        else
        {
            if (_wasGrounded && state == PlayerState.Jumping)
            {
                Play(JumpClip(Ground()), Volume * 0.8f);
                JumpsPlayed++;
            }

            _airTime += Time.DeltaTime;
        }

        _wasGrounded = grounded;
    }

    private void Advance(float distance, float length, FootstepSurface? surface, float volume)
    {
        _travelled += distance;
        if (_travelled < length)
        {
            return;
        }

        _travelled -= length * MathF.Floor(_travelled / length);
        Play(StepClip(surface ?? Ground(), _variant++), volume);
        StepsPlayed++;
    }

    /// <summary>The owner reads its own mover; a copy reads the state its stream shows now.</summary>
    private (bool Grounded, PlayerState State) Motion()
    {
        if (Controller != null && Controller.IsActiveAndEnabled)
        {
            return (Controller.isGrounded, Controller.State);
        }

        return Sync != null ? (Sync.ShownGrounded, Sync.ShownState) : (true, PlayerState.Idle);
    }

    private FootstepSurface Ground()
    {
        var from = Transform.Position + new Vector3(0f, 0.3f, 0f);
        foreach (var hit in Physics.RaycastAll(from, -Vector3.UnitY, 1.5f, Physics.DefaultRaycastLayers, QueryTriggers.Ignore).OrderBy(h => h.Distance))
        {
            // The soldier's own hit boxes reach down to the feet.
            if (hit.Collider != null && hit.Collider.Transform.Root != Transform.Root)
            {
                return SurfaceFor(hit.Collider.GameObject.Tag);
            }
        }

        return FootstepSurface.Dirt;
    }

    private void Play(AudioClip clip, float volume)
    {
        if (_source != null)
        {
            _source.PlayOneShot(clip, volume);
        }
    }
}
