using System.Numerics;

namespace Quarterturn.Platform;

/// <summary>
/// A burst of particles (confetti) simulated here, deterministically from the scene's clock and
/// its own seeded random source, in the frame of the element it sits on (y up). The backend only
/// draws them.
/// </summary>
public sealed class ParticleEffect : Component
{
    private readonly Particle[] _particles = new Particle[256];
    private RandomSource _random = new(12345);

    public int Count = 120;
    public float Lifetime = 2.5f;
    public Vector2 Gravity = new(0, -1400);
    public float Speed = 1500;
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
            var angle = _random.Range(-0.45f, 0.45f) * MathF.PI + MathF.PI / 2;
            var speed = Speed * _random.Range(0.45f, 1f);
            _particles[i] = new Particle
            {
                Position = new Vector2(_random.Range(-40f, 40f), 0),
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Rotation = _random.Range(0, MathF.Tau),
                Spin = _random.Range(-8f, 8f),
                MaxLife = Lifetime * _random.Range(0.7f, 1f),
                Color = Colors.Length == 0 ? Color.White : Colors[_random.Range(0, Colors.Length)],
                Size = new Vector2(_random.Range(16f, 28f), _random.Range(8f, 14f)),
            };
            _particles[i].Life = _particles[i].MaxLife;
        }
        AliveCount = n;
    }

    protected internal override void Update()
    {
        var dt = Clock.DeltaTime;
        if (AliveCount == 0 || dt <= 0) return;
        var w = 0;
        for (var i = 0; i < AliveCount; i++)
        {
            var p = _particles[i];
            p.Life -= dt;
            if (p.Life <= 0) continue;
            p.Velocity += Gravity * dt;
            p.Velocity *= MathF.Max(0, 1 - 1.6f * dt); // air drag keeps confetti floating
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            _particles[w++] = p;
        }
        AliveCount = w;
    }
}
