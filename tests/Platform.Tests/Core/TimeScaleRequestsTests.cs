/*
 * Checks how standing requests for a pause, a result freeze or slow motion combine into
 * Time.TimeScale and Time.FixedDeltaTime. A request is made by an asker for one kind and stands
 * until it is released; the tests ask and release through Time.Requests and read the two values
 * back. The theory runs the three kinds through every pairing of asking and releasing order and
 * compares with Expected, a small model of the rule. The other tests cover competing slow motions,
 * a destroyed asker and a scene that refuses requests.
 */
using Skirmish.Platform;

namespace Skirmish.Platform.Tests.Core;

/// <summary>One owner decides the time scale and the fixed step from the pauses, freezes and slow motion asked.</summary>
public sealed class TimeScaleRequestsTests : IDisposable
{
    private const float Slow = 0.35f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test and theory row, so each one starts
    /// with its own engine and no requests standing.
    /// </summary>
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// One asker per kind, so releasing one kind cannot depend on the same object holding another.
    /// </summary>
    private readonly Dictionary<TimeRequest, object> _who = new()
    {
        [TimeRequest.Pause] = new object(),
        [TimeRequest.ResultFreeze] = new object(),
        [TimeRequest.SlowMotion] = new object(),
    };

    public void Dispose() => _host.Dispose();

    public static TheoryData<TimeRequest[], TimeRequest[]> EveryOrder()
    {
        TimeRequest[] all = [TimeRequest.Pause, TimeRequest.ResultFreeze, TimeRequest.SlowMotion];
        var orders = new List<TimeRequest[]>();
        foreach (var a in all)
        {
            foreach (var b in all.Where(x => x != a))
            {
                // The third kind is whichever is left, so Single finds exactly one. Three first
                // choices with two second ones give 6 orders, and pairing them below gives 36
                // rows.
                orders.Add([a, b, all.Single(x => x != a && x != b)]);
            }
        }

        var data = new TheoryData<TimeRequest[], TimeRequest[]>();
        foreach (var asked in orders)
        {
            foreach (var released in orders)
            {
                data.Add(asked, released);
            }
        }

        return data;
    }

    /// <summary>What the scale and the step must be with these requests standing.</summary>
    private static (float Scale, float Step) Expected(IReadOnlyCollection<TimeRequest> standing, float normalStep)
    {
        var slowed = standing.Contains(TimeRequest.SlowMotion);
        var stopped = standing.Contains(TimeRequest.Pause) || standing.Contains(TimeRequest.ResultFreeze);
        // Stopping outranks slowing for the scale, but slow motion shortens the step even under a
        // pause: with a normal step of 0.02, pause and slow motion together give (0, 0.007).
        return (stopped ? 0f : slowed ? Slow : 1f, slowed ? normalStep * Slow : normalStep);
    }

    [Theory]
    [MemberData(nameof(EveryOrder))]
    public void Pause_slow_motion_and_a_result_freeze_in_any_order_leave_the_scale_and_step_they_call_for(TimeRequest[] asked, TimeRequest[] released)
    {
        var requests = Time.Requests;
        // Read before anything is asked, because slow motion changes FixedDeltaTime itself.
        var normal = Time.FixedDeltaTime;
        var standing = new List<TimeRequest>();
        foreach (var what in asked)
        {
            Assert.True(requests.Ask(_who[what], what, Slow));
            standing.Add(what);
            _host.Step();
            Assert.Equal(Expected(standing, normal), (Time.TimeScale, Time.FixedDeltaTime));
        }

        foreach (var what in released)
        {
            requests.Release(_who[what], what);
            standing.Remove(what);
            _host.Step();
            Assert.Equal(Expected(standing, normal), (Time.TimeScale, Time.FixedDeltaTime));
        }

        // With nothing standing, the step must be exactly the starting value; a step restored by
        // dividing by the slow factor could drift through rounding.
        Assert.Equal((1f, normal), (Time.TimeScale, Time.FixedDeltaTime));
    }

    [Fact]
    public void The_slowest_slow_motion_wins_and_asking_again_moves_it()
    {
        var requests = Time.Requests;
        var a = new object();
        var b = new object();
        requests.Ask(a, TimeRequest.SlowMotion, 0.5f);
        requests.Ask(b, TimeRequest.SlowMotion, 0.25f);
        Assert.Equal(0.25f, Time.TimeScale);
        // A second request from the same asker replaces its first. Were 0.25 still standing beside
        // 0.8, the minimum would stay 0.25 instead of going back to a's 0.5.
        requests.Ask(b, TimeRequest.SlowMotion, 0.8f);
        Assert.Equal(0.5f, Time.TimeScale);
        requests.ReleaseAll(a);
        requests.ReleaseAll(b);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_destroyed_asker_holds_time_no_longer()
    {
        var menu = new GameObject("Menu");
        Time.Requests.Ask(menu, TimeRequest.Pause);
        Time.Requests.Ask(this, TimeRequest.SlowMotion, 0.5f);
        Assert.Equal(0f, Time.TimeScale);
        // The menu never releases its pause; destroying it has to be enough for the slow motion to
        // show through.
        EngineObject.Destroy(menu);
        _host.Step();
        Time.Requests.Ask(this, TimeRequest.SlowMotion, 0.5f);
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void A_scene_that_keeps_real_time_refuses_every_request_until_the_next_scene()
    {
        SceneManager.Register("Match", _ => Time.Requests.Refusing = true);
        SceneManager.Register("Menu", _ => { });
        _host.LoadScene("Match");
        Assert.False(Time.Requests.Ask(this, TimeRequest.Pause));
        Assert.False(Time.Requests.Ask(this, TimeRequest.SlowMotion, 0.3f));
        _host.Step();
        Assert.Equal(1f, Time.TimeScale);
        // The warning names the kind and the asker's type, so renaming this class changes the
        // expected text.
        Assert.True(Log.Contains(LogLevel.Warning, "This scene keeps real time: Pause asked by TimeScaleRequestsTests is refused."));

        // The Menu builder does nothing, so the refusal must be lifted by the scene change itself.
        _host.LoadScene("Menu");
        Assert.True(Time.Requests.Ask(this, TimeRequest.Pause));
        Assert.Equal(0f, Time.TimeScale);
    }
}
