/*
 * Tallies the trigger and collision callbacks its object receives and keeps the latest arguments
 * from the two enter callbacks. A test attaches it, steps the world and then reads the totals. The
 * counts start at zero and nothing resets them, so they cover the component's whole life.
 */
using Skirmish.Platform.Physics;

namespace Skirmish.Platform.Tests.PhysicsWorld;

/// <summary>Counts every contact callback its object receives.</summary>
internal sealed class ContactRecorder : Behaviour, ITriggerEnter, ITriggerStay, ITriggerExit, ICollisionEnter, ICollisionStay, ICollisionExit
{
    public int TriggerEnters { get; private set; }

    public int TriggerStays { get; private set; }

    public int TriggerExits { get; private set; }

    public int CollisionEnters { get; private set; }

    public int CollisionStays { get; private set; }

    public int CollisionExits { get; private set; }

    public Collision? LastEnter { get; private set; }

    /// <summary>
    /// Set on trigger entry only, so it still names the last collider entered after that one has
    /// left.
    /// </summary>
    public Collider? LastOther { get; private set; }

    public void OnTriggerEnter(Collider other)
    {
        TriggerEnters++;
        LastOther = other;
    }

    public void OnTriggerStay(Collider other) => TriggerStays++;

    public void OnTriggerExit(Collider other) => TriggerExits++;

    public void OnCollisionEnter(Collision collision)
    {
        CollisionEnters++;
        LastEnter = collision;
    }

    public void OnCollisionStay(Collision collision) => CollisionStays++;

    public void OnCollisionExit(Collision collision) => CollisionExits++;
}
