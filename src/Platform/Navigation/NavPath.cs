using System.Numerics;

namespace Skirmish.Platform.Navigation;

/// <summary>A found path: straight segments between corners, from the start to the end point, and its status.</summary>
[CopiedWithOwner]
public sealed class NavPath
{
    internal readonly List<Vector3> CornerList = new();

    public IReadOnlyList<Vector3> Corners => CornerList;

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>The last corner; the start when the path has none.</summary>
    public Vector3 End => CornerList.Count > 0 ? CornerList[^1] : Vector3.Zero;

    /// <summary>Length along the corners, metres.</summary>
    public float Length
    {
        get
        {
            var total = 0f;
            for (var i = 1; i < CornerList.Count; i++)
            {
                total += Vector3.Distance(CornerList[i - 1], CornerList[i]);
            }

            return total;
        }
    }

    public void Clear()
    {
        CornerList.Clear();
        Status = NavPathStatus.Invalid;
    }
}
