/*
 * Checks when clip events fire and who receives them, using a ClipPlayer as the source. Rig puts
 * an EventRecorder beside the player, and Marked gives each event its index as an argument, so a
 * recorded call such as ReloadSound:1 tells which mark was passed. The timing tests vary the frame
 * time, speed and wrap mode to show that an event is neither skipped nor repeated within a pass.
 * The remaining tests cover how an event finds its receiver, what is logged when there is none,
 * and a handler that restarts the clip.
 */
using Skirmish.Platform.Animation;

namespace Skirmish.Platform.Tests.Animation;

public class ClipEventTests
{
    /// <summary>
    /// Automatic play is turned off so that playback, and with it the first event, starts only when
    /// a test calls Play. The name Model appears in the warning text checked below.
    /// </summary>
    private static (ClipPlayer Player, EventRecorder Recorder) Rig(AnimationClip clip)
    {
        var go = new GameObject("Model");
        var recorder = go.AddComponent<EventRecorder>();
        var player = go.AddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        player.AddClip(clip);
        return (player, recorder);
    }

    private static AnimationClip Marked(WrapMode wrap, float length, params float[] times)
    {
        var clip = new AnimationClip("Walk", length) { WrapMode = wrap };
        for (var i = 0; i < times.Length; i++)
        {
            clip.AddEvent(times[i], "ReloadSound", i);
        }

        return clip;
    }

    private static int Count(EventRecorder r, int index) => r.Calls.Count(c => c == $"ReloadSound:{index}");

    /// <summary>
    /// The frame times cover a step that divides the clip evenly, one that does not, and a very
    /// small one. Marks at the very start and end are included because they are the easiest to miss
    /// or to fire twice.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.01f)]
    public void A_once_clip_fires_each_event_exactly_once_whatever_the_frame_time(float frame)
    {
        using var host = new HeadlessHost();
        var (player, recorder) = Rig(Marked(WrapMode.Once, 1f, 0f, 0.5f, 1f));
        player.Play("Walk");
        // Runs for about three times the clip's length, so an event repeated after the end would
        // show up in the list.
        host.Step((int)(3f / frame), frame);

        Assert.Equal(["ReloadSound:0", "ReloadSound:1", "ReloadSound:2"], recorder.Calls);
    }

    [Fact]
    public void Looping_fires_once_per_pass_including_at_the_loop_boundary()
    {
        using var host = new HeadlessHost();
        var (player, recorder) = Rig(Marked(WrapMode.Loop, 1f, 0.25f, 0.75f, 1f));
        player.Play("Walk");
        // A step of 0.3 s does not divide the 1 s pass, so the loop boundary is crossed in the
        // middle of a frame, as at 0.9 to 1.2 s.
        host.Step(11, 0.3f);

        // 3.3 s played: 0.25 passed four times, 0.75 and the end three times.
        Assert.Equal(4, Count(recorder, 0));
        Assert.Equal(3, Count(recorder, 1));
        Assert.Equal(3, Count(recorder, 2));
    }

    /// <summary>
    /// One step of 0.3 s at speed 5 plays 1.5 s. It passes 0.25 and 0.75, wraps, and passes 0.25
    /// again, so the order of the list matters as well as its length.
    /// </summary>
    [Fact]
    public void A_frame_that_jumps_over_whole_passes_fires_every_event_it_passed_in_order()
    {
        using var host = new HeadlessHost();
        var (player, recorder) = Rig(Marked(WrapMode.Loop, 1f, 0.25f, 0.75f));
        player["Walk"]!.Speed = 5f;
        player.Play("Walk");
        host.Step(1, 0.3f);

        Assert.Equal(["ReloadSound:0", "ReloadSound:1", "ReloadSound:0"], recorder.Calls);
    }

    /// <summary>
    /// Twenty steps are 2 s, one trip out and back. The mark is met at 0.25 s and, mirrored, at
    /// 1.75 s.
    /// </summary>
    [Fact]
    public void Ping_pong_meets_each_event_on_the_way_out_and_back()
    {
        using var host = new HeadlessHost();
        var (player, recorder) = Rig(Marked(WrapMode.PingPong, 1f, 0.25f));
        player.Play("Walk");
        host.Step(20, 0.1f);
        Assert.Equal(2, Count(recorder, 0));
    }

    [Fact]
    public void Replaying_from_the_start_fires_the_start_event_again()
    {
        using var host = new HeadlessHost();
        var (player, recorder) = Rig(Marked(WrapMode.Loop, 1f, 0f));
        player.Play("Walk");
        host.Step(1, 0.1f);
        // Playing a clip that is already playing does not rewind it, so the mark at time 0 stays
        // at one call. Only the call with fromStart below fires it again.
        player.Play("Walk");
        host.Step(1, 0.1f);
        Assert.Equal(1, Count(recorder, 0));

        player.Play("Walk", fromStart: true);
        host.Step(1, 0.1f);
        Assert.Equal(2, Count(recorder, 0));
    }

    /// <summary>
    /// Covers the kinds of argument an event can carry: an integer, a float, a string, none, the
    /// event itself, and a callback given directly.
    /// </summary>
    [Fact]
    public void Events_call_named_hooks_with_their_argument_or_the_receiver_interface()
    {
        using var host = new HeadlessHost();
        var clip = new AnimationClip("Reload", 1f);
        clip.AddEvent(0.1f, "ReloadSound", 2);
        clip.AddEvent(0.2f, "Volume", 0.5f);
        clip.AddEvent(0.3f, "Say", "click");
        clip.AddEvent(0.4f, "Footfall");
        clip.AddEvent(0.5f, "Whole");
        clip.AddEvent(0.6f, "Nobody");
        GameObject? calledWith = null;
        clip.AddEvent(0.7f, "Direct", (go, e) => calledWith = go);
        var (player, recorder) = Rig(clip);
        var sink = player.GameObject.AddComponent<EventSink>();
        player.Play("Reload");
        host.Step(10, 0.1f);

        Assert.Equal(["ReloadSound:2", "Volume:0.5", "Say:click", "Footfall", "Whole:Whole@0.5"], recorder.Calls);
        // Seven events are added and the sink gets six: the named ones, including Nobody. The
        // event with its own callback goes to that callback instead.
        Assert.Equal(6, sink.Received.Count);
        Assert.Same(player.GameObject, calledWith);
        // The recorder has no call for Nobody, but the sink took it, and one receiver is enough to
        // prevent the warning.
        Assert.True(Log.Contains(LogLevel.Warning, "Animation event 'Nobody' of clip 'Reload' has no receiver on 'Model'.") is false);
    }

    /// <summary>
    /// The clip passes its event four times in 2 s, yet the warning may appear only once, so that a
    /// looping clip does not flood the log.
    /// </summary>
    [Fact]
    public void An_event_nobody_takes_is_reported_once()
    {
        using var host = new HeadlessHost();
        var clip = new AnimationClip("Reload", 0.5f) { WrapMode = WrapMode.Loop };
        clip.AddEvent(0.1f, "Nobody");
        var go = new GameObject("Model");
        var player = go.AddComponent<ClipPlayer>();
        player.AddClip(clip);
        player.Play("Reload");
        host.Step(20, 0.1f);
        Assert.Equal(1, Log.Entries.Count(e => e.Message == "Animation event 'Nobody' of clip 'Reload' has no receiver on 'Model'."));
    }

    /// <summary>
    /// The event sits at the clip's very end, so the handler calls back into the player in the same
    /// step in which the clip finishes. Twenty steps are 2 s, or four passes of 0.5 s.
    /// </summary>
    [Fact]
    public void A_handler_that_restarts_the_clip_does_not_break_playback()
    {
        using var host = new HeadlessHost();
        var clip = new AnimationClip("Fire", 0.5f);
        clip.AddEvent(0.5f, "Again");
        var go = new GameObject("Model");
        var restarter = go.AddComponent<Restarter>();
        var player = go.AddComponent<ClipPlayer>();
        player.AddClip(clip);
        // Must be set before playback starts, since the handler needs the player to start the next
        // pass.
        restarter.Player = player;
        player.Play("Fire");
        host.Step(20, 0.1f);

        // Each pass ends in the hook, which starts the next pass.
        Assert.Equal(4, restarter.Count);
        Assert.True(player.IsPlaying("Fire"));
    }
}
