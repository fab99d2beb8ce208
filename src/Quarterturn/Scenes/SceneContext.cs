using System.Numerics;
using Quarterturn.Platform;

namespace Quarterturn.Scenes;

/// <summary>
/// What a scene builder gets from the executable: the log, the settings store, the seed, the window
/// size, the data folder (null: nothing is written) and whether the development keys act.
/// </summary>
public sealed record SceneContext(
    Log Log,
    ISettingsStore Settings,
    int Seed,
    Vector2 ScreenSize,
    string? DataDir = null,
    bool Dev = false
);
