using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// A ladder of the map: three points (bottom exit, near the top, top exit) and two triggers named
/// "BottomTrigger" and "TopTrigger" among its children, which the soldier's controller reacts to.
/// </summary>
public sealed class tk_Ladder : Behaviour
{
    public const string TopColName = "TopTrigger";
    public const string BottomColName = "BottomTrigger";

    /// <summary>Seconds after leaving during which the ladder cannot be taken again.</summary>
    public const float ReuseDelay = 1.5f;

    public Transform[] Points = [];
    public bool HasPending;
    public int CurrentPoint;

    /// <summary>The trigger the climber came in by; its forward axis is the way he faces while climbing.</summary>
    public Transform? InsertionPoint;

    public float LastTime = -10f;

    public bool CanUse => Time.TimeSinceStart - LastTime > ReuseDelay;

    public void SetPending(int point)
    {
        CurrentPoint = point;
        HasPending = true;
    }

    /// <summary>The point a pending move goes to; null when the ladder lacks it.</summary>
    public Transform? PendingPoint => CurrentPoint >= 0 && CurrentPoint < Points.Length ? Points[CurrentPoint] : null;
}
