using System.Numerics;
using Skirmish.Platform.Physics;

namespace Skirmish.Platform.Tests.PhysicsWorld;

// Inside Skirmish.Platform the name Physics is the namespace; the alias picks the class.
using Physics = Skirmish.Platform.Physics.Physics;

/// <summary>
/// In the first step of a frame, before the world steps (as a walker's casts are): moves a bone, asks the world
/// whether its limb is there, then moves the bone on.
/// </summary>
public sealed class QueryThenMove : Behaviour
{
    public Transform? Bone { get; set; }

    public Collider? Limb { get; set; }

    public Vector3 First { get; set; }

    public Vector3 Onward { get; set; }

    /// <summary>Where the limb was when the query looked, and whether it was found there.</summary>
    public Vector3 Seen { get; private set; }

    public bool Found { get; private set; }

    public bool Armed { get; set; }

    protected internal override void OnPhysicsStep()
    {
        if (!Armed || Bone is null || Limb is null)
        {
            return;
        }

        Armed = false;
        Bone.Position += First;
        Seen = Limb.Transform.Position;
        Found = Physics.CheckSphere(Seen, 0.05f);
        Bone.Position += Onward;
    }
}
