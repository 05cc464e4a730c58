namespace Skirmish.Platform.Physics;

/// <summary>Implemented by a component on a collider's object (or its body's object) to hear that a trigger overlap began.</summary>
public interface ITriggerEnter
{
    void OnTriggerEnter(Collider other);
}
