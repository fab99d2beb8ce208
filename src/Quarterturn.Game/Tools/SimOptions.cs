namespace Quarterturn.Game.Tools;

/// <summary>How <see cref="Simulator"/> starts its game: the seed, a board to set (sim's position notation), the frame
/// time and whether the tutorial runs.</summary>
public sealed record SimOptions(
    int Seed = 1,
    string? Position = null,
    float FrameSeconds = 1f / 60,
    bool Tutorial = false
);
