/*
 * Checks the ClipPlayer, which plays clips by name without a controller: wrapping, speed, fades,
 * blending, time scale and copies. Rig puts a player beside a CameraOffsets and an EventRecorder,
 * and KickClip makes a straight ramp, so the value of Kick tells how far a clip has played. Tests
 * start a clip, step the host in tenths of a second and compare Kick, the state's time and
 * IsPlaying. When two clips are active, constant ramps are used so that Kick gives their mix
 * instead.
 */
using System.Numerics;
using Skirmish.Platform.Animation;

namespace Skirmish.Platform.Tests.Animation;

public class ClipPlayerTests
{
    private const float Frame = 0.1f;

    /// <summary>
    /// No length is passed to the clip, so it comes from the curve's last key, as the 2 s Reload
    /// clip below confirms. With equal ends the ramp becomes a constant value.
    /// </summary>
    private static AnimationClip KickClip(string name, float from, float to, float length = 1f, WrapMode wrap = WrapMode.Once)
    {
        var clip = new AnimationClip(name) { WrapMode = wrap };
        clip.AddFloat<CameraOffsets>(string.Empty, "Kick", (c, v) => c.Kick = v, AnimationCurve.Linear(0f, from, length, to));
        return clip;
    }

    private static (GameObject Go, ClipPlayer Player, CameraOffsets Offsets, EventRecorder Recorder) Rig()
    {
        var go = new GameObject("Gun");
        var offsets = go.AddComponent<CameraOffsets>();
        var recorder = go.AddComponent<EventRecorder>();
        var player = go.AddComponent<ClipPlayer>();
        return (go, player, offsets, recorder);
    }

    /// <summary>
    /// The ramp over 1 s makes Kick equal to the wrapped time. At 1.5 s Loop gives 0.5, and
    /// PingPong gives 2 - 1.5 = 0.5 as well, so the case at 1.2 s, which gives 0.8, is needed to
    /// tell the two apart.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 1.5f, 1f, false)]
    [InlineData(WrapMode.ClampForever, 1.5f, 1f, true)]
    [InlineData(WrapMode.Loop, 1.5f, 0.5f, true)]
    [InlineData(WrapMode.PingPong, 1.5f, 0.5f, true)]
    [InlineData(WrapMode.PingPong, 1.2f, 0.8f, true)]
    public void Wrap_mode_decides_what_happens_past_the_end(WrapMode wrap, float seconds, float expectedKick, bool stillPlaying)
    {
        using var host = new HeadlessHost();
        var (_, player, offsets, _) = Rig();
        player.AddClip(KickClip("Fire", 0f, 1f, 1f, wrap));
        player.Play("Fire");
        // Rounding is needed because the division of floats may land just under a whole number,
        // and a bare cast would then drop a step.
        host.Step((int)MathF.Round(seconds / Frame), Frame);

        Assert.Equal(expectedKick, offsets.Kick, 3);
        Assert.Equal(stillPlaying, player.IsPlaying("Fire"));
    }

    /// <summary>
    /// Finishing does three things: the last value stays in place, the state's time returns to 0,
    /// and the player stops writing.
    /// </summary>
    [Fact]
    public void A_finished_once_clip_holds_its_last_frame_and_rewinds()
    {
        using var host = new HeadlessHost();
        var (_, player, offsets, _) = Rig();
        player.AddClip(KickClip("Fire", 0f, 2f));
        player.Play("Fire");
        host.Step(15, Frame);
        Assert.False(player.IsPlaying());
        Assert.Equal(2f, offsets.Kick, 4);
        Assert.Equal(0f, player["Fire"]!.Time);

        // The writer is gone: the game may now own the value.
        offsets.Kick = 7f;
        host.Step(2, Frame);
        Assert.Equal(7f, offsets.Kick);
    }

    /// <summary>
    /// Checks a state's speed and times, then Stop and the reply to an unknown name.
    /// </summary>
    [Fact]
    public void State_speed_length_and_normalised_time()
    {
        using var host = new HeadlessHost();
        var (_, player, offsets, _) = Rig();
        var state = player.AddClip(KickClip("Reload", 0f, 1f, length: 2f));
        Assert.True(player.HasClip("Reload"));
        Assert.False(player.HasClip("Missing"));
        Assert.Equal(2f, player.GetClipLength("Reload"));

        state.Speed = 4f;
        player.Play("Reload", fromStart: true);
        host.Step(3, Frame);
        // Three steps at speed 4 play 1.2 s of a 2 s clip, or 0.6. Kick agrees, as the ramp rises
        // to 1 over the whole length.
        Assert.Equal(0.6f, state.NormalizedTime, 4);
        Assert.Equal(0.6f, offsets.Kick, 4);

        player.Play("Reload", fromStart: true);
        Assert.Equal(0f, state.Time);
        player.Stop();
        Assert.False(player.IsPlaying());
        // A missing clip is reported by the return value and a warning, not by an exception.
        Assert.False(player.Play("Missing"));
        Assert.True(Log.Contains(LogLevel.Warning, "'Gun' has no animation clip named 'Missing'."));
    }

    /// <summary>
    /// Idle holds 0 and Aim holds 1, so Kick equals Aim's weight. Each step adds 0.1 / 0.5 = 0.2,
    /// and the fifth completes the fade and stops Idle.
    /// </summary>
    [Fact]
    public void Cross_fade_weights_sum_to_one_and_drive_the_blend()
    {
        using var host = new HeadlessHost();
        var (_, player, offsets, _) = Rig();
        player.AddClip(KickClip("Idle", 0f, 0f, wrap: WrapMode.Loop));
        player.AddClip(KickClip("Aim", 1f, 1f, wrap: WrapMode.Loop));
        player.Play("Idle");
        host.Step(1, Frame);

        player.CrossFade("Aim", 0.5f);
        for (var i = 0; i < 5; i++)
        {
            host.Step(1, Frame);
            var idle = player["Idle"]!;
            var aim = player["Aim"]!;
            // Once Idle is disabled it no longer takes part in the mix, so its weight is counted
            // only while it is enabled.
            var sum = (idle.Enabled ? idle.Weight : 0f) + aim.Weight;
            Assert.Equal(1f, sum, 4);
            Assert.Equal(aim.Weight, offsets.Kick, 4);
        }

        Assert.False(player.IsPlaying("Idle"));
        Assert.Equal(1f, player["Aim"]!.Weight);
        Assert.Equal(1f, offsets.Kick, 4);
    }

    /// <summary>
    /// One clip drives a grandchild's position, a child's rotation and a component's vector. Paths
    /// name the children from the player's object downwards, as in Arm/Hand.
    /// </summary>
    [Fact]
    public void Transform_and_vector_field_curves_drive_children_and_components()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Rig");
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(root.Transform, false);
        var hand = new GameObject("Hand");
        hand.Transform.SetParent(arm.Transform, false);
        // The rest position must be set before the clip plays. Its Y of -1 has no curve and has to
        // survive, which a rest position of zero could not show.
        hand.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        var offsets = root.AddComponent<CameraOffsets>();
        var clip = new AnimationClip("Bob") { WrapMode = WrapMode.Loop };
        clip.SetPosition("Arm/Hand", null, null, AnimationCurve.Linear(0f, 0f, 1f, 2f));
        clip.SetEuler("Arm", null, AnimationCurve.Linear(0f, 0f, 1f, 90f), null);
        clip.AddVector3<CameraOffsets>(string.Empty, "PositionOffset", (c, v) => c.PositionOffset = v, AnimationCurve.Linear(0f, 0f, 1f, 1f), null, AnimationCurve.Linear(0f, 0f, 1f, -1f));
        var player = root.AddComponent<ClipPlayer>();
        player.AddClip(clip);
        player.Play("Bob");
        // At 0.5 s of a 1 s ramp each animated value is half its end value: Z is 1 of 2 and the
        // arm's turn is 45 of 90 degrees.
        host.Step(5, Frame);

        // Unanimated axes keep the rest pose.
        Assert.Equal(new Vector3(0f, -1f, 1f), hand.Transform.LocalPosition);
        Assert.Equal(45f, arm.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(0.5f, offsets.PositionOffset.X, 4);
        Assert.Equal(0f, offsets.PositionOffset.Y);
        Assert.Equal(-0.5f, offsets.PositionOffset.Z, 4);
    }

    /// <summary>
    /// The clip is stopped at 0.3 s, short of its event at 0.5 s. Thirty frozen steps must not fire
    /// it, and three more with time running reach 0.6 s and fire it once.
    /// </summary>
    [Fact]
    public void Time_scale_zero_freezes_playback()
    {
        using var host = new HeadlessHost();
        var (_, player, offsets, recorder) = Rig();
        var clip = KickClip("Fire", 0f, 1f, 1f, WrapMode.Loop);
        clip.AddEvent(0.5f, "Footfall");
        player.AddClip(clip);
        player.Play("Fire");
        host.Step(3, Frame);
        var kick = offsets.Kick;

        Time.TimeScale = 0f;
        host.Step(30, Frame);
        Assert.Equal(kick, offsets.Kick);
        Assert.Equal(0.3f, player["Fire"]!.Time, 4);
        Assert.Empty(recorder.Calls);

        Time.TimeScale = 1f;
        host.Step(3, Frame);
        Assert.Equal(["Footfall"], recorder.Calls);
    }

    /// <summary>
    /// With UnscaledTime the player ignores the time scale, so five steps still play 0.5 s at scale
    /// zero.
    /// </summary>
    [Fact]
    public void Unscaled_players_keep_moving_while_the_game_is_paused()
    {
        using var host = new HeadlessHost();
        var (_, player, offsets, _) = Rig();
        player.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        player.AddClip(KickClip("Show", 0f, 1f));
        player.Play("Show");
        Time.TimeScale = 0f;
        host.Step(5, Frame);
        Assert.Equal(0.5f, offsets.Kick, 4);
    }

    /// <summary>
    /// The copy shares no playback with its source. Each player writes to the CameraOffsets on its
    /// own object, because the clip's setter is handed its target and does not hold one.
    /// </summary>
    [Fact]
    public void A_copied_object_plays_on_its_own()
    {
        using var host = new HeadlessHost();
        var (go, player, offsets, _) = Rig();
        // Without this the copy could start by itself, and the check that it is idle would fail.
        player.PlayAutomatically = false;
        player.AddClip(KickClip("Fire", 0f, 1f, 1f, WrapMode.Loop));
        var copy = EngineObject.Instantiate(go);
        var copyPlayer = copy.GetComponent<ClipPlayer>()!;
        var copyOffsets = copy.GetComponent<CameraOffsets>()!;
        player.Play("Fire");
        host.Step(3, Frame);

        Assert.Equal(0.3f, offsets.Kick, 4);
        Assert.False(copyPlayer.IsPlaying());
        Assert.Equal(0f, copyOffsets.Kick);
        copyPlayer.Play("Fire");
        host.Step(1, Frame);
        Assert.Equal(0.1f, copyOffsets.Kick, 4);
        // The source has played four steps and the copy one, so 0.4 against 0.1 shows two separate
        // clocks.
        Assert.Equal(0.4f, offsets.Kick, 4);
    }

    /// <summary>
    /// Two states at weight 1 are averaged and not summed: (0 + 2) / 2 = 1.
    /// </summary>
    [Fact]
    public void Blend_mixes_states_by_weight_and_negative_speed_plays_backwards()
    {
        using var host = new HeadlessHost();
        var (_, player, offsets, _) = Rig();
        player.AddClip(KickClip("Low", 0f, 0f, wrap: WrapMode.Loop));
        player.AddClip(KickClip("High", 2f, 2f, wrap: WrapMode.Loop));
        player.Blend("Low", 1f, 0f);
        player.Blend("High", 1f, 0f);
        host.Step(1, Frame);
        Assert.Equal(1f, offsets.Kick, 4);

        // Low and High are still active here and would mix into Kick, so they are stopped before
        // the backward clip is played.
        player.Stop();
        var back = player.AddClip(KickClip("Back", 0f, 1f, 1f, WrapMode.Once));
        back.Speed = -1f;
        player.Play("Back", fromStart: true);
        // For a negative speed the start is the clip's end, so the state begins at 1 and runs down
        // to 0.7 after three steps.
        Assert.Equal(1f, back.Time);
        host.Step(3, Frame);
        Assert.Equal(0.7f, offsets.Kick, 4);
        // Eleven steps in all are more than the 1 s clip, so it has finished at time 0 and holds
        // the value there, 0.
        host.Step(8, Frame);
        Assert.False(player.IsPlaying("Back"));
        Assert.Equal(0f, offsets.Kick, 4);
    }
}
