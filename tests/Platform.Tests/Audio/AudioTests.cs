/*
 * Checks audio playback at two levels: what AudioSystem records when a sound starts, and what
 * AudioMixer writes into a sample buffer. Scene places a listener at the origin and a source at a
 * chosen point, and Tone makes a clip with a known level. Stepping the HeadlessHost moves the
 * audio clock and ends voices, while the mixer tests call Mix themselves to pull blocks. Voices
 * and records live in the AudioSystem reached through Require, so a host must exist before a
 * source plays.
 */
using System.Numerics;
using Skirmish.Platform.Audio;

namespace Skirmish.Platform.Tests.Audio;

public sealed class AudioTests
{
    /// <summary>A clip of a steady tone at full scale, so mixed levels are easy to read.</summary>
    private static AudioClip Tone(string name, float seconds = 1f, int rate = 44100)
    {
        // The sample count is seconds times rate, cut down to a whole number.
        var data = new float[(int)(seconds * rate)];
        for (var i = 0; i < data.Length; i++)
        {
            // The sign flips on each sample while the magnitude stays 0.5, so a sum of absolute
            // values gives the mixed level directly.
            data[i] = i % 2 == 0 ? 0.5f : -0.5f;
        }

        return new AudioClip(name, data, 1, rate);
    }

    /// <summary>
    /// The listener keeps its default pose, so the source position is also its offset from the
    /// ears. PlayOnCreated is turned off so that only the tests' own calls start sounds. A blend of
    /// 1 is fully spatial, and 0 ignores position.
    /// </summary>
    private static (AudioSource Source, AudioListener Listener) Scene(Vector3 sourcePosition, float blend = 1f)
    {
        var ears = new GameObject("Ears");
        var listener = ears.AddComponent<AudioListener>();
        var go = new GameObject("Speaker");
        go.Transform.Position = sourcePosition;
        var source = go.AddComponent<AudioSource>();
        source.PlayOnCreated = false;
        source.SpatialBlend = blend;
        return (source, listener);
    }

    /// <summary>
    /// With a range of 1 to 10, the logarithmic form is 1 / distance: full inside the minimum, 0.25
    /// at 4, and held at 0.1 beyond the maximum. The linear form is (10 - distance) / 9, so 5.5
    /// gives 0.5 and 20 gives silence.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloff.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloff.Logarithmic, 100f, 0.1f)]
    [InlineData(AudioRolloff.Linear, 1f, 1f)]
    [InlineData(AudioRolloff.Linear, 5.5f, 0.5f)]
    [InlineData(AudioRolloff.Linear, 20f, 0f)]
    public void ThreeDimensionalVolumeFallsOffWithDistance(AudioRolloff rolloff, float distance, float expected)
    {
        using var host = new HeadlessHost();
        var (source, _) = Scene(new Vector3(0f, 0f, distance));
        source.Rolloff = rolloff;
        source.MinDistance = 1f;
        source.MaxDistance = 10f;
        source.Volume = 0.8f;
        source.PlayOneShot(Tone("shot"));
        var record = Assert.Single(AudioSystem.Require().Recorded);
        Assert.Equal(0.8f * expected, record.Volume, 0.001f);
        Assert.Equal(AudioPlayKind.OneShot, record.Kind);
        Assert.Equal(new Vector3(0f, 0f, distance), record.Position);
    }

    [Fact]
    public void PanFollowsTheListenersFacingAndBlend()
    {
        using var host = new HeadlessHost();
        var (source, listener) = Scene(new Vector3(5f, 0f, 0f));
        var clip = Tone("step");
        source.PlayOneShot(clip);
        // The source stays at +X while the listener turns round, so the pan flips from 1 to -1.
        // Each record keeps the pan from the moment its shot was played.
        listener.Transform.Rotation = Quat.Euler(0f, 180f, 0f);
        source.PlayOneShot(clip);
        // The listener is still turned, so the spatial pan is -1; mixing it half and half with a
        // StereoPan of 0 gives -0.5.
        source.SpatialBlend = 0.5f;
        source.StereoPan = 0f;
        source.PlayOneShot(clip);
        var r = AudioSystem.Require().Recorded;
        Assert.Equal(1f, r[0].Pan, 0.001f);
        Assert.Equal(-1f, r[1].Pan, 0.001f);
        Assert.Equal(-0.5f, r[2].Pan, 0.001f);
    }

    [Fact]
    public void MixerPutsASoundOnTheLeftInTheLeftChannel()
    {
        using var host = new HeadlessHost();
        var (source, _) = Scene(new Vector3(-3f, 0f, 0f));
        // The source is 3 away, inside the minimum distance, so distance takes nothing off the
        // level.
        source.MinDistance = 10f;
        source.Clip = Tone("hum");
        source.Loop = true;
        source.Play();
        var mixer = new AudioMixer(AudioSystem.Require());
        var block = new float[2048];
        mixer.Mix(block);
        mixer.Mix(block);
        float left = 0f, right = 0f;
        // The second Mix wrote over the same buffer, so only that block is summed. Its 2,048
        // floats are 1,024 left-right pairs; at magnitude 0.5 a sound fully on the left adds up to
        // 512, comfortably over 400.
        for (var i = 0; i < block.Length; i += 2)
        {
            left += MathF.Abs(block[i]);
            right += MathF.Abs(block[i + 1]);
        }

        Assert.True(left > 400f, $"left {left}");
        Assert.True(right < 1f, $"right {right}");

        AudioListener.Volume = 0f;
        // The host steps once after the master volume changes, and again only the second mixed
        // block is examined, which must be exact silence.
        host.Step(1);
        mixer.Mix(block);
        mixer.Mix(block);
        Assert.All(block, s => Assert.Equal(0f, s));
    }

    /// <summary>
    /// The block count is 44,100 / 2,048 / pitch: about 21.5, 10.8 and 43.1 blocks, with a partly
    /// filled last block still counting as audible.
    /// </summary>
    [Theory]
    [InlineData(1f, 22)]
    [InlineData(2f, 11)]
    [InlineData(0.5f, 44)]
    public void MixerPlaysAClipFasterAtAHigherPitch(float pitch, int blocks)
    {
        using var host = new HeadlessHost();
        var (source, _) = Scene(Vector3.Zero, blend: 0f);
        source.Pitch = pitch;
        source.PlayOneShot(Tone("burst", 1f));
        var mixer = new AudioMixer(AudioSystem.Require());
        // Two floats per frame, left and right, make 2,048 frames per block.
        var block = new float[2048 * 2];
        var audible = 0;
        // Sixty blocks outlast even the half-speed case, so the count stops because the clip ends
        // and not because the loop does. The host is not stepped, which leaves the mixer alone to
        // advance the sound.
        for (var i = 0; i < 60; i++)
        {
            mixer.Mix(block);
            if (block.Any(s => s != 0f))
            {
                audible++;
            }
        }

        // One second of sound is 44,100 frames: about 22 blocks of 2,048 at the normal pitch.
        Assert.InRange(audible, blocks - 1, blocks + 1);
    }

    [Fact]
    public void OneShotsOverlapAndAreRecordedWithTheirScale()
    {
        using var host = new HeadlessHost();
        var (source, _) = Scene(Vector3.Zero, blend: 0f);
        source.Volume = 0.5f;
        var shot = Tone("pistol", 0.2f);
        // The recorded volume is the source's volume times the scale: 0.5 × 0.5 = 0.25 here, and
        // 0.5 × 2 = 1 for the next shot.
        source.PlayOneShot(shot, 0.5f);
        source.PlayOneShot(shot, 2f);
        Assert.Equal(2, AudioSystem.Require().VoiceCount);
        var records = AudioSystem.Require().RecordedClip("pistol");
        Assert.Equal([0.25f, 1f], records.Select(r => r.Volume));
        // One-shots have voices of their own and do not make the source count as playing.
        Assert.False(source.IsPlaying);
        host.StepSeconds(0.25f);
        Assert.Equal(0, AudioSystem.Require().VoiceCount);
    }

    [Fact]
    public void PlayScheduledStartsOnTheAudioClock()
    {
        using var host = new HeadlessHost();
        var (source, _) = Scene(Vector3.Zero, blend: 0f);
        source.Clip = Tone("loop-a", 0.5f);
        host.Step(10);
        // The start is taken from the audio clock after ten steps, so it is an absolute time and
        // not a delay.
        var start = AudioSettings.DspTime + 0.5;
        source.PlayScheduled(start);
        // A scheduled source already counts as playing while it waits, but the record appears only
        // when the sound starts.
        Assert.True(source.IsPlaying);
        Assert.Empty(AudioSystem.Require().Recorded);
        host.StepSeconds(0.45f);
        Assert.Empty(AudioSystem.Require().Recorded);
        Assert.Equal(0f, source.Time);
        // The clock is now 0.55 s past the scheduling call, about 0.05 s into the clip. The record
        // must carry the requested start time to within a nanosecond, not the time of the frame
        // that noticed it.
        host.StepSeconds(0.1f);
        var record = Assert.Single(AudioSystem.Require().Recorded);
        Assert.Equal(AudioPlayKind.Scheduled, record.Kind);
        Assert.Equal(start, record.DspTime, 1e-9);
        Assert.InRange(source.Time, 0f, 0.1f);
    }

    [Fact]
    public void TimeScaleDoesNotStopTheAudioClockOrPlayback()
    {
        using var host = new HeadlessHost();
        var (source, _) = Scene(Vector3.Zero, blend: 0f);
        source.Clip = Tone("music", 2f);
        source.Play();
        var before = AudioSettings.DspTime;
        Time.TimeScale = 0f;
        // Sixty default steps make one second of audio time, even with game time frozen.
        host.Step(60);
        Assert.Equal(before + 1.0, AudioSettings.DspTime, 0.001);
        Assert.Equal(1f, source.Time, 0.02f);

        // Slowing the pitch slows the sound.
        source.Pitch = 0.5f;
        // Another second at half pitch moves the clip by only 0.5 s, from 1 to 1.5, still inside
        // its 2 s length.
        host.Step(60);
        Assert.Equal(1.5f, source.Time, 0.02f);
    }

    [Fact]
    public void PauseStopAndTheEndOfAClip()
    {
        using var host = new HeadlessHost();
        var (source, _) = Scene(Vector3.Zero, blend: 0f);
        source.Clip = Tone("reload", 0.5f);
        source.Play();
        // Six steps play 0.1 s. The sixty steps during the pause must not move the position, so
        // 0.4 s is left after UnPause and the 0.45 s step passes the end.
        host.Step(6);
        source.Pause();
        Assert.False(source.IsPlaying);
        host.Step(60);
        source.UnPause();
        Assert.True(source.IsPlaying);
        Assert.Equal(0.1f, source.Time, 0.02f);
        host.StepSeconds(0.45f);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // Looping for 1.2 s crosses the end of the 0.5 s clip twice, so the source must still be
        // playing.
        host.StepSeconds(1.2f);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, AudioSystem.Require().VoiceCount);
    }

    [Fact]
    public void DisablingTheSourceSilencesIt()
    {
        using var host = new HeadlessHost();
        var (source, _) = Scene(Vector3.Zero);
        source.Clip = Tone("engine");
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Tone("clank"));
        // Deactivating the object has to end both the looping clip and the separate one-shot
        // voice. A later Play adds no voice and logs a warning instead of throwing.
        source.GameObject.SetActive(false);
        Assert.Equal(0, AudioSystem.Require().VoiceCount);
        source.Play();
        Assert.Equal(0, AudioSystem.Require().VoiceCount);
        Assert.True(Log.Contains(LogLevel.Warning, "Cannot play 'Speaker': the audio source is disabled or inactive."));
    }

    [Fact]
    public void PlayClipAtPointUsesATemporaryObjectThatGoesAway()
    {
        using var host = new HeadlessHost();
        // Only the listener at the origin matters here; the distant source plays nothing.
        Scene(new Vector3(100f, 0f, 0f));
        var template = new GameObject("Template").AddComponent<AudioSource>();
        template.Rolloff = AudioRolloff.Linear;
        template.MaxDistance = 20f;
        template.Priority = 10;
        template.SpatialBlend = 1f;
        var clip = Tone("boom", 0.3f);
        // The temporary source takes its rolloff and priority from the template. At distance 10
        // with a range of 1 to 20, the linear volume is (20 - 10) / 19, about 0.5263.
        var s = AudioSource.PlayClipAtPoint(clip, new Vector3(10f, 0f, 0f), 1f, template);
        Assert.True(s != null);
        Assert.Equal(AudioRolloff.Linear, s!.Rolloff);
        Assert.Equal(10, s.Priority);
        var record = Assert.Single(AudioSystem.Require().RecordedClip("boom"));
        Assert.Equal(new Vector3(10f, 0f, 0f), record.Position);
        Assert.Equal(0.5263f, record.Volume, 0.001f);
        // Half a second outlasts the 0.3 s clip, after which the temporary object must no longer
        // be found.
        host.StepSeconds(0.5f);
        Assert.True(GameObject.Find("One shot audio") == null);
    }

    [Fact]
    public void TheLeastImportantSoundMakesWayWhenTooManyPlay()
    {
        using var host = new HeadlessHost();
        var (quiet, _) = Scene(Vector3.Zero);
        quiet.Priority = 250;
        var loud = new GameObject("Loud").AddComponent<AudioSource>();
        loud.Priority = 0;
        var clip = Tone("tick");
        // Fills each voice slot with sounds of priority 250. A lower number is more important, so
        // the priority 0 shot takes over a slot: the voice count stays at the limit while the
        // records grow by one.
        for (var i = 0; i < AudioSystem.MaxVoices; i++)
        {
            quiet.PlayOneShot(clip);
        }

        loud.PlayOneShot(clip);
        Assert.Equal(AudioSystem.MaxVoices, AudioSystem.Require().VoiceCount);
        Assert.Equal(AudioSystem.MaxVoices + 1, AudioSystem.Require().Recorded.Count);

        // A sound less important than all that play is refused.
        var lowest = new GameObject("Lowest").AddComponent<AudioSource>();
        lowest.Priority = 256;
        lowest.PlayOneShot(clip);
        Assert.Equal(AudioSystem.MaxVoices + 1, AudioSystem.Require().Recorded.Count);
    }

    [Fact]
    public void ClipsCheckTheirData()
    {
        // Samples counts frames per channel, so this stereo clip reports 100 and its length is 100
        // / 22,050 s.
        var clip = AudioClip.Create("blank", 100, 2, 22050);
        Assert.Equal(100, clip.Samples);
        Assert.Equal(100f / 22050f, clip.Length, 1e-6f);
        // Values are clamped to the range -1 to 1 and NaN is stored as 0, as the data read back
        // from the same offset shows.
        Assert.True(clip.SetData([2f, -2f, float.NaN], 10));
        var back = new float[3];
        Assert.True(clip.GetData(back, 10));
        Assert.Equal([1f, -1f, 0f], back);
        // An offset beyond the clip's 100 samples is refused with false, not an exception.
        Assert.False(clip.SetData([0f], 101));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", [], 3, 44100));
    }
}
