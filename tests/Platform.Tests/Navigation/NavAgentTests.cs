/*
 * Checks the navigation agent by running a real scene headless and comparing its state after
 * stepped frames with hand-worked geometry. Each test makes a host, puts level boxes in the scene,
 * spawns an agent and steps once so that it is placed on the walkable surface, then gives orders
 * and steps on. The surface comes from whatever geometry is in the scene when it is baked, so
 * level, agent and first step have an order that matters. The expected positions rest on the
 * shared build settings, with an agent radius of 0.5 m and 0.25 m cells. The time scale, log,
 * scene registry and current surface are static state, reached without going through the host.
 */
using System.Numerics;
using Skirmish.Platform.Navigation;

namespace Skirmish.Platform.Tests.Navigation;

/// <summary>Agents walking a baked scene, headless, frame by frame.</summary>
public sealed class NavAgentTests
{
    /// <summary>
    /// The speed bounds below multiply by this, so they hold only while a plain host.Step()
    /// advances by the same default frame time.
    /// </summary>
    private const float Dt = HeadlessHost.DefaultFrameTime;

    /// <summary>
    /// Follows one walk frame by frame, so that a fault in the middle shows as well as a wrong end:
    /// the remaining distance must not grow, no frame may outrun the speed, and the transform must
    /// match the agent's own position.
    /// </summary>
    [Fact]
    public void An_agent_walks_round_an_obstacle_to_its_destination()
    {
        using var host = NewHost();
        TestLevels.AddToScene(TestLevels.FloorWithWall());
        var agent = Spawn(new Vector3(-5f, 0f, 0f));
        agent.StoppingDistance = 0.5f;
        host.Step();
        Assert.True(agent.IsOnNavMesh);

        var destination = new Vector3(5f, 0f, 0f);
        Assert.True(agent.SetDestination(destination));
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        var length = agent.RemainingDistance;
        // The straight line is 10 m. Round a wall end with 0.5 m of clearance it is about 6.36 + 1
        // + 6.36 = 13.7 m, so anything above 13 m cannot have gone through.
        Assert.True(length > 13f, $"the path must go round the wall, it is {length} m");

        var trail = new List<Vector3> { agent.NextPosition };
        var remaining = length;
        var frames = 0;
        var faced = false;
        // The frame cap ends the loop for an agent that never arrives; the assert after it then
        // reports how far it got.
        while (!agent.Arrived && frames < 1200)
        {
            host.Step();
            frames++;
            var now = agent.RemainingDistance;
            Assert.True(now <= remaining + 1e-3f, $"remaining distance rose from {remaining} to {now} at frame {frames}");
            remaining = now;
            Assert.True(Vector3.Distance(trail[^1], agent.NextPosition) <= (agent.Speed * Dt) + 1e-4f, "faster than its speed");
            trail.Add(agent.NextPosition);
            Assert.Equal(agent.NextPosition, agent.Transform.Position);
            // Facing is judged only at a fair speed, since a velocity near zero has no useful
            // direction and cannot be normalized. A dot product of 0.95 allows about 18 degrees,
            // and one such frame is enough.
            if (agent.Velocity.Length() > 1f)
            {
                faced |= Vector3.Dot(agent.Transform.Forward, Vector3.Normalize(agent.Velocity)) > 0.95f;
            }
        }

        Assert.True(agent.Arrived, $"not there after {frames} frames, {agent.RemainingDistance} m to go");
        Assert.InRange(agent.RemainingDistance, 0f, agent.StoppingDistance + 0.01f);
        // The last leg is straight, so stopping with 0.5 m of path left also means standing 0.5 m
        // from the destination in a straight line.
        Assert.InRange(Vector3.Distance(agent.Transform.Position, destination), 0.45f, 0.55f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(faced, "the agent never turned to face where it walked");
        Assert.True(frames * Dt >= (length - 0.5f) / agent.Speed, "it arrived sooner than its speed allows");
        // The box corners are x and z as seen from above. The check samples the lines between
        // successive trail points, and 0.49 is the agent radius less 1 cm of tolerance.
        NavMeshBakeTests.AssertClearOfBox(trail, new Vector2(-0.5f, -4f), new Vector2(0.5f, 4f), 0.49f);

        // It stays arrived, and standing there leaves its transform (and all under it) unmoved.
        var stamp = agent.Transform.ChangeStamp;
        host.Step(30);
        Assert.True(agent.Arrived);
        Assert.True(Vector3.Distance(trail[^1], agent.NextPosition) < 1e-4f);
        Assert.Equal(stamp, agent.Transform.ChangeStamp);
    }

    [Fact]
    public void Without_position_updates_the_agent_advances_but_its_transform_stays()
    {
        using var host = NewHost();
        TestLevels.AddToScene(TestLevels.Floor());
        var agent = Spawn(new Vector3(-5f, 0f, 0f));
        host.Step();
        // Switched off only after the first frame, so the agent has already been placed and its
        // transform has a settled pose to compare with.
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        var rotation = agent.Transform.Rotation;

        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 0f)));
        host.StepSeconds(1f);

        Assert.Equal(new Vector3(-5f, 0f, 0f), agent.Transform.Position);
        Assert.Equal(rotation, agent.Transform.Rotation);
        // From x = -5, passing -3 means over 2 m walked in the second, which agrees with less than
        // 8 m of the 10 m path remaining.
        Assert.True(agent.NextPosition.X > -3f, $"the agent's own position should advance, it is {agent.NextPosition}");
        Assert.True(agent.Velocity.X > 1f);
        Assert.True(agent.RemainingDistance < 8f);
    }

    [Fact]
    public void The_agent_moves_with_scaled_time()
    {
        using var host = NewHost();
        TestLevels.AddToScene(TestLevels.Floor());
        var agent = Spawn(new Vector3(-8f, 0f, 0f));
        // Such a high acceleration makes the speed-up time negligible, so the distance at the end
        // can be worked out as speed times time.
        agent.Acceleration = 1000f;
        host.Step();
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        host.Step(10);

        Time.TimeScale = 0f;
        var frozen = agent.NextPosition;
        host.Step(30);
        Assert.Equal(frozen, agent.NextPosition);

        Time.TimeScale = 2f;
        host.Step(6);
        // Six frames at double time must cover as much ground as twelve normal ones. The 16 m path
        // is long enough that braking at its end does not enter into it.
        Assert.Equal(2f * agent.Speed * 6 * Dt, agent.NextPosition.X - frozen.X, 0.01f);
    }

    [Fact]
    public void Enabling_snaps_the_agent_to_the_surface_and_an_agent_off_it_says_so()
    {
        using var host = NewHost();
        TestLevels.AddToScene(TestLevels.Floor());
        var agent = Spawn(new Vector3(3f, 0.8f, 3f));
        // The offset lifts only the transform: NextPosition stays on the floor at y = 0 while the
        // object stands at y = 1.
        agent.BaseOffset = 1f;
        host.Step();
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(new Vector3(3f, 0f, 3f), agent.NextPosition);
        Assert.Equal(new Vector3(3f, 1f, 3f), agent.Transform.Position);

        // Re-enabled somewhere else: snapped there at once.
        agent.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
        agent.Transform.Position = new Vector3(-6f, 2.2f, -2f);
        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(new Vector3(-6f, 1f, -2f), agent.Transform.Position);

        // Emptied so that the counts below cover only the lost agent.
        Log.Clear();
        var lost = Spawn(new Vector3(0f, 30f, 0f), "Lost");
        host.Step();
        Assert.False(lost.IsOnNavMesh);
        Assert.True(Log.Contains(LogLevel.Warning, "Navigation agent 'Lost' is not close enough to the walkable surface."));
        Assert.False(lost.SetDestination(Vector3.Zero));
        Assert.Equal(new Vector3(0f, 30f, 0f), lost.Transform.Position);
        // With the order above this makes eleven orders and eleven frames, and each of the two
        // different warnings may still appear only once.
        for (var i = 0; i < 10; i++)
        {
            lost.SetDestination(Vector3.Zero);
            host.Step();
        }

        // Said once, not once a frame.
        Assert.Equal(1, Log.Entries.Count(e => e.Message.Contains("'Lost' is not close enough", StringComparison.Ordinal)));
        Assert.Equal(1, Log.Entries.Count(e => e.Message.Contains("'Lost' is not on the walkable surface", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_stopped_agent_brakes_keeps_its_path_and_walks_on_when_released()
    {
        using var host = NewHost();
        TestLevels.AddToScene(TestLevels.Floor());
        var agent = Spawn(new Vector3(-8f, 0f, 0f));
        host.Step();
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        host.StepSeconds(1f);

        agent.Stop();
        host.StepSeconds(1f);
        Assert.True(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        var held = agent.RemainingDistance;
        host.Step(20);
        Assert.Equal(held, agent.RemainingDistance);
        // Standing still is not arriving: a stopped agent has zero velocity but still has path
        // left to walk.
        Assert.False(agent.Arrived);

        agent.Resume();
        Assert.True(host.StepUntil(() => agent.Arrived, 600));
        // Arrival drops the path, whereas Stop kept it. No stopping distance is set here, so the
        // agent ends on the destination itself.
        Assert.False(agent.HasPath);
        Assert.True(Vector3.Distance(new Vector3(8f, 0f, 0f), agent.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Warp_moves_the_agent_onto_the_surface_and_drops_its_path()
    {
        using var host = NewHost();
        TestLevels.AddToScene(TestLevels.Floor());
        var agent = Spawn(new Vector3(-8f, 0f, 0f), "Runner");
        host.Step();
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        host.Step(20);

        Assert.True(agent.Warp(new Vector3(4f, 0.5f, 4f)));
        Assert.Equal(new Vector3(4f, 0f, 4f), agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // More frames show that nothing of the old order is left to pull the agent off towards x =
        // 8.
        host.Step(10);
        Assert.Equal(new Vector3(4f, 0f, 4f), agent.Transform.Position);

        Log.Clear();
        // The floor ends at 10 m, so this point is 40 m past its edge on both axes, with no
        // surface near enough to take it.
        Assert.False(agent.Warp(new Vector3(50f, 0f, 50f)));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("cannot warp", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unreachable_destination_gives_a_partial_path_walked_to_its_end()
    {
        using var host = NewHost();
        var level = TestLevels.Floor();
        // A 6 m pillar the agent cannot climb; its top is walkable but cut off.
        level.AddBox(new Vector3(4f, 3f, 4f), new Vector3(4f, 6f, 4f));
        TestLevels.AddToScene(level);
        var agent = Spawn(new Vector3(-6f, 0f, 4f));
        host.Step();

        // Nearest to it from below: the pillar's west side, less the radius.
        Assert.True(agent.SetDestination(new Vector3(3f, 6f, 4f)));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        // Arrived means the end of the path was reached, even a partial one; PathStatus tells
        // whether that end is the destination.
        Assert.True(host.StepUntil(() => agent.Arrived, 600));
        Assert.True(Vector3.Distance(new Vector3(1.5f, 0f, 4f), agent.Transform.Position) < 0.01f, $"ended at {agent.Transform.Position}");
    }

    [Fact]
    public void The_surface_is_baked_once_per_scene_and_again_on_request_and_agents_replan()
    {
        using var host = NewHost();
        SceneManager.Register("OpenField", _ => TestLevels.AddToScene(TestLevels.Floor()));
        SceneManager.Register("Walled", _ => TestLevels.AddToScene(TestLevels.FloorWithWall()));

        host.LoadScene("Walled");
        var walled = NavSurface.Current;
        Assert.Same(walled, NavSurface.Current);
        host.LoadScene("OpenField");
        // Must be asked before Current is read, because loading the scene leaves no surface and
        // reading Current bakes one.
        Assert.False(NavSurface.HasSurface);
        var open = NavSurface.Current;
        Assert.True(open.Area > walled.Area);

        // Walking straight across the field when a wall appears in the way, and the scene re-bakes.
        var agent = Spawn(new Vector3(-5f, 0f, 0f));
        var other = Spawn(new Vector3(-5f, 0f, 1f), "Other");
        host.Step();
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        other.SetDestination(new Vector3(5f, 0f, 1f));
        // Two corners, start and end, mean a straight line; more than two later on prove a detour.
        Assert.Equal(2, agent.PathCorners.Count);
        host.Step(10);
        var wall = new NavGeometry();
        wall.AddBox(new Vector3(0f, 1.5f, 0f), new Vector3(1f, 3f, 8f));
        TestLevels.AddToScene(wall, "Wall");
        Assert.NotSame(open, NavSurface.Bake());

        // Asked again straight after the bake, before its next frame: planned on the new surface.
        Assert.True(other.SetDestination(new Vector3(5f, 0f, 1f)));
        Assert.True(other.PathCorners.Count > 2);

        var trail = new List<Vector3>();
        // The first agent gets no new order, so it needs a frame of its own to notice the new
        // surface and plan again.
        host.Step();
        Assert.True(agent.PathCorners.Count > 2, "the agent should re-plan round the new wall");
        Assert.True(host.StepUntil(() =>
        {
            trail.Add(agent.NextPosition);
            return agent.Arrived;
        }, 1200));
        NavMeshBakeTests.AssertClearOfBox(trail, new Vector2(-0.5f, -4f), new Vector2(0.5f, 4f), 0.49f);
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 0f), agent.Transform.Position) < 0.01f);
    }

    [Fact]
    public void An_agent_walks_up_a_ramp_onto_a_bridge_keeping_to_the_ground()
    {
        using var host = NewHost();
        TestLevels.AddToScene(TestLevels.Bridge());
        var agent = Spawn(new Vector3(0f, 0f, -8f));
        agent.Speed = 6f;
        host.Step();
        var deck = new Vector3(0f, 3f, 0f);
        Assert.True(agent.SetDestination(deck));

        var surface = NavSurface.Current;
        var highest = 0f;
        Assert.True(host.StepUntil(() =>
        {
            // Wherever it is, it stands on the surface: on the floor, a ramp or the deck, never in the air.
            var p = agent.Transform.Position;
            // Runs inside the wait condition, so every check of arrival also checks the footing;
            // 0.15 m leaves room for the height error of the baked surface on a slope.
            Assert.True(surface.SamplePosition(p, 0.15f, out _), $"the agent left the ground at {p}");
            highest = MathF.Max(highest, p.Y);
            return agent.Arrived;
        }, 1200));
        Assert.True(Vector3.Distance(deck, agent.Transform.Position) < 0.01f);
        Assert.Equal(3f, highest, 0.01f);

        // And back down to the floor underneath.
        var under = new Vector3(0f, 0f, 1f);
        Assert.True(agent.SetDestination(under));
        Assert.True(host.StepUntil(() => agent.Arrived, 1200));
        Assert.True(Vector3.Distance(under, agent.Transform.Position) < 0.01f, $"ended at {agent.Transform.Position}");
    }

    [Fact]
    public void A_destination_set_before_the_surface_exists_is_pending_until_the_first_frame()
    {
        using var host = NewHost();
        SceneManager.Register("Yard", _ =>
        {
            // Built in this order on purpose: the agent and its order come before the level geometry.
            var go = new GameObject("Guard");
            go.Transform.Position = new Vector3(-4f, 0f, 0f);
            var guard = go.AddComponent<NavAgent>();
            // An order given before any surface exists is accepted and kept, unlike one from an
            // agent that was found to be off the surface, which is refused.
            Assert.True(guard.SetDestination(new Vector3(4f, 0f, 0f)));
            Assert.True(guard.PathPending);
            Assert.False(guard.HasPath);
            // Infinity rather than zero, so that code comparing the distance with a threshold does
            // not take a waiting agent for one that is there.
            Assert.Equal(float.PositiveInfinity, guard.RemainingDistance);
            Assert.False(guard.Arrived);
            TestLevels.AddToScene(TestLevels.Floor());
        });
        host.LoadScene("Yard");
        var agent = GameObject.Find("Guard")!.GetComponent<NavAgent>()!;

        host.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.True(host.StepUntil(() => agent.Arrived, 600));
        Assert.True(Vector3.Distance(new Vector3(4f, 0f, 0f), agent.Transform.Position) < 0.01f);
    }

    /// <summary>
    /// Sets the static default build settings before any level is added or baked. The exact
    /// positions expected in the tests depend on them.
    /// </summary>
    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        NavSurface.DefaultSettings = TestLevels.Settings;
        return host;
    }

    /// <summary>
    /// The position is set before the component is added, so the agent starts from there and not
    /// from the origin. Callers step the host before relying on its placement.
    /// </summary>
    private static NavAgent Spawn(Vector3 position, string name = "Soldier")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go.AddComponent<NavAgent>();
    }
}
