using System.Numerics;
using Quarterturn.Platform;

namespace Quarterturn.Game.Art;

/// <summary>How the victory confetti flies: a wide upward throw that floats down under drag.</summary>
public static class ConfettiTuning
{
    public static void Apply(ParticleEffect effect)
    {
        effect.Count = 120;
        effect.Lifetime = 2.5f;
        effect.MinLifeFraction = 0.7f;
        effect.Gravity = new Vector2(0, -1400);
        effect.Drag = 1.6f; // keeps the bits floating
        effect.Speed = 1500;
        effect.MinSpeedFraction = 0.45f;
        effect.Spread = 0.45f;
        effect.SpawnHalfWidth = 40;
        effect.MaxSpin = 8;
        effect.MinSize = new Vector2(16, 8);
        effect.MaxSize = new Vector2(28, 14);
        effect.FadeSeconds = 0.5f;
    }
}
