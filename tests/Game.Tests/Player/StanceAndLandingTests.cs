/*
 * Steps a PlayerFixture through falls, jumps, leans, crawling and walking, and checks the results
 * in the walker's state, the camera and the recorded sounds. Most tests call Settle first, so that
 * the drop at the start is over before they measure; the fall test leaves it out because that drop
 * is what it examines. Sounds are counted from the audio system's record, so a sound played twice
 * fails as surely as a missing one.
 */
using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Tests.Player;

/// <summary>Landings heard and felt, leaning round corners, and crawling rules.</summary>
public class StanceAndLandingTests
{
    /// <summary>
    /// The heights lie on either side of the two metre limit. Neither fall may cost hit points.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(2.5f, true)]
    public void Only_a_fall_of_more_than_two_metres_lands_with_a_sound_and_a_camera_kick(float height, bool heard)
    {
        using var f = new PlayerFixture(TestWorlds.Flat(), spawn: new Vector3(0f, height, 0f));
        var audio = AudioSystem.Require();
        // Being grounded is not enough; landStartTime must also be set, which shows that a landing
        // was registered.
        Assert.True(f.Host.StepUntil(() => f.Walker.grounded && f.Walker.landStartTime > 0f, 300));
        f.Step(3);
        Assert.Equal(heard ? 1 : 0, audio.RecordedClip("Land Dirt").Length);
        Assert.Equal(heard, f.Camera.cameraAnimation!.IsPlaying("CamLand"));
        Assert.Equal(100f, f.Vitals.hitPoints);
    }

    [Fact]
    public void A_jump_lifts_the_view_and_its_landing_is_heard_once()
    {
        using var f = new PlayerFixture(TestWorlds.Flat());
        f.Settle();
        var audio = AudioSystem.Require();
        f.Input.Tap(Key.Space);
        f.Step(2);
        Assert.True(f.Camera.cameraAnimation!.IsPlaying("CamJump"));
        Assert.Single(audio.RecordedClip("Jump"));
        Assert.True(f.Host.StepUntil(() => !f.Walker.jumping, 200));
        // The extra steps give a repeated landing sound time to appear before the count.
        f.Step(30);
        Assert.Single(audio.RecordedClip("Land Dirt"));
        Assert.Single(audio.RecordedClip("Jump"));
    }

    [Fact]
    public void Leaning_moves_the_eye_sideways_unless_a_wall_is_in_the_way()
    {
        // The wall is 0.3 thick and centred at X -0.75, so its near face is at -0.6: it blocks a
        // lean to the left and leaves the right side free.
        using var f = new PlayerFixture(TestWorlds.Flat(more: () => TestWorlds.Box("Wall", new Vector3(-0.75f, 1.5f, 0f), new Vector3(0.3f, 3f, 6f))));
        f.Settle();
        var rest = f.Camera.Transform.Position;

        f.Input.Press(Key.E);
        f.Seconds(0.8f);
        Assert.Equal(f.Walker.leanDistance * f.Walker.standLeanAmt, f.Walker.leanAmt, 3);
        Assert.InRange(f.Camera.Transform.Position.X - rest.X, 0.2f, 0.35f);
        Assert.True(f.Camera.Transform.LocalRotation.Z < 0f, "leaning right rolls the view right");

        f.Input.Release(Key.E).Press(Key.Q);
        f.Seconds(0.8f);
        Assert.Equal(0f, f.Walker.leanAmt);
        Assert.InRange(f.Camera.Transform.Position.X - rest.X, -0.02f, 0.02f);
    }

    [Fact]
    public void A_prone_player_looking_up_cannot_crawl()
    {
        using var f = new PlayerFixture(TestWorlds.Flat());
        f.Settle();
        f.Input.Tap(Key.Z);
        f.Seconds(1f);
        Assert.True(f.Walker.prone);
        Assert.Equal(f.Walker.proneCamHeight, f.Walker.midPos);

        f.Input.Press(Key.W);
        f.Seconds(1f);
        var crawled = f.Position.Z;
        Assert.InRange(crawled, 0.8f, 2.2f);

        // W is still held while the view tilts up, so a zero inputY means that the game suppressed
        // the crawl, not that the key was let go.
        f.Input.MoveMouseBy(new Vector2(0f, -100f));
        f.Seconds(1f);
        Assert.Equal(0f, f.Walker.inputY);
        Assert.Equal(crawled, f.Position.Z, 1);
    }

    [Fact]
    public void The_view_bob_steps_while_walking_on_the_ground_and_not_while_standing()
    {
        using var f = new PlayerFixture(TestWorlds.Flat());
        var steps = f.Walker.footstepsComponent!;
        f.Settle();
        f.Seconds(1f);
        Assert.Equal(0, steps.stepsPlayed);
        Assert.Equal("Dirt", steps.materialType);

        f.Input.Press(Key.W);
        f.Seconds(2f);
        Assert.InRange(steps.stepsPlayed, 3, 5);
        var heard = AudioSystem.Require().Recorded.Count(r => r.ClipName.StartsWith("Step", StringComparison.Ordinal));
        // Each counted step must have made exactly one recorded sound.
        Assert.Equal(steps.stepsPlayed, heard);
    }
}
