/*
 * Times one mixer call over a row of looping 3D sources heard by a single listener. Setup starts
 * the sources and steps the host before it creates the mixer, and each invocation then mixes into
 * the same buffer.
 */
using BenchmarkDotNet.Attributes;
using Skirmish.Game.Content;
using Skirmish.Platform;
using Skirmish.Platform.Audio;

namespace Skirmish.Bench.RenderAudio;

/// <summary>Mixing one device block (2,048 stereo frames, about 46 ms of sound) with many 3D voices playing.</summary>
[MemoryDiagnoser]
public class AudioMixerBenchmarks
{
    /// <summary>
    /// Allocated once here, so the memory figures do not include it.
    /// </summary>
    private readonly float[] _block = new float[2048 * 2];
    private HeadlessHost _host = null!;
    private AudioMixer _mixer = null!;

    [Params(8, 64)]
    public int Voices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(rethrowExceptions: false);
        new GameObject("Ears").AddComponent<AudioListener>();
        for (var i = 0; i < Voices; i++)
        {
            var go = new GameObject("Speaker");
            go.Transform.Position = new System.Numerics.Vector3(i - (Voices / 2f), 0f, 5f);
            var s = go.AddComponent<AudioSource>();
            s.SpatialBlend = 1f;
            s.Loop = true;
            // The remainder is taken first, giving pitches from 0.8 to 1.2: source 7 has remainder
            // 2 and plays at 1.0.
            s.Pitch = 0.8f + (i % 5 * 0.1f);
            s.Clip = GameSounds.Shot((GunSound)(i % 5));
            s.Play();
        }

        _host.Step(2);
        _mixer = new AudioMixer(AudioSystem.Require());
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void MixBlock() => _mixer.Mix(_block);
}
