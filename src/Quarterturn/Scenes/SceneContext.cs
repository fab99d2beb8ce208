using System.Numerics;
using Quarterturn.Platform;

namespace Quarterturn.Scenes;

/// <summary>What a scene builder gets from the executable: the log, the settings store, the seed and the window size.</summary>
public sealed record SceneContext(Log Log, ISettingsStore Settings, int Seed, Vector2 ScreenSize);
