using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;

namespace Skirmish.Game.Tests.Multiplayer;

public sealed class UpdateDispatcherTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = new();

    public UpdateDispatcherTests()
    {
        // Keep physics steps out of the frame journal unless a test wants them.
        Time.FixedDeltaTime = 1f;
    }

    public void Dispose() => _host.Dispose();

    private tk_UpdateManager Dispatcher()
    {
        var manager = new GameObject("UpdateManager").AddComponent<tk_UpdateManager>();
        _host.Step();
        return manager;
    }

    private T Add<T>(string name)
        where T : JournalComponent, new()
    {
        var c = new GameObject(name).AddComponent<T>();
        c.Journal = _journal;
        return c;
    }

    public enum Removal
    {
        DisablesItself,
        DisablesTheNext,
        DisablesTheOneBefore,
        DeactivatesItsObject,
    }

    [Theory]
    [InlineData(Removal.DisablesItself, new[] { "a", "b", "c", "d" }, new[] { "a", "c", "d" })]
    [InlineData(Removal.DisablesTheNext, new[] { "a", "b", "d" }, new[] { "a", "b", "d" })]
    [InlineData(Removal.DisablesTheOneBefore, new[] { "a", "b", "c", "d" }, new[] { "b", "c", "d" })]
    [InlineData(Removal.DeactivatesItsObject, new[] { "a", "b", "c", "d" }, new[] { "a", "c", "d" })]
    public void A_component_leaving_mid_pass_takes_no_tick_from_the_others(Removal removal, string[] duringPass, string[] nextPass)
    {
        Dispatcher();
        var a = Add<Ticker>("a");
        var b = Add<Ticker>("b");
        var c = Add<Ticker>("c");
        Add<Ticker>("d");
        b.OnTick = removal switch
        {
            Removal.DisablesItself => () => b.Enabled = false,
            Removal.DisablesTheNext => () => c.Enabled = false,
            Removal.DisablesTheOneBefore => () => a.Enabled = false,
            _ => () => b.GameObject.SetActive(false),
        };

        _host.Step();
        Assert.Equal(duringPass, _journal.Where(e => e.Length == 1));
        b.OnTick = null;
        _journal.Clear();
        _host.Step();
        Assert.Equal(nextPass, _journal.Where(e => e.Length == 1));
    }

    [Fact]
    public void A_component_added_mid_pass_ticks_in_the_same_pass_and_re_enabling_moves_it_to_the_end()
    {
        var manager = Dispatcher();
        var a = Add<Ticker>("a");
        var b = Add<Ticker>("b");
        a.OnTick = () =>
        {
            Add<Ticker>("n");
            a.OnTick = null;
        };

        _host.Step();
        Assert.Equal(["a", "b", "n"], _journal);

        b.Enabled = false;
        b.Enabled = true;
        _journal.Clear();
        _host.Step();
        Assert.Equal(["a", "n", "b"], _journal);
        Assert.Equal(3, manager.regularUpdateArrayCount);
    }

    [Fact]
    public void Each_hook_reaches_only_the_classes_that_override_it()
    {
        var manager = Dispatcher();
        Add<Ticker>("t");
        Add<SlowOnly>("s");
        Add<NoHooks>("x");
        Add<AllHooks>("all");
        Assert.Equal(["t", "all"], manager.regularArray.Select(c => c.Name));
        Assert.Equal(["s", "all"], manager.slowArray.Select(c => c.Name));
        Assert.Equal(["all"], manager.physicsArray.Select(c => c.Name));
        Assert.Equal(["all"], manager.postArray.Select(c => c.Name));

        Time.FixedDeltaTime = 1f / 60f;
        _host.Step();
        Assert.Contains("all:physics", _journal);
        Assert.Contains("all:post", _journal);
        Assert.DoesNotContain(_journal, e => e.StartsWith("x", StringComparison.Ordinal));
        Assert.True(_journal.IndexOf("all") < _journal.IndexOf("all:post"), "the late tick comes after the frame tick");
    }

    [Fact]
    public void The_slow_tick_comes_at_the_first_frame_half_a_second_after_the_last_and_before_the_frame_ticks()
    {
        Dispatcher();
        var slow = Add<SlowOnly>("s");
        Add<Ticker>("t");
        _host.FrameTime = 0.2f;
        var slowFrames = new List<int>();
        for (var frame = 1; frame <= 12; frame++)
        {
            _journal.Clear();
            _host.Step();
            if (_journal.Contains("s:slow"))
            {
                slowFrames.Add(frame);
                Assert.Equal(["s:slow", "t"], _journal);
            }
        }

        // Frames end at 0.22, 0.42, 0.62 … s: the first at or past 0.5 s is the third, then every third.
        Assert.Equal([3, 6, 9, 12], slowFrames);
        Assert.Equal(4, slow.SlowTicks);
    }

    [Fact]
    public void Without_slow_components_the_slow_clock_stands_still()
    {
        var manager = Dispatcher();
        Add<Ticker>("t");
        _host.StepSeconds(2f);
        Assert.Equal(0f, manager.lastSlowCall);

        var slow = Add<SlowOnly>("s");
        _host.Step();
        Assert.Equal(1, slow.SlowTicks);
        Assert.True(manager.lastSlowCall > 1.9f);
    }

    [Fact]
    public void Without_a_dispatcher_nothing_ticks_and_nothing_fails()
    {
        var t = Add<Ticker>("t");
        _host.Step(3);
        Assert.True(t.isRegister);
        Assert.Empty(_journal);
        Assert.Null(tk_UpdateManager.instance);
    }

    [Fact]
    public void A_dispatcher_passes_nothing_on_before_it_starts_and_drops_everyone_when_it_goes()
    {
        var manager = new GameObject("UpdateManager").AddComponent<tk_UpdateManager>();
        Add<Ticker>("t");
        Assert.False(manager.Initializate);
        Assert.Equal(1, manager.regularUpdateArrayCount);
        _host.Step();
        Assert.True(manager.Initializate);
        Assert.Equal(["t"], _journal);

        EngineObject.Destroy(manager.GameObject);
        _host.Step();
        _journal.Clear();
        _host.Step();
        Assert.Empty(_journal);
        Assert.Equal(0, manager.regularUpdateArrayCount);
    }

    public abstract class JournalComponent : tk_KitComponent
    {
        public List<string> Journal = new();
    }

    public sealed class Ticker : JournalComponent
    {
        public Action? OnTick;

        public override void OnUpdate()
        {
            Journal.Add(Name);
            OnTick?.Invoke();
        }
    }

    public sealed class SlowOnly : JournalComponent
    {
        public int SlowTicks;

        public override void OnSlowUpdate()
        {
            SlowTicks++;
            Journal.Add(Name + ":slow");
        }
    }

    public sealed class NoHooks : JournalComponent
    {
    }

    public sealed class AllHooks : JournalComponent
    {
        public override void OnUpdate() => Journal.Add(Name);

        public override void OnPhysicsUpdate() => Journal.Add(Name + ":physics");

        public override void OnPostUpdate() => Journal.Add(Name + ":post");

        public override void OnSlowUpdate() => Journal.Add(Name + ":slow");
    }
}
