using System.Numerics;

namespace Quarterturn.Platform;

/// <summary>One particle of a <see cref="ParticleEffect"/>, in its canvas's units.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Rotation;
    public float Spin;
    public float Life;
    public float MaxLife;
    public Color Color;
    public Vector2 Size;
}
