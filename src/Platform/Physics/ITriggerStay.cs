namespace Skirmish.Platform.Physics;

/// <summary>Implemented by a component on a collider's object (or its body's object) to hear, each step, that a trigger overlap goes on.</summary>
public interface ITriggerStay
{
    void OnTriggerStay(Collider other);
}
