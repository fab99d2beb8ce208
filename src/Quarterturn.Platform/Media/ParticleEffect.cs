using System.Numerics;

namespace Quarterturn.Platform;

/// <summary>
/// A burst of particles simulated here, deterministically from the scene's clock and its own seeded
/// random source, in the frame of the element it sits on (y up). The backend only draws them. Each
/// particle's start is drawn from the ranges below; a game tunes them for its own effect.
/// </summary>
public sealed class ParticleEffect : Component
{
    private readonly Particle[] _particles = new Particle[256];
    private RandomSource _random = new(12345);

    public int Count = 100;

    /// <summary>Longest life in seconds; each particle lives between <see cref="MinLifeFraction"/> of it and all of
    /// it.</summary>
    public float Lifetime = 1;
    public float MinLifeFraction = 1;

    /// <summary>Constant acceleration, in canvas units per second squared.</summary>
    public Vector2 Gravity = Vector2.Zero;

    /// <summary>Velocity lost per second, as a fraction (air drag).</summary>
    public float Drag;

    /// <summary>Fastest start speed; each particle gets between <see cref="MinSpeedFraction"/> of it and all of
    /// it.</summary>
    public float Speed = 100;
    public float MinSpeedFraction = 1;

    /// <summary>Start directions either side of straight up, as a fraction of a half turn (1: every
    /// direction).</summary>
    public float Spread = 1;

    /// <summary>Particles start up to this far left or right of the element's origin.</summary>
    public float SpawnHalfWidth;

    /// <summary>Fastest turning, radians per second either way.</summary>
    public float MaxSpin;

    /// <summary>Each particle's size lies between these, per axis.</summary>
    public Vector2 MinSize = new(8, 8);
    public Vector2 MaxSize = new(8, 8);

    /// <summary>Seconds at the end of a particle's life over which it fades out (drawn by the backend).</summary>
    public float FadeSeconds = 0.5f;

    public Color[] Colors = { Color.White };
    public int Seed = 12345;

    public int AliveCount { get; private set; }
    public int PlayCount { get; private set; }
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, AliveCount);

    public void Play()
    {
        PlayCount++;
        _random = new RandomSource(Seed + PlayCount);
        var n = Math.Min(Count, _particles.Length);
        for (var i = 0; i < n; i++)
        {
            var angle = _random.Range(-Spread, Spread) * MathF.PI + MathF.PI / 2;
            var speed = Speed * _random.Range(MinSpeedFraction, 1f);
            _particles[i] = new Particle
            {
                Position = new Vector2(_random.Range(-SpawnHalfWidth, SpawnHalfWidth), 0),
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Rotation = _random.Range(0, MathF.Tau),
                Spin = _random.Range(-MaxSpin, MaxSpin),
                MaxLife = Lifetime * _random.Range(MinLifeFraction, 1f),
                Color = Colors.Length == 0 ? Color.White : Colors[_random.Range(0, Colors.Length)],
                Size = new Vector2(_random.Range(MinSize.X, MaxSize.X), _random.Range(MinSize.Y, MaxSize.Y)),
            };
            _particles[i].Life = _particles[i].MaxLife;
        }
        AliveCount = n;
    }

    /// <summary>Live particles move every frame.</summary>
    protected internal override bool IsAnimating => AliveCount > 0;

    protected internal override void Update()
    {
        var dt = Clock.DeltaTime;
        if (AliveCount == 0 || dt <= 0)
            return;
        var w = 0;
        for (var i = 0; i < AliveCount; i++)
        {
            var p = _particles[i];
            p.Life -= dt;
            if (p.Life <= 0)
                continue;
            p.Velocity += Gravity * dt;
            p.Velocity *= MathF.Max(0, 1 - Drag * dt);
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            _particles[w++] = p;
        }
        AliveCount = w;
    }
}
