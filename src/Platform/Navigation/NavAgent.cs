using System.Numerics;

namespace Skirmish.Platform.Navigation;

/// <summary>
/// Walks its object over the scene's walkable surface to a destination, along the corners of a found path, at a
/// speed reached and shed with its acceleration, turning to face where it goes. It moves in the frame update with
/// scaled time. Agents do not avoid each other; the surface only keeps them off walls and ledges.
/// <para>The agent keeps its own position on the surface (<see cref="NextPosition"/>). With
/// <see cref="UpdatePosition"/> off that position still advances but the transform is left alone (a copy that
/// another peer moves); with it on, moving the transform from outside moves the agent there.</para>
/// <para>Agents run late in the frame update (<see cref="RunOrder"/>), so a destination set in the game's own
/// frame updates is walked in the same frame.</para>
/// </summary>
[RunOrder(RunOrder)]
public class NavAgent : Behaviour
{
    public const int RunOrder = 1000;

    private const float ArriveEpsilon = 1e-3f;

    private readonly NavPath _path = new();
    private float _speed = 3.5f;
    private float _acceleration = 8f;
    private float _angularSpeed = 120f;
    private float _stoppingDistance;
    private float _baseOffset;
    private Vector3 _position;
    private int _span = -1;
    private int _nextCorner;
    private float _currentSpeed;
    private int _surfaceVersion = -1;
    private bool _placementPending;
    private bool _wantsPath;
    private Vector3 _lastWritten;
    private bool _lastWrittenValid;
    private bool _offSurfaceReported;
    private bool _ignoredReported;

    /// <summary>Top speed along the path, m/s.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = NonNegative(value, _speed);
    }

    /// <summary>How fast the agent gains and sheds speed, m/s².</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = NonNegative(value, _acceleration);
    }

    /// <summary>Fastest turn of the transform towards the travel direction, degrees per second.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = NonNegative(value, _angularSpeed);
    }

    /// <summary>The agent stops this far (along the path) before the path's end.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = NonNegative(value, _stoppingDistance);
    }

    /// <summary>Height of the transform above the surface point the agent stands on.</summary>
    public float BaseOffset
    {
        get => _baseOffset;
        set => _baseOffset = float.IsFinite(value) ? value : _baseOffset;
    }

    /// <summary>Slow down to arrive at rest at the stopping distance, rather than running into it at full speed.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>When off, the agent's own position advances but its transform does not move.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>When off, the transform is not turned towards the travel direction.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Stopped agents brake to a halt and keep their path; releasing them walks on.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The last destination asked for.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>A destination was set before the agent could plan (no surface yet); the path is found next frame.</summary>
    public bool PathPending { get; private set; }

    /// <summary>The agent has corners left to walk. The path is dropped when its end is reached.</summary>
    public bool HasPath => !PathPending && _path.CornerList.Count > 0 && _nextCorner < _path.CornerList.Count;

    /// <summary>Complete or partial for the current path; invalid with none.</summary>
    public NavPathStatus PathStatus => HasPath ? _path.Status : NavPathStatus.Invalid;

    /// <summary>Distance along the path to its end; 0 with no path, infinity while a path is pending.</summary>
    public float RemainingDistance
    {
        get
        {
            if (PathPending)
            {
                return float.PositiveInfinity;
            }

            if (!HasPath)
            {
                return 0f;
            }

            var corners = _path.CornerList;
            var total = Vector3.Distance(_position, corners[_nextCorner]);
            for (var i = _nextCorner + 1; i < corners.Count; i++)
            {
                total += Vector3.Distance(corners[i - 1], corners[i]);
            }

            return total;
        }
    }

    /// <summary>
    /// The game's "path complete": nothing pending, and either no path or at rest within the stopping distance
    /// of its end. A partial path counts once its end (the reachable point nearest the destination) is reached.
    /// </summary>
    public bool Arrived => !PathPending && (!HasPath || (RemainingDistance <= _stoppingDistance + ArriveEpsilon && _currentSpeed <= ArriveEpsilon));

    /// <summary>World velocity of the last move, m/s.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Where the agent wants to go at full speed: towards the next corner at <see cref="Speed"/>.</summary>
    public Vector3 DesiredVelocity
    {
        get
        {
            if (!HasPath || IsStopped)
            {
                return Vector3.Zero;
            }

            var to = _path.CornerList[_nextCorner] - _position;
            var length = to.Length();
            return length > 1e-5f ? to / length * _speed : Vector3.Zero;
        }
    }

    /// <summary>The next corner the agent walks to, or its own position with no path.</summary>
    public Vector3 SteeringTarget => HasPath ? _path.CornerList[_nextCorner] : _position;

    /// <summary>The agent's own point on the surface (the transform sits <see cref="BaseOffset"/> above it).</summary>
    public Vector3 NextPosition => _position;

    /// <summary>The corners of the current path, the agent's start first.</summary>
    public IReadOnlyList<Vector3> PathCorners => _path.Corners;

    /// <summary>Enabled and standing on the walkable surface.</summary>
    public bool IsOnNavMesh { get; private set; }

    /// <summary>Plans a path to <paramref name="target"/> and starts walking it; false when the agent cannot plan.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsFinite(target))
        {
            Log.Warning($"Navigation agent '{Name}' was given a destination that is not a number; it is ignored.");
            return false;
        }

        if (!IsActiveAndEnabled)
        {
            ReportIgnoredOnce($"Navigation agent '{Name}' is not enabled; its destination is ignored.");
            return false;
        }

        // The same destination again (a follower re-aiming every frame at a target that stands still) keeps
        // the path it has: it is still the way there.
        if (HasPath && _surfaceVersion == NavSurface.Version && Vector3.DistanceSquared(target, Destination) < 1e-6f)
        {
            return true;
        }

        if (!_placementPending && _surfaceVersion != NavSurface.Version)
        {
            // The surface was re-baked since the agent last looked: stand on the new one first.
            Place();
        }

        Destination = target;
        _wantsPath = true;
        if (_placementPending)
        {
            PathPending = true;
            return true;
        }

        if (!IsOnNavMesh)
        {
            ReportIgnoredOnce($"Navigation agent '{Name}' is not on the walkable surface; its destination is ignored.");
            _wantsPath = false;
            return false;
        }

        return Plan();
    }

    /// <summary>Drops the path; the agent brakes where it is.</summary>
    public void ResetPath()
    {
        _wantsPath = false;
        PathPending = false;
        _path.Clear();
        _nextCorner = 0;
    }

    /// <summary>Brakes to a halt, keeping the path.</summary>
    public void Stop() => IsStopped = true;

    /// <summary>Walks on along the kept path.</summary>
    public void Resume() => IsStopped = false;

    /// <summary>Moves the agent at once to the surface point nearest <paramref name="position"/>, dropping its path and speed.</summary>
    public bool Warp(Vector3 position)
    {
        if (!IsActiveAndEnabled || !IsFinite(position))
        {
            Log.Warning($"Navigation agent '{Name}' cannot warp: it is not enabled, or the position is not a number.");
            return false;
        }

        var surface = NavSurface.Current;
        _surfaceVersion = NavSurface.Version;
        _placementPending = false;
        ResetPath();
        _currentSpeed = 0f;
        Velocity = Vector3.Zero;
        if (!surface.FindNearest(position, surface.QueryRadius, out var onSurface, out var span))
        {
            Log.Warning($"Navigation agent '{Name}' cannot warp to {position}: no walkable surface near it.");
            return false;
        }

        _position = onSurface;
        _span = span;
        IsOnNavMesh = true;
        WriteTransform();
        return true;
    }

    /// <summary>A path from the agent to <paramref name="target"/>, without following it.</summary>
    public bool CalculatePath(Vector3 target, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (IsActiveAndEnabled && !_placementPending && _surfaceVersion != NavSurface.Version)
        {
            Place();
        }

        if (!IsOnNavMesh || !IsFinite(target))
        {
            return false;
        }

        return NavSurface.Current.CalculatePathFromSpan(_position, _span, target, path);
    }

    protected internal override void OnEnabled()
    {
        _lastWrittenValid = false;
        _ignoredReported = false;
        if (NavSurface.HasSurface)
        {
            Place();
        }
        else
        {
            // The scene may still be building its geometry: find the surface in the first frame.
            _placementPending = true;
        }
    }

    protected internal override void OnDisabled()
    {
        ResetPath();
        IsOnNavMesh = false;
        _placementPending = false;
        _currentSpeed = 0f;
        Velocity = Vector3.Zero;
    }

    protected internal override void OnFrame()
    {
        if (_placementPending || _surfaceVersion != NavSurface.Version)
        {
            Place();
            if (IsOnNavMesh && _wantsPath)
            {
                Plan();
            }
        }

        if (!IsOnNavMesh)
        {
            return;
        }

        if (UpdatePosition && _lastWrittenValid && Vector3.DistanceSquared(Transform.Position, _lastWritten) > 1e-8f)
        {
            // Something else moved us: carry on from there.
            Place();
            if (!IsOnNavMesh)
            {
                return;
            }

            if (_wantsPath)
            {
                Plan();
            }
        }

        var dt = Time.DeltaTime;
        if (dt > 0f)
        {
            Move(dt);
        }

        if (UpdatePosition)
        {
            WriteTransform();
        }
        else
        {
            _lastWrittenValid = false;
        }

        if (UpdateRotation && dt > 0f)
        {
            Turn(dt);
        }
    }

    private bool Plan()
    {
        PathPending = false;
        var surface = NavSurface.Current;
        if (!surface.CalculatePathFromSpan(_position, _span, Destination, _path))
        {
            _nextCorner = 0;
            _wantsPath = false;
            return false;
        }

        _nextCorner = _path.CornerList.Count > 1 ? 1 : _path.CornerList.Count;
        return true;
    }

    /// <summary>Puts the agent on the surface under its transform; an agent too far from it says so and stays off.</summary>
    private void Place()
    {
        _placementPending = false;
        var surface = NavSurface.Current;
        _surfaceVersion = NavSurface.Version;
        var from = Transform.Position - new Vector3(0f, _baseOffset, 0f);
        if (!surface.FindNearest(from, surface.QueryRadius, out var onSurface, out var span))
        {
            if (IsOnNavMesh || !_offSurfaceReported)
            {
                Log.Warning($"Navigation agent '{Name}' is not close enough to the walkable surface.");
            }

            _offSurfaceReported = true;
            IsOnNavMesh = false;
            PathPending = false;
            _path.Clear();
            return;
        }

        _offSurfaceReported = false;
        _ignoredReported = false;
        _position = onSurface;
        _span = span;
        IsOnNavMesh = true;
        if (UpdatePosition)
        {
            WriteTransform();
        }
    }

    private void Move(float dt)
    {
        var start = _position;
        if (!HasPath)
        {
            _currentSpeed = 0f;
            Velocity = Vector3.Zero;
            return;
        }

        var remaining = RemainingDistance;
        var toStop = MathF.Max(0f, remaining - _stoppingDistance);
        var cruise = IsStopped ? 0f : _speed;
        var speed = Approach(_currentSpeed, cruise, _acceleration * dt);
        if (!IsStopped && AutoBraking)
        {
            // Shed speed so as to come to rest exactly at the stopping distance.
            speed = MathF.Min(speed, MathF.Sqrt(2f * _acceleration * toStop));
        }

        if (toStop <= ArriveEpsilon && !IsStopped)
        {
            speed = AutoBraking ? 0f : Approach(_currentSpeed, 0f, _acceleration * dt);
        }

        _currentSpeed = speed;
        var advance = speed * dt;
        if (AutoBraking && !IsStopped)
        {
            advance = MathF.Min(advance, toStop);
        }

        var surface = NavSurface.Current;
        var corners = _path.CornerList;
        var maxClimb = surface.Settings.MaxStep + (2f * surface.Settings.CellHeight);
        while (advance > 0f && _nextCorner < corners.Count)
        {
            var corner = corners[_nextCorner];
            var leg = corner - _position;
            var length = leg.Length();
            if (advance >= length)
            {
                _position = corner;
                advance -= length;
                _nextCorner++;
                continue;
            }

            var referenceY = _position.Y;
            _position += leg * (advance / length);
            advance = 0f;
            var span = surface.SpanAt(_position, referenceY, maxClimb);
            if (span >= 0)
            {
                // Follow the ground between corners, over rises and dips a straight line would miss.
                _position.Y = surface.SpanHeight(span);
                _span = span;
            }
        }

        if (_nextCorner >= corners.Count)
        {
            var span = surface.SpanAt(_position, _position.Y, maxClimb);
            if (span >= 0)
            {
                _span = span;
            }

            _path.Clear();
            _nextCorner = 0;
            _wantsPath = false;
            _currentSpeed = 0f;
        }

        Velocity = (_position - start) / dt;
    }

    private void Turn(float dt)
    {
        var flat = new Vector3(Velocity.X, 0f, Velocity.Z);
        if (flat.LengthSquared() < 1e-4f || _angularSpeed <= 0f)
        {
            return;
        }

        var forward = Transform.Forward;
        var currentYaw = MathF.Atan2(forward.X, forward.Z);
        var targetYaw = MathF.Atan2(flat.X, flat.Z);
        var delta = targetYaw - currentYaw;
        delta -= MathF.Round(delta / (2f * MathF.PI)) * 2f * MathF.PI;
        var maxStep = _angularSpeed * (MathF.PI / 180f) * dt;
        var step = Math.Clamp(delta, -maxStep, maxStep);
        Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, step) * Transform.Rotation);
    }

    private void WriteTransform()
    {
        // Standing still, the agent leaves its transform alone: a write would mark the whole figure under it moved.
        var target = _position + new Vector3(0f, _baseOffset, 0f);
        if (Transform.Position != target)
        {
            Transform.Position = target;
        }

        _lastWritten = Transform.Position;
        _lastWrittenValid = true;
    }

    /// <summary>A caller that keeps asking (every frame, say) gets one line in the log, not one a frame.</summary>
    private void ReportIgnoredOnce(string message)
    {
        if (!_ignoredReported)
        {
            _ignoredReported = true;
            Log.Warning(message);
        }
    }

    private static float Approach(float value, float target, float maxDelta)
        => value < target ? MathF.Min(target, value + maxDelta) : MathF.Max(target, value - maxDelta);

    private static float NonNegative(float value, float fallback) => float.IsFinite(value) ? MathF.Max(0f, value) : fallback;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
