namespace Skirmish.Platform.Physics;

/// <summary>A Jitter shape that knows which collider it stands for, so queries and filters skip dictionary look-ups.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}
