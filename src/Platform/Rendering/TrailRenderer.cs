using System.Numerics;

namespace Skirmish.Platform.Rendering;

/// <summary>
/// A ribbon left behind a moving object: a point is dropped whenever the object has moved
/// <see cref="MinVertexDistance"/>, and each point lives <see cref="Time"/> seconds of scaled time.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector3 Position, float Born)> _points = new();
    private float _clock;

    /// <summary>Seconds a point stays.</summary>
    public float Time { get; set; } = 0.5f;

    public float MinVertexDistance { get; set; } = 0.1f;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>While false no new points are added; the old ones still fade.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Destroys the object once the trail has faded after it stopped (a tracer).</summary>
    public bool Autodestruct { get; set; }

    public int PositionCount => _points.Count + (Emitting && IsActiveAndEnabled ? 1 : 0);

    /// <summary>Points from the oldest to the newest, the object's current position last while emitting.</summary>
    public Vector3[] Points()
    {
        var result = new List<Vector3>(_points.Count + 1);
        foreach (var p in _points)
        {
            result.Add(p.Position);
        }

        if (Emitting)
        {
            result.Add(Transform.Position);
        }

        return result.ToArray();
    }

    /// <summary>0 for a point just laid, 1 for one about to vanish, per point as in <see cref="Points"/>.</summary>
    public float[] PointAges()
    {
        var result = new List<float>(_points.Count + 1);
        foreach (var p in _points)
        {
            result.Add(Time > 0f ? Math.Clamp((_clock - p.Born) / Time, 0f, 1f) : 1f);
        }

        if (Emitting)
        {
            result.Add(0f);
        }

        return result.ToArray();
    }

    public void Clear() => _points.Clear();

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, Vector3.Zero);
            foreach (var p in _points)
            {
                b.Encapsulate(p.Position);
            }

            return b;
        }
    }

    protected internal override void OnEnabled()
    {
        RenderWorld.Add(RenderWorld.Trails, this);
        _points.Clear();
    }

    protected internal override void OnDisabled() => RenderWorld.Trails.Remove(this);

    protected internal override void OnAfterFrame()
    {
        _clock += Platform.Time.DeltaTime;
        while (_points.Count > 0 && _clock - _points[0].Born > Time)
        {
            _points.RemoveAt(0);
        }

        if (Emitting)
        {
            var pos = Transform.Position;
            if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, pos) >= MinVertexDistance)
            {
                _points.Add((pos, _clock));
            }
        }
        else if (Autodestruct && _points.Count == 0)
        {
            Destroy(GameObject);
        }
    }
}
