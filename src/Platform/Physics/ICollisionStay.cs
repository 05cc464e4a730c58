namespace Skirmish.Platform.Physics;

/// <summary>Implemented by a component on a collider's object (or its body's object) to hear, each step, that a solid contact goes on.</summary>
public interface ICollisionStay
{
    void OnCollisionStay(Collision collision);
}
