/*
 * Checks how a particle system emits, ages, stops and hands its particles over, by stepping a
 * headless host and counting what lives. A host step is a sixtieth of a second at normal time
 * scale, so 60 steps stand for one second in the expected numbers. Systems come from one helper
 * that leaves them stopped and empty, and each test then emits by hand or calls Play.
 */
using System.Numerics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Platform.Tests.Rendering;

public sealed class ParticleSystemTests
{
    private static ParticleSystem Make(Action<ParticleSystem>? configure = null)
    {
        var go = new GameObject("Particles");
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnCreated = false;
        // Stopped and cleared before the settings go in, so the counts below hold only what a test
        // itself emits.
        ps.Stop(clear: true);
        configure?.Invoke(ps);
        return ps;
    }

    [Theory]
    [InlineData(10, 10)]
    [InlineData(300, 256)]
    public void EmitAddsParticlesUpToTheBuffer(int emit, int expected)
    {
        using var host = new HeadlessHost();
        var ps = Make();
        // Asking for 300 is no error: what exceeds the 256 places is dropped.
        ps.Emit(emit);
        Assert.Equal(expected, ps.ParticleCount);
        var buffer = new Particle[256];
        Assert.Equal(expected, ps.GetParticles(buffer));
    }

    [Theory]
    [InlineData(1f, 40, 60)]
    [InlineData(0.5f, 20, 30)]
    [InlineData(0.05f, 4, 6)]
    public void ALowerParticleDensityMakesFewerButNeverNone(float density, int bursts, int streamed)
    {
        using var host = new HeadlessHost();
        Application.ParticleDensity = density;
        var burst = Make();
        burst.Emit(40);
        burst.Emit(1);
        // Density 0.5 turns 40 into 20, yet the single particle survives, giving 21. At 0.05 the
        // expected 4 of 40 and 6 of 60 are a tenth, so the density is held at no less than 0.1.
        Assert.Equal(bursts + 1, burst.ParticleCount);

        var stream = Make(p =>
        {
            p.EmissionRate = 60f;
            p.StartLifetime = 5f;
        });
        stream.Play();
        host.Step(60);
        Assert.InRange(stream.ParticleCount, streamed - 2, streamed + 1);
    }

    [Fact]
    public void ParticlesDieAfterTheirLifetimeAndFreezeAtTimeScaleZero()
    {
        using var host = new HeadlessHost();
        var ps = Make(p =>
        {
            p.StartLifetime = 1f;
            p.StartSpeed = 2f;
        });
        ps.Emit(20);
        host.Step(30);
        Assert.Equal(20, ps.ParticleCount);
        var buffer = new Particle[256];
        ps.GetParticles(buffer);
        // Thirty steps are half a second: half the lifetime is left, and at speed 2 a particle has
        // gone about 1.
        Assert.Equal(0.5f, buffer[0].RemainingLifetime, 0.02f);
        Assert.Equal(1f, buffer[0].Position.Length(), 0.15f);

        Time.TimeScale = 0f;
        host.Step(120);
        Assert.Equal(20, ps.ParticleCount);
        Time.TimeScale = 1f;
        // Frozen time used up no lifetime, so the remaining half second still needs 30 steps, with
        // one more for rounding.
        host.Step(31);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void PlayingEmitsAtTheRateAndStoppingEnds()
    {
        using var host = new HeadlessHost();
        var ps = Make(p =>
        {
            p.EmissionRate = 30f;
            p.StartLifetime = 10f;
        });
        ps.Play();
        host.Step(60);
        Assert.InRange(ps.ParticleCount, 28, 31);
        // A plain Stop ends emission but keeps live particles, and with a lifetime of 10 none dies
        // in the second that follows.
        ps.Stop();
        host.Step(60);
        Assert.InRange(ps.ParticleCount, 28, 31);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void SetParticlesReplacesTheLiveOnesAndDropsDeadOnes()
    {
        using var host = new HeadlessHost();
        var ps = Make();
        ps.Emit(5);
        var buffer = new Particle[256];
        var n = ps.GetParticles(buffer);
        for (var i = 0; i < n; i++)
        {
            buffer[i].Position += new Vector3(0f, 10f, 0f);
        }

        // Zero lifetime marks a particle as dead, so five handed in leave four.
        buffer[0].RemainingLifetime = 0f;
        ps.SetParticles(buffer, n);
        Assert.Equal(4, ps.ParticleCount);
        ps.GetParticles(buffer);
        Assert.True(buffer[0].Position.Y >= 9.8f);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        using var host = new HeadlessHost();
        var a = Make(p => p.Seed = 9);
        var b = Make(p => p.Seed = 9);
        a.Emit(8);
        b.Emit(8);
        var pa = new Particle[8];
        var pb = new Particle[8];
        a.GetParticles(pa);
        b.GetParticles(pb);
        Assert.Equal(pa.Select(p => p.Velocity), pb.Select(p => p.Velocity));
    }
}
