/*
 * Runs two headless engines in one process and checks that clocks, saved values, logs, physics,
 * input bindings and random numbers stay apart. The static calls (Time, PrefsStore, Log,
 * GameInput, GameRandom) take no engine, so they act on the current one. Creating a host makes its
 * engine current, MakeCurrent switches to another until its scope is disposed, and Step works on
 * the host's own engine and then puts the earlier one back. Which engine a line touches therefore
 * depends on the order of host creation and on the scopes around it.
 */
using System.Numerics;
using Skirmish.Platform.Input;
using PhysicsQueries = Skirmish.Platform.Physics.Physics;
using GameInput = Skirmish.Platform.Input.Input;
using Skirmish.Platform.Storage;
using Skirmish.Platform.Tests.PhysicsWorld;

namespace Skirmish.Platform.Tests.Core;

/// <summary>Several engines in one process, as the peers of one match: each keeps its own world and state.</summary>
public sealed class SideBySideEngineTests
{
    [Fact]
    public void EnginesSteppedInTurnKeepTheirOwnClocksStoresLogsAndPhysics()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        // Declared outside the scope because its counts are read after the scope has ended, when b
        // is current again.
        ClockProbe probeA;
        using (a.Engine.MakeCurrent())
        {
            // Both settings belong to a, and the frame and step totals expected below follow from
            // them.
            Time.TimeScale = 0.5f;
            Time.FixedDeltaTime = 0.01f;
            PrefsStore.SetInt("peer", 1);
            Log.Info("only in a");
            PhysicsQueries.IgnoreLayerCollision(3, 4);
            PhysicsFixture.Box("Wall", new Vector3(0f, 0f, 5f), Vector3.One);
            probeA = new GameObject("Probe").AddComponent<ClockProbe>();
        }

        // The engine made last is current for the code that made it.
        Assert.Same(b.Engine, Engine.Current);
        PrefsStore.SetInt("peer", 2);
        var probeB = new GameObject("Probe").AddComponent<ClockProbe>();

        // Alternating the steps, rather than running one engine to its end, would show a clock or
        // accumulator shared between the two.
        for (var i = 0; i < 30; i++)
        {
            a.Step();
            b.Step();
        }

        Assert.Same(b.Engine, Engine.Current);
        Assert.All(probeA.SeenEngines, e => Assert.Same(a.Engine, e));
        Assert.All(probeB.SeenEngines, e => Assert.Same(b.Engine, e));
        Assert.Equal(30, probeA.SeenEngines.Count);
        // a: half a second of frames at half speed in 10 ms steps; b: half a second at full speed in 20 ms steps.
        Assert.Equal(25, probeA.PhysicsSteps);
        // Both counts come to 25 by different routes: a has 30 frames × 1/60 s × 0.5 = 0.25 s in
        // 0.01 s steps, b has 0.5 s in 0.02 s steps.
        Assert.Equal(25, probeB.PhysicsSteps);

        string storeA;
        using (a.Engine.MakeCurrent())
        {
            Assert.Equal(0.25f, Time.TimeSinceStart, 3);
            Assert.Equal(1, PrefsStore.GetInt("peer"));
            Assert.True(Log.Contains(LogLevel.Info, "only in a"));
            Assert.True(PhysicsQueries.GetIgnoreLayerCollision(3, 4));
            Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
            // Kept for the comparison after the scope, where PrefsStore.FilePath answers for b
            // instead.
            storeA = PrefsStore.FilePath!;
        }

        Assert.Equal(0.5f, Time.TimeSinceStart, 3);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(2, PrefsStore.GetInt("peer"));
        Assert.False(Log.Contains(LogLevel.Info, "only in a"));
        Assert.False(PhysicsQueries.GetIgnoreLayerCollision(3, 4));
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        Assert.NotEqual(storeA, PrefsStore.FilePath);
    }

    [Fact]
    public void AScopeMakesAnEngineCurrentAndRestoresTheOneBefore()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        using (a.Engine.MakeCurrent())
        {
            Assert.Same(a.Engine, Engine.Current);
            using (b.Engine.MakeCurrent())
            {
                Assert.Same(b.Engine, Engine.Current);
            }

            // Disposing the inner scope returns to the engine of the outer one, not to the engine
            // made last, which is b.
            Assert.Same(a.Engine, Engine.Current);

            // Stepping another engine inside the scope hands it back afterwards.
            b.Step();
            Assert.Same(a.Engine, Engine.Current);
        }

        Assert.Same(b.Engine, Engine.Current);
    }

    [Fact]
    public void ANewEngineStartsCleanWhileTheOldOneKeepsItsState()
    {
        using var old = new HeadlessHost();
        Time.TimeScale = 0f;
        GameRandom.Seed(7);
        // Drawn straight after seeding, so the same seed in the new engine must give the same
        // first value.
        var drawnAfterSeven = GameRandom.Value;
        GameInput.Map.Bind("Only Here", InputBinding.OfKey(Key.P));
        Log.Warning("old news");
        old.Step(3);

        using var fresh = new HeadlessHost();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, Time.FrameCount);
        Assert.False(Log.Contains(LogLevel.Warning, "old news"));
        Assert.False(GameInput.Map.Contains("Only Here"));
        GameRandom.Seed(7);
        Assert.Equal(drawnAfterSeven, GameRandom.Value);

        using (old.Engine.MakeCurrent())
        {
            Assert.Equal(0f, Time.TimeScale);
            // Frames are counted even at time scale 0, so three steps give 3 here although no
            // scaled time has passed.
            Assert.Equal(3, Time.FrameCount);
            Assert.True(GameInput.Map.Contains("Only Here"));
        }
    }

    [Fact]
    public void ShuttingDownOneEngineClosesItsStoreAndLeavesTheOtherRunning()
    {
        // Has no using, because the test disposes this host itself halfway through, while b is
        // current.
        var a = new HeadlessHost();
        string fileA;
        using (a.Engine.MakeCurrent())
        {
            PrefsStore.SetString("name", "a");
            fileA = PrefsStore.FilePath!;
        }

        using var b = new HeadlessHost();
        PrefsStore.SetString("name", "b");
        // Shutting down must leave a's file on disk, since File.Move throws when its source is
        // missing.
        a.Dispose();

        // Closed: the file can be moved away, and b's store still answers.
        File.Move(fileA, fileA + ".moved");
        Assert.Equal("b", PrefsStore.GetString("name"));
        b.Step();
        Assert.Same(b.Engine, Engine.Current);
    }

    /// <summary>
    /// Notes the current engine from inside the frame hook, which shows what game code sees while
    /// its host is stepping rather than what the test sees between steps.
    /// </summary>
    private sealed class ClockProbe : Behaviour
    {
        public List<Engine> SeenEngines { get; } = new();

        public int PhysicsSteps { get; private set; }

        protected internal override void OnFrame() => SeenEngines.Add(Engine.Current!);

        protected internal override void OnPhysicsStep() => PhysicsSteps++;
    }
}
