namespace Skirmish.Platform.Physics;

/// <summary>Implemented by a component on a collider's object (or its body's object) to hear that a solid contact ended (also when either collider goes away).</summary>
public interface ICollisionExit
{
    void OnCollisionExit(Collision collision);
}
