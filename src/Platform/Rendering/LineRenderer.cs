using System.Numerics;

namespace Skirmish.Platform.Rendering;

/// <summary>A strip through a list of points, drawn as a camera-facing ribbon whose width and colour run from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = [];

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Points are in world space; otherwise in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public int PositionCount
    {
        get => _positions.Length;
        set => Array.Resize(ref _positions, Math.Max(value, 0));
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index < (uint)_positions.Length)
        {
            _positions[index] = position;
        }
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_positions.Length ? _positions[index] : Vector3.Zero;

    public void SetPositions(ReadOnlySpan<Vector3> positions) => _positions = positions.ToArray();

    /// <summary>The points in world space.</summary>
    public Vector3[] WorldPositions()
    {
        var result = new Vector3[_positions.Length];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = UseWorldSpace ? _positions[i] : Transform.TransformPoint(_positions[i]);
        }

        return result;
    }

    public override Bounds Bounds
    {
        get
        {
            var pts = WorldPositions();
            if (pts.Length == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            var b = new Bounds(pts[0], Vector3.Zero);
            foreach (var p in pts)
            {
                b.Encapsulate(p);
            }

            return b;
        }
    }

    protected internal override void OnEnabled() => RenderWorld.Add(RenderWorld.Lines, this);

    protected internal override void OnDisabled() => RenderWorld.Lines.Remove(this);
}
