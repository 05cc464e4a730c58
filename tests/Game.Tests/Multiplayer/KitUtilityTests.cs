/*
 * Checks the static helpers of tk_UtilityHelper: time and counter texts, angles, forces in slow
 * motion, scene loads and the cursor lock. The helpers work on engine-wide state such as the time
 * scale and the active scene, so a headless host runs behind the tests.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Tests.Multiplayer;

public sealed class KitUtilityTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes it afterwards, so no
    /// two cases share a host.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Two digits are the least, not the most: 120 minutes stay "120".
    /// </summary>
    [Theory]
    [InlineData(3, 7, "03:07")]
    [InlineData(12, 45, "12:45")]
    [InlineData(0, 0, "00:00")]
    [InlineData(120, 5, "120:05")]
    public void Times_read_as_two_digit_minutes_and_seconds(int minutes, int seconds, string text)
        => Assert.Equal(text, tk_UtilityHelper.GetTimeFormat(minutes, seconds));

    [Fact]
    public void Counters_are_padded_to_two_or_three_digits()
    {
        Assert.Equal("07", tk_UtilityHelper.GetDoubleChar(7));
        Assert.Equal("123", tk_UtilityHelper.GetDoubleChar(123));
        Assert.Equal("007", tk_UtilityHelper.GetThreefoldChar(7));
    }

    /// <summary>
    /// One turn is added or taken off before the limits apply: -370 becomes -10 and fits, while 400
    /// becomes 40 and is cut to 30.
    /// </summary>
    [Theory]
    [InlineData(-370f, -90f, 90f, -10f)]
    [InlineData(400f, 0f, 30f, 30f)]
    [InlineData(45f, -60f, 60f, 45f)]
    [InlineData(-80f, -60f, 60f, -60f)]
    public void Angles_wrap_one_turn_then_clamp(float angle, float min, float max, float expected)
        => Assert.Equal(expected, tk_UtilityHelper.ClampAngle(angle, min, max), 4);

    /// <summary>
    /// The running rows fit 1.2 / timeScale - 0.2, so half speed gives 2.4 - 0.2 = 2.2. A time
    /// scale of zero can't be divided by and leaves the force unchanged.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 2.2f)]
    [InlineData(0.25f, 4.6f)]
    [InlineData(0f, 1f)]
    public void Forces_grow_in_slow_motion_and_stay_finite_when_time_stands_still(float timeScale, float factor)
    {
        Time.TimeScale = timeScale;
        Assert.Equal(10f * factor, tk_UtilityHelper.CorrectForceSize(10f), 3);
        var v = tk_UtilityHelper.CorrectForceSize(new Vector3(1f, -2f, 3f));
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z));
        Assert.Equal(-2f * factor, v.Y, 3);
    }

    /// <summary>
    /// In the third row (0, 1, 1) loses its Z part and becomes (0, 1, 0), hence 90 again. A half
    /// turn reads as 180, not -180.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 90f)]
    [InlineData(0f, -1f, 0f, -90f)]
    [InlineData(0f, 1f, 1f, 90f)]
    [InlineData(-1f, 0f, 0f, 180f)]
    public void The_angle_around_an_axis_is_signed_by_the_turn(float bx, float by, float bz, float expected)
    {
        // Seen along +Z, turning +X toward +Y is positive; the Z part of b is projected away.
        var angle = tk_UtilityHelper.AngleAroundAxis(Vector3.UnitX, new Vector3(bx, by, bz), Vector3.UnitZ);
        Assert.Equal(expected, angle, 3);
    }

    [Fact]
    public void Scene_loads_take_only_registered_names()
    {
        SceneManager.Register("KitMap", scene => new GameObject("MapMarker"));
        // An unknown name starts no load: the caller gets null and the log an error that holds the
        // name.
        Assert.Null(tk_UtilityHelper.LoadLevel("../../etc/passwd"));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("../../etc/passwd", StringComparison.Ordinal));

        var load = tk_UtilityHelper.LoadLevel("KitMap");
        Assert.NotNull(load);
        // The load finishes over later frames, so the scene is awaited for up to 20 steps instead
        // of being checked at once.
        Assert.True(_host.StepUntil(() => SceneManager.ActiveSceneName == "KitMap", 20));
        Assert.NotNull(GameObject.Find("MapMarker"));
    }

    [Fact]
    public void The_cursor_lock_hides_and_frees_together()
    {
        tk_UtilityHelper.LockCursor(true);
        Assert.True(tk_UtilityHelper.GetCursorState);
        Assert.Equal(CursorLockMode.Locked, Input.CursorLockMode);
        tk_UtilityHelper.LockCursor(false);
        Assert.False(tk_UtilityHelper.GetCursorState);
        Assert.True(tk_UtilityHelper.isMobile);
    }
}
