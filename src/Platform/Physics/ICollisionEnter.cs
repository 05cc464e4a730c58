namespace Skirmish.Platform.Physics;

/// <summary>Implemented by a component on a collider's object (or its body's object) to hear that a solid contact began.</summary>
public interface ICollisionEnter
{
    void OnCollisionEnter(Collision collision);
}
