using System.Numerics;
using Skirmish.Platform.Navigation;
using Skirmish.Platform.Physics;

namespace Skirmish.Platform.Tests.Navigation;

/// <summary>The walkable surface baked from real static colliders, walked by an agent that physics rays agree with.</summary>
public sealed class ColliderBakeTests
{
    [Fact]
    public void AnAgentWalksRoundAWallMadeOfColliders()
    {
        using var host = new HeadlessHost();
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        Box("Wall", new Vector3(0, 1.5f, 0), new Vector3(12, 3, 1));
        // A trigger must not shape the surface.
        var trigger = Box("Zone", new Vector3(8, 1, 8), new Vector3(4, 2, 4));
        trigger.GetComponent<BoxCollider>()!.IsTrigger = true;

        NavSurface.Bake();
        Assert.True(NavSurface.SamplePosition(new Vector3(8, 0, 8), 0.3f, out _), "a trigger volume stays walkable");
        Assert.False(NavSurface.SamplePosition(new Vector3(0, 3, 0), 0.2f, out _), "the wall top is too narrow to stand on");

        var agentObject = new GameObject("Agent");
        agentObject.Transform.Position = new Vector3(0, 0, -5);
        var agent = agentObject.AddComponent<NavAgent>();
        agent.Speed = 4f;
        host.Step();
        agent.SetDestination(new Vector3(0, 0, 5));
        Assert.True(host.StepUntil(() => agent.Arrived, 60 * 20));

        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), agentObject.Transform.Position with { Y = 0 }) <= agent.StoppingDistance + 0.1f);
        // Nothing of the walk went through the wall: a ray along the straight line would have been blocked.
        Assert.True(Skirmish.Platform.Physics.Physics.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("Wall", hit.Collider.GameObject.Name);
    }

    private static GameObject Box(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }
}
