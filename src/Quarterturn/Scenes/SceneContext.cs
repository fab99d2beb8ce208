using System.Numerics;
using Quarterturn.Platform;

namespace Quarterturn.Scenes;

/// <summary>
/// What a scene builder gets from the executable: the log, the settings store, the seed, the window
/// size, the data folder (null: nothing is written), whether the development keys act and whether
/// motion is reduced (<c>--reduced-motion</c>).
/// </summary>
public sealed record SceneContext(
    Log Log,
    ISettingsStore Settings,
    int Seed,
    Vector2 ScreenSize,
    string? DataDir = null,
    bool Dev = false,
    bool ReducedMotion = false
);
