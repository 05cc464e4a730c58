namespace Skirmish.Platform.Physics;

/// <summary>Implemented by a component on a collider's object (or its body's object) to hear that a trigger overlap ended (also when either collider goes away).</summary>
public interface ITriggerExit
{
    void OnTriggerExit(Collider other);
}
