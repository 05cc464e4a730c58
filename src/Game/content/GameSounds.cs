/*
 * Builds sound samples in code from noise, simple waves and filters. A public method forms a cache
 * name and hands its Synth method to Cached, which makes the clip on the first request and returns
 * that same clip afterwards. The one-shot sounds seed a SynthVoice, fill a buffer sample by sample
 * and end with SynthVoice.Finish; SynthMusic instead mixes overlapping notes into a loop and sets
 * its own level. The cache is shared by all callers and is touched only under s_gate.
 */
using Skirmish.Platform.Audio;

namespace Skirmish.Game.Content;

/// <summary>
/// The game's sounds, synthesised on first use and kept: gunshots per gun family, reload clicks, footsteps per
/// surface, explosions, hits, pain, interface clicks and a short music loop. The same request always gives the
/// same samples; a different <c>variant</c> gives a recognisably similar but different take.
/// </summary>
public static class GameSounds
{
    private static readonly Dictionary<string, AudioClip> s_cache = new(StringComparer.Ordinal);
    private static readonly object s_gate = new();

    /// <summary>
    /// The name must hold every argument that shapes the sound, or two sounds would share one clip:
    /// a rifle with variant 2 becomes "shot_rifle_2".
    /// </summary>
    public static AudioClip Shot(GunSound gun, int variant = 0)
        => Cached($"shot_{gun.ToString().ToLowerInvariant()}_{variant}", () => SynthShot(gun, variant));

    public static AudioClip Reload(ReloadPart part, int variant = 0)
        => Cached($"reload_{part.ToString().ToLowerInvariant()}_{variant}", () => SynthReload(part, variant));

    public static AudioClip Footstep(FootstepSurface surface, int variant = 0)
        => Cached($"step_{surface.ToString().ToLowerInvariant()}_{variant}", () => SynthStep(surface, variant));

    public static AudioClip Explosion(int variant = 0) => Cached($"explosion_{variant}", () => SynthExplosion(variant));

    /// <summary>A bullet striking a body.</summary>
    public static AudioClip Hit(int variant = 0) => Cached($"hit_{variant}", () => SynthHit(variant));

    public static AudioClip Pain(int variant = 0) => Cached($"pain_{variant}", () => SynthPain(variant));

    public static AudioClip UiClick() => Cached("ui_click", SynthClick);

    /// <summary>Eight seconds at 120 beats a minute that loop seamlessly.</summary>
    public static AudioClip MusicLoop() => Cached("music_loop", SynthMusic);

    /// <summary>Forgets every made clip, so the next request synthesises afresh.</summary>
    internal static void ClearCache()
    {
        // Clips already handed out stay with their holders; only the cache lets go of them.
        lock (s_gate)
        {
            s_cache.Clear();
        }
    }

    private static AudioClip Cached(string name, Func<float[]> make)
    {
        // Synthesis runs inside the lock, so two threads asking for the same new clip get one
        // result, and other requests wait meanwhile. If make throws, nothing is stored and the
        // next request tries again.
        lock (s_gate)
        {
            if (!s_cache.TryGetValue(name, out var clip))
            {
                clip = new AudioClip(name, make(), 1, SynthVoice.Rate);
                s_cache[name] = clip;
            }

            return clip;
        }
    }

    /// <summary>
    /// Gives each sound its own fixed random stream; kind differs per Synth method, from 1 for
    /// shots to 8 for music. Seed(2, 1, 3) is 15838 + 104729 + 93 + 1 = 120661. For shots, reloads
    /// and steps, a is the enum's number, so reordering those enums changes the sounds.
    /// </summary>
    private static int Seed(int kind, int a, int variant) => (kind * 7919) + (a * 104729) + (variant * 31) + 1;

    private static float[] SynthShot(GunSound gun, int variant)
    {
        // Length, decay, body cut-off, thump pitch, crack and tail per gun family.
        var (length, decay, cutoff, thump, crack, tail) = gun switch
        {
            GunSound.Pistol => (0.35f, 20f, 3200f, 130f, 0.6f, 0.15f),
            GunSound.Rifle => (0.55f, 13f, 4200f, 95f, 0.8f, 0.3f),
            GunSound.Shotgun => (0.85f, 8f, 2000f, 70f, 0.5f, 0.5f),
            GunSound.Sniper => (1.2f, 6f, 5200f, 60f, 1f, 0.7f),
            _ => (0.22f, 30f, 3800f, 150f, 0.5f, 0.1f),
        };
        var v = new SynthVoice(Seed(1, (int)gun, variant));
        // With Next01 running from 0 to 1 this lies between 0.96 and 1.04, and it shifts cut-off
        // and thump together so that a variant stays in character.
        var detune = 1f + ((v.Next01() - 0.5f) * 0.08f);
        var buf = SynthVoice.Buffer(length);
        var body = new LowPass(cutoff * detune);
        var tailFilter = new LowPass(900f);
        var phase = 0f;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = SynthVoice.Time(i);
            var n = v.Noise();
            var blast = body.Process(n) * SynthVoice.Envelope(t, 0.001f, decay);
            // Unfiltered noise that drops by a factor of e about every 5.6 milliseconds, which
            // gives the sharp front edge.
            var crackPart = n * crack * MathF.Exp(-t * 180f);
            // The pitch starts at three times thump and sinks towards it: for a rifle, before
            // detune, from 285 Hz to 95 Hz.
            var freq = thump * detune * (1f + (2f * MathF.Exp(-t * 40f)));
            // The phase is summed step by step because the frequency changes; multiplying the
            // current frequency by t would bend the pitch wrongly.
            phase += MathF.Tau * freq / SynthVoice.Rate;
            var thumpPart = MathF.Sin(phase) * 0.9f * MathF.Exp(-t * decay * 0.8f);
            // The room answering: a darker, slower tail.
            var echo = tailFilter.Process(n) * tail * MathF.Exp(-t * 4f) * MathF.Min(t * 30f, 1f);
            buf[i] = blast + crackPart + thumpPart + echo;
        }

        return SynthVoice.Finish(buf, 0.95f);
    }

    private static float[] SynthReload(ReloadPart part, int variant)
    {
        var v = new SynthVoice(Seed(2, (int)part, variant));
        // clicks holds the start time of each impact in seconds, and slide is the loudness of the
        // scrape between them.
        var (length, clicks, pitch, slide) = part switch
        {
            ReloadPart.MagazineOut => (0.25f, new[] { 0f, 0.09f }, 2600f, 0.5f),
            ReloadPart.MagazineIn => (0.22f, new[] { 0f }, 1900f, 0.2f),
            _ => (0.35f, new[] { 0f, 0.16f }, 3200f, 0.8f),
        };
        var buf = SynthVoice.Buffer(length);
        // The high resonance makes a short burst of noise ring on like metal; the pitch varies by
        // up to 5 percent either way.
        var ring = new BandPass(pitch * (0.95f + (v.Next01() * 0.1f)), 12f);
        var slideFilter = new BandPass(1400f, 2f);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = SynthVoice.Time(i);
            var n = v.Noise();
            var excite = 0f;
            foreach (var c in clicks)
            {
                // A click must not count before it starts: for the one at 0.09 the exponent at t =
                // 0 would be +36, a huge value instead of silence.
                if (t >= c)
                {
                    excite += MathF.Exp(-(t - c) * 400f);
                }
            }

            var metal = ring.Process(n * excite) * 3f;
            // Half a sine over the whole length, so the scrape swells from nothing, peaks in the
            // middle and dies away.
            var scrape = slideFilter.Process(n) * slide * MathF.Sin(MathF.PI * Math.Clamp(t / length, 0f, 1f)) * 0.3f;
            buf[i] = metal + (n * excite * 0.3f) + scrape;
        }

        return SynthVoice.Finish(buf, 0.8f);
    }

    private static float[] SynthStep(FootstepSurface surface, int variant)
    {
        var v = new SynthVoice(Seed(3, (int)surface, variant));
        var buf = SynthVoice.Buffer(surface == FootstepSurface.Water ? 0.35f : 0.2f);
        // Between 0.9 and 1.1 for Next01 from 0 to 1; it scales the low-pass cut-off and the
        // partials.
        var jitter = 0.9f + (v.Next01() * 0.2f);
        var lp = new LowPass(surface switch
        {
            FootstepSurface.Dirt => 700f,
            FootstepSurface.Concrete => 2600f,
            FootstepSurface.Wood => 1200f,
            _ => 3000f,
        } * jitter);
        var band = new BandPass(surface == FootstepSurface.Water ? 900f : 1800f, 1.5f);
        // Fixed ringing tones, used by the default branch below; with an empty list that branch
        // gives only filtered noise.
        float[] partials = surface switch
        {
            FootstepSurface.Metal => [820f, 1370f, 2210f, 3150f],
            FootstepSurface.Wood => [175f, 410f],
            _ => [],
        };
        var bubble = 400f + (v.Next01() * 300f);
        var bubblePhase = 0f;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = SynthVoice.Time(i);
            var n = v.Noise();
            float s;
            switch (surface)
            {
                case FootstepSurface.Dirt:
                    // Grit: noise that crackles on and off.
                    s = lp.Process(n) * SynthVoice.Envelope(t, 0.004f, 22f) * (v.Next01() > 0.6f ? 1.6f : 0.5f);
                    break;
                case FootstepSurface.Concrete:
                    // A dull body that fades fast, plus a much shorter burst of raw noise for the
                    // heel's tap.
                    s = (lp.Process(n) * SynthVoice.Envelope(t, 0.001f, 45f)) + (n * MathF.Exp(-t * 300f) * 0.4f);
                    break;
                case FootstepSurface.Water:
                    // The pitch creeps up on each sample, so how fast it rises in time depends on
                    // SynthVoice.Rate.
                    bubble *= 1.00004f;
                    bubblePhase += MathF.Tau * bubble / SynthVoice.Rate;
                    // The splash starts at once, but the bubble tone is loudest at 0.08 seconds
                    // and falls off on both sides; at t = 0 it has only about 4 percent of that
                    // level.
                    s = (band.Process(n) * SynthVoice.Envelope(t, 0.01f, 9f)) + (MathF.Sin(bubblePhase) * 0.25f * MathF.Exp(-MathF.Abs(t - 0.08f) * 40f));
                    break;
                default:
                    s = lp.Process(n) * SynthVoice.Envelope(t, 0.001f, 60f) * 0.6f;
                    for (var k = 0; k < partials.Length; k++)
                    {
                        // Higher partials die sooner: the four metal ones decay at 14, 20, 26 and
                        // 32, the two wooden ones at 35 and 45.
                        var decay = surface == FootstepSurface.Metal ? 14f + (k * 6f) : 35f + (k * 10f);
                        // These pitches are constant, so the phase can come straight from t
                        // without a running sum.
                        s += MathF.Sin(MathF.Tau * partials[k] * jitter * t) * MathF.Exp(-t * decay) * (0.5f / (k + 1));
                    }

                    break;
            }

            buf[i] = s;
        }

        return SynthVoice.Finish(buf, 0.7f);
    }

    private static float[] SynthExplosion(int variant)
    {
        var v = new SynthVoice(Seed(4, 0, variant));
        var buf = SynthVoice.Buffer(2.5f);
        var rumble = new LowPass(260f);
        // Run after the first filter, this cuts the highs more steeply. It needs its own instance
        // because a filter keeps state between samples.
        var rumble2 = new LowPass(260f);
        var crackle = new BandPass(2500f, 1f);
        var phase = 0f;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = SynthVoice.Time(i);
            var n = v.Noise();
            var low = rumble2.Process(rumble.Process(n)) * 4f * SynthVoice.Envelope(t, 0.005f, 1.8f);
            var blast = n * MathF.Exp(-t * 25f);
            // A few samples, those drawn above 0.97, are fifteen times as strong as the rest,
            // which makes the crackle sound like scattered bits.
            var debris = crackle.Process(n) * (v.Next01() > 0.97f ? 3f : 0.2f) * MathF.Exp(-t * 3f) * 0.6f;
            // The deep tone slides from 68 Hz down towards 38 Hz.
            phase += MathF.Tau * (38f + (30f * MathF.Exp(-t * 6f))) / SynthVoice.Rate;
            var sub = MathF.Sin(phase) * MathF.Exp(-t * 2.5f);
            buf[i] = low + blast + debris + sub;
        }

        return SynthVoice.Finish(buf, 0.95f);
    }

    private static float[] SynthHit(int variant)
    {
        var v = new SynthVoice(Seed(5, 0, variant));
        var buf = SynthVoice.Buffer(0.18f);
        var lp = new LowPass(1500f);
        var phase = 0f;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = SynthVoice.Time(i);
            // A quick drop from 240 Hz towards 80 Hz makes the thud.
            phase += MathF.Tau * (80f + (160f * MathF.Exp(-t * 50f))) / SynthVoice.Rate;
            buf[i] = (MathF.Sin(phase) * MathF.Exp(-t * 28f)) + (lp.Process(v.Noise()) * MathF.Exp(-t * 40f) * 0.8f);
        }

        return SynthVoice.Finish(buf, 0.85f);
    }

    /// <summary>
    /// Imitates a voice: a buzzing sawtooth goes through two band-passes that act as the resonances
    /// of a mouth. The length 0.45 stands in the buffer, the glide and the closing ramp, so these
    /// must change together.
    /// </summary>
    private static float[] SynthPain(int variant)
    {
        var v = new SynthVoice(Seed(6, 0, variant));
        var buf = SynthVoice.Buffer(0.45f);
        var pitch = 150f + (v.Next01() * 60f);
        var f1 = new BandPass(650f + (v.Next01() * 150f), 5f);
        var f2 = new BandPass(1150f + (v.Next01() * 200f), 6f);
        var phase = 0f;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = SynthVoice.Time(i);
            // The pitch glides from 1.15 to 0.8 times its base with a 2 percent wobble six times a
            // second; a base of 180 Hz falls from 207 to 144.
            var f = pitch * (1.15f - (0.35f * t / 0.45f)) * (1f + (0.02f * MathF.Sin(MathF.Tau * 6f * t)));
            phase += f / SynthVoice.Rate;
            // Here phase counts cycles, not radians; keeping only the fraction lets the next line
            // turn it into a sawtooth from -1 to 1.
            phase -= MathF.Floor(phase);
            var saw = (phase * 2f) - 1f + (v.Noise() * 0.15f);
            // The second factor takes the level down to zero over the last 0.05 seconds.
            var env = SynthVoice.Envelope(t, 0.03f, 5f) * MathF.Min((0.45f - t) * 20f, 1f);
            buf[i] = ((f1.Process(saw) * 1.2f) + f2.Process(saw)) * env;
        }

        return SynthVoice.Finish(buf, 0.8f);
    }

    private static float[] SynthClick()
    {
        // No variant exists for the click, so the seed is fixed.
        var v = new SynthVoice(Seed(7, 0, 0));
        var buf = SynthVoice.Buffer(0.06f);
        for (var i = 0; i < buf.Length; i++)
        {
            var t = SynthVoice.Time(i);
            buf[i] = (MathF.Sin(MathF.Tau * 1750f * t) * MathF.Exp(-t * 90f)) + (v.Noise() * MathF.Exp(-t * 600f) * 0.3f);
        }

        return SynthVoice.Finish(buf, 0.6f);
    }

    private static float[] SynthMusic()
    {
        const float bpm = 120f;
        const int bars = 4;
        var beat = 60f / bpm;
        // Four bars of four half-second beats, so 8 seconds of samples.
        var length = (int)(bars * 4 * beat * SynthVoice.Rate);
        var buf = new float[length];
        var v = new SynthVoice(Seed(8, 0, 0));

        // A minor, F, C, G: roots for the bass, triads for the pad.
        float[][] chords = [[220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f], [261.63f, 329.63f, 392f], [196f, 246.94f, 293.66f]];
        float[] roots = [110f, 87.31f, 130.81f, 98f];

        // Mixes a note into the buffer on top of what is there. It calls sample once per step in
        // rising time, counted from the note's own start, and the kick's running phase relies on
        // that order.
        void Add(int start, int count, Func<float, float> sample)
        {
            for (var i = 0; i < count; i++)
            {
                // Tails that run past the end wrap to the start, so the loop has no seam.
                buf[(start + i) % length] += sample((float)i / SynthVoice.Rate);
            }
        }

        var beatSamples = (int)(beat * SynthVoice.Rate);
        for (var bar = 0; bar < bars; bar++)
        {
            var barStart = bar * 4 * beatSamples;
            var chord = chords[bar];
            // The pad sounds half a second beyond its bar, so it overlaps the next chord; the last
            // bar's overlap lands on the first.
            Add(barStart, 4 * beatSamples + (SynthVoice.Rate / 2), t =>
            {
                var s = 0f;
                foreach (var f in chord)
                {
                    // The second sawtooth is 0.3 percent sharp, so the pair drifts in and out of
                    // step: at 220 Hz, about 0.66 times a second.
                    s += Saw(f * t) + Saw(f * 1.003f * t);
                }

                var env = MathF.Min(t * 3f, 1f) * MathF.Exp(-t * 0.35f);
                return s * env * 0.035f;
            });

            for (var eighth = 0; eighth < 8; eighth++)
            {
                var start = barStart + (eighth * beatSamples / 2);
                // The fourth and eighth notes of a bar jump an octave, as from 110 Hz to 220 Hz in
                // the first bar.
                var root = roots[bar] * (eighth % 4 == 3 ? 2f : 1f);
                var noteLength = beat / 2f;
                // The quarter-cycle offset starts the triangle at zero, since Triangle(0.25) is 0
                // while Triangle(0) is -1.
                Add(start, beatSamples / 2, t => Triangle((root * t) + 0.25f) * MathF.Exp(-t * 5f) * Fade(t, noteLength) * 0.22f);

                // Hats on the off-beats.
                if (eighth % 2 == 1)
                {
                    var hat = new float[SynthVoice.Rate / 20];
                    var lp = new LowPass(9000f);
                    for (var i = 0; i < hat.Length; i++)
                    {
                        var n = v.Noise();
                        // Taking the low-passed noise away from the noise leaves only its highs.
                        hat[i] = (n - lp.Process(n)) * MathF.Exp(-(float)i / SynthVoice.Rate * 60f) * 0.12f;
                    }

                    // Turns time back into an index; Min keeps rounding from stepping past the
                    // end.
                    Add(start, hat.Length, t => hat[Math.Min((int)(t * SynthVoice.Rate), hat.Length - 1)]);
                }
            }

            // Kick on beats one and three.
            for (var k = 0; k < 4; k += 2)
            {
                // Declared inside the loop, so each kick starts its phase from zero.
                var kickPhase = 0f;
                Add(barStart + (k * beatSamples), SynthVoice.Rate / 4, t =>
                {
                    // The kick's pitch falls from 135 Hz towards 45 Hz.
                    kickPhase += MathF.Tau * (45f + (90f * MathF.Exp(-t * 35f))) / SynthVoice.Rate;
                    return MathF.Sin(kickPhase) * MathF.Exp(-t * 12f) * Fade(t, 0.25f) * 0.5f;
                });
            }
        }

        // Normalise without the end fade: the loop must join itself.
        var max = buf.Max(MathF.Abs);
        for (var i = 0; i < buf.Length; i++)
        {
            // Scales the loudest sample to 0.7 and keeps the others in proportion: a peak of 1.4
            // halves everything.
            buf[i] = Math.Clamp(buf[i] * 0.7f / max, -1f, 1f);
        }

        return buf;
    }

    /// <summary>Five-millisecond ramps in and out, so notes start and stop without clicks.</summary>
    private static float Fade(float t, float length) => Math.Clamp(MathF.Min(t, length - t) * 200f, 0f, 1f);

    /// <summary>
    /// Rises from -1 to just under 1 in each cycle, then jumps back; 0.5 gives 0.
    /// </summary>
    private static float Saw(float cycles) => (2f * (cycles - MathF.Floor(cycles))) - 1f;

    /// <summary>
    /// Goes from -1 at a whole cycle up to 1 at the half and back, without a jump.
    /// </summary>
    private static float Triangle(float cycles) => (4f * MathF.Abs(cycles - MathF.Floor(cycles + 0.5f))) - 1f;
}
