using Skirmish.Platform;

namespace Skirmish.Game.Enemies;

/// <summary>A chain of patrol points: the group's children, in child order.</summary>
public sealed class WaypointGroup : Behaviour
{
    /// <summary>Editor display only.</summary>
    public bool drawWaypoints = true;

    public List<Transform> wayPoints = new();

    public Transform? myTransform;

    protected override void OnStarted() => Collect();

    /// <summary>Fills <see cref="wayPoints"/> from the children when it is still empty (a soldier may ask first).</summary>
    public void Collect()
    {
        myTransform = Transform;
        if (wayPoints.Count > 0)
        {
            return;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            wayPoints.Add(Transform.GetChild(i));
        }
    }
}
