using System.Numerics;

namespace Skirmish.Platform.Rendering;

/// <summary>
/// CPU particles drawn as camera-facing billboards. Particles are born by <see cref="Emit"/> or at
/// <see cref="EmissionRate"/> per second while playing, live <see cref="StartLifetime"/> seconds of scaled time,
/// move with their velocity and gravity, and fade and grow over their life. At most <see cref="MaxParticles"/>
/// live at once (new ones are dropped when full). Randomness is seeded per system, so runs repeat.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public const int DefaultMaxParticles = 256;

    // Each engine numbers its systems from the same start, so a peer's effects do not depend on the others.
    private static readonly EngineLocal<System.Runtime.CompilerServices.StrongBox<int>> s_seedCounter = new(() => new());
    private Particle[] _particles = new Particle[DefaultMaxParticles];
    private int _count;
    private Random _random;
    private float _emitDebt;
    private float _playTime;
    private bool _playing;
    private bool _played;
    private int _maxParticles = DefaultMaxParticles;

    public ParticleSystem()
    {
        Seed = 12345 + ++s_seedCounter.Value.Value;
        _random = new Random(Seed);
    }

    private int _seed;

    /// <summary>Reseeds the random source (positions, speeds, sizes of new particles).</summary>
    public int Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            _random = new Random(value);
        }
    }

    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Clamp(value, 1, 100_000);
            if (_particles.Length < _maxParticles)
            {
                Array.Resize(ref _particles, _maxParticles);
            }

            _count = Math.Min(_count, _maxParticles);
        }
    }

    /// <summary>Plays when the object becomes active.</summary>
    public bool PlayOnCreated { get; set; } = true;

    /// <summary>Seconds one cycle of rate emission lasts.</summary>
    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    public float StartLifetimeMin { get; set; } = 1f;

    public float StartLifetimeMax { get; set; } = 1f;

    /// <summary>Sets both lifetime bounds.</summary>
    public float StartLifetime
    {
        get => StartLifetimeMax;
        set => StartLifetimeMin = StartLifetimeMax = value;
    }

    public float StartSpeedMin { get; set; } = 2f;

    public float StartSpeedMax { get; set; } = 2f;

    public float StartSpeed
    {
        get => StartSpeedMax;
        set => StartSpeedMin = StartSpeedMax = value;
    }

    public float StartSizeMin { get; set; } = 0.2f;

    public float StartSizeMax { get; set; } = 0.2f;

    public float StartSize
    {
        get => StartSizeMax;
        set => StartSizeMin = StartSizeMax = value;
    }

    /// <summary>New particles pick a colour between these two.</summary>
    public Color StartColorMin { get; set; } = Color.White;

    public Color StartColorMax { get; set; } = Color.White;

    public Color StartColor
    {
        get => StartColorMax;
        set => StartColorMin = StartColorMax = value;
    }

    /// <summary>Multiplies world gravity (9.81 m/s² down).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Velocity lost per second, as v · 1 / (1 + drag · dt).</summary>
    public float Drag { get; set; }

    /// <summary>Alpha at the end of life as a fraction of the start alpha (fades linearly).</summary>
    public float EndAlpha { get; set; }

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeScale { get; set; } = 1f;

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Radius of the sphere or of the cone's base.</summary>
    public float ShapeRadius { get; set; } = 0.1f;

    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>When true, particles stay where they were born as the object moves; else they move with it.</summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>Colour and texture of the billboards; additive soft dots when null.</summary>
    public Material? Material { get; set; }

    public bool IsPlaying => _playing;

    public bool HasParticlesOrPlaying => _playing || _count > 0;

    /// <summary>Live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>Seconds since <see cref="Play"/>.</summary>
    public float Time => _playTime;

    public void Play()
    {
        _playing = true;
        _played = true;
        _playTime = 0f;
        _emitDebt = 0f;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go too.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Pause() => _playing = false;

    public void Clear() => _count = 0;

    /// <summary>
    /// Spawns <paramref name="count"/> particles now, whether playing or not; fewer (never none) at a lower
    /// <see cref="Application.ParticleDensity"/>.
    /// </summary>
    public void Emit(int count)
    {
        var density = Application.ParticleDensity;
        if (density < 1f && count > 1)
        {
            count = Math.Max(1, (int)MathF.Round(count * density));
        }

        for (var i = 0; i < count && _count < _maxParticles; i++)
        {
            _particles[_count++] = NewParticle();
        }
    }

    /// <summary>Spawns one particle with exactly these values.</summary>
    public void Emit(Vector3 position, Vector3 velocity, float size, float lifetime, Color color)
    {
        if (_count >= _maxParticles)
        {
            return;
        }

        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            StartSize = size,
            StartColor = color,
            StartLifetime = lifetime,
            RemainingLifetime = lifetime,
        };
    }

    /// <summary>Copies live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var n = Math.Min(buffer.Length, _count);
        Array.Copy(_particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="count"/> of <paramref name="buffer"/>.</summary>
    public void SetParticles(Particle[] buffer, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        count = Math.Clamp(count, 0, Math.Min(buffer.Length, _maxParticles));
        var write = 0;
        for (var i = 0; i < count; i++)
        {
            if (buffer[i].RemainingLifetime > 0f)
            {
                _particles[write++] = buffer[i];
            }
        }

        _count = write;
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (the engine calls this every frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        if (_playing)
        {
            _playTime += dt;
            if (!Looping && _playTime >= Duration)
            {
                _playing = false;
            }
            else
            {
                _emitDebt += EmissionRate * dt * Application.ParticleDensity;
                var n = (int)_emitDebt;
                _emitDebt -= n;
                for (var i = 0; i < n && _count < _maxParticles; i++)
                {
                    _particles[_count++] = NewParticle();
                }
            }
        }

        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f) * dt;
        var damp = Drag > 0f ? 1f / (1f + (Drag * dt)) : 1f;
        var write = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                continue;
            }

            p.Velocity = (p.Velocity + gravity) * damp;
            p.Position += p.Velocity * dt;
            _particles[write++] = p;
        }

        _count = write;
    }

    /// <summary>The drawn size and colour of a particle at its age.</summary>
    public (float Size, Color Color) Appearance(in Particle p)
    {
        var t = p.Age01;
        var size = p.StartSize * (1f + ((EndSizeScale - 1f) * t));
        var c = p.StartColor;
        var alpha = c.A * (1f + ((EndAlpha - 1f) * t));
        return (size, c.WithAlpha(alpha));
    }

    /// <summary>A live particle's position in world space.</summary>
    public Vector3 WorldPosition(in Particle p) => WorldSpace ? p.Position : Transform.TransformPoint(p.Position);

    internal ReadOnlySpan<Particle> LiveParticles => _particles.AsSpan(0, _count);

    protected internal override void OnEnabled()
    {
        RenderWorld.Add(RenderWorld.Particles, this);
        if (PlayOnCreated && !_played)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => RenderWorld.Particles.Remove(this);

    protected internal override void OnAfterFrame() => Simulate(Platform.Time.DeltaTime);

    private Particle NewParticle()
    {
        var r = _random;
        Vector3 localPos;
        Vector3 localDir;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                localDir = RandomUnit(r);
                localPos = localDir * ShapeRadius * (float)r.NextDouble();
                break;
            case ParticleShape.Box:
                localPos = new Vector3((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f) * BoxSize;
                localDir = Vector3.UnitZ;
                break;
            default:
                var angle = ConeAngle * Quat.Deg2Rad * MathF.Sqrt((float)r.NextDouble());
                var spin = MathF.Tau * (float)r.NextDouble();
                localDir = new Vector3(MathF.Sin(angle) * MathF.Cos(spin), MathF.Sin(angle) * MathF.Sin(spin), MathF.Cos(angle));
                var rad = ShapeRadius * MathF.Sqrt((float)r.NextDouble());
                localPos = new Vector3(MathF.Cos(spin) * rad, MathF.Sin(spin) * rad, 0f);
                break;
        }

        var speed = Lerp(StartSpeedMin, StartSpeedMax, (float)r.NextDouble());
        var life = Lerp(StartLifetimeMin, StartLifetimeMax, (float)r.NextDouble());
        var size = Lerp(StartSizeMin, StartSizeMax, (float)r.NextDouble());
        var color = Color.Lerp(StartColorMin, StartColorMax, (float)r.NextDouble());
        Vector3 pos, vel;
        if (WorldSpace)
        {
            pos = Transform.TransformPoint(localPos);
            vel = Transform.TransformDirection(localDir) * speed;
        }
        else
        {
            pos = localPos;
            vel = localDir * speed;
        }

        return new Particle
        {
            Position = pos,
            Velocity = vel,
            StartSize = size,
            StartColor = color,
            StartLifetime = life,
            RemainingLifetime = life,
            Rotation = 360f * (float)r.NextDouble(),
        };
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static Vector3 RandomUnit(Random r)
    {
        var z = ((float)r.NextDouble() * 2f) - 1f;
        var a = MathF.Tau * (float)r.NextDouble();
        var s = MathF.Sqrt(1f - (z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }
}
