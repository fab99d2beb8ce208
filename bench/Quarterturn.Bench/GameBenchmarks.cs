using BenchmarkDotNet.Attributes;
using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Game.Tools;
using Quarterturn.Platform;

namespace Quarterturn.Bench;

/// <summary>One frame of the game scene with nothing happening (no turn, no effect, no tutorial hand unless
/// asked).</summary>
[MemoryDiagnoser]
public class IdleFrameBenchmarks
{
    private GameScene _game = null!;

    /// <summary>A first-time player: the tutorial hand sweeps and its caption is set every frame.</summary>
    [Params(false, true)]
    public bool Tutorial;

    [GlobalSetup]
    public void Setup()
    {
        var settings = new MemorySettingsStore();
        if (!Tutorial)
            settings.SetInt(CubeController.ViewedTutorialKey, 1);
        _game = GameScene.Build(
            new GameSceneOptions
            {
                Seed = 1,
                Settings = settings,
                Log = new Log { Keep = false },
            }
        );
        _game.Scene.Start();
        // Let the opening numbers' appear effects finish.
        for (var i = 0; i < 120; i++)
            _game.Scene.Tick(1 / 60f);
    }

    [Benchmark]
    public void IdleFrame() => _game.Scene.Tick(1 / 60f);
}

/// <summary>
/// One swipe through the simulator's path: the turn's 18 frames at 1/60 s, the merges after it
/// and the new 2. The board is reset first in every invocation so the game never fills up;
/// <see cref="ResetOnly"/> is that reset alone.
/// </summary>
[MemoryDiagnoser]
public class SwipeBenchmarks
{
    private const string Position = "F=2,4,8,0,0,0,0,0,0;U=0,0,0,0,4,0,0,0,0;R=2,0,0,0,0,0,0,0,8";
    private Simulator.SimRun _run = null!;
    private Dictionary<char, int[]> _position = null!;
    private Simulator.SwipeCommand _swipe;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _run = new Simulator.SimRun(seed: 1, tutorial: false);
        _position = BoardNotation.Parse(Position);
        _swipe = Simulator.ParseSwipe("F:L:0:1");
    }

    [Benchmark(Baseline = true)]
    public void ResetOnly() => BoardNotation.Apply(_run.Controller, _position);

    /// <summary>As <c>sim</c> plays one swipe, its JSON line included (UTF-8 in the reused buffer, as sim writes
    /// it).</summary>
    [Benchmark]
    public int SimulatorSwipe()
    {
        BoardNotation.Apply(_run.Controller, _position);
        return _run.PlayLine(++_step, _swipe, 1 / 60f).Length;
    }
}

/// <summary>
/// The whole-cube merge pass on a full cube (all 54 stickers numbered). Without merges it is
/// pure lookups; with merges the stickers start their effects, so that case also ticks one
/// frame per invocation (which keeps the scene's task list from growing without bound), and
/// <see cref="ResetAndFrame"/> is that reset and frame alone.
/// </summary>
[MemoryDiagnoser]
public class WholeCubePassBenchmarks
{
    // A checkerboard on every face: no two neighbours equal.
    private const string NoMerges =
        "F=2,4,2,4,2,4,2,4,2;U=2,4,2,4,2,4,2,4,2;R=2,4,2,4,2,4,2,4,2;B=2,4,2,4,2,4,2,4,2;"
        + "L=2,4,2,4,2,4,2,4,2;D=2,4,2,4,2,4,2,4,2";

    // Pairs of 2s and 4s on every face: several merges over more than one pass, none reaching 16.
    private const string Merges =
        "F=2,2,4,4,2,2,2,4,4;U=2,2,4,4,2,2,2,4,4;R=2,2,4,4,2,2,2,4,4;B=2,2,4,4,2,2,2,4,4;"
        + "L=2,2,4,4,2,2,2,4,4;D=2,2,4,4,2,2,2,4,4";

    private GameScene _game = null!;
    private Dictionary<char, int[]> _noMerges = null!;
    private Dictionary<char, int[]> _merges = null!;

    [GlobalSetup]
    public void Setup()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(CubeController.ViewedTutorialKey, 1);
        var driver = GameDriver.Headless(
            new GameSceneOptions
            {
                Seed = 1,
                Settings = settings,
                Log = new Log { Keep = false },
            }
        );
        _game = driver.Game;
        _noMerges = BoardNotation.Parse(NoMerges);
        _merges = BoardNotation.Parse(Merges);

        var c = _game.Controller;
        var before = driver.Merges;
        BoardNotation.Apply(c, _noMerges);
        c.CheckAllNumbers();
        if (driver.Merges != before || driver.LastPasses != 1)
            throw new InvalidOperationException("the no-merge board merged");
        BoardNotation.Apply(c, _merges);
        c.CheckAllNumbers();
        if (driver.Merges == before || c.CurrentTargetNumber != 16)
            throw new InvalidOperationException("the merge board must merge without reaching the target");
        Console.WriteLine($"// merge board: {driver.Merges - before} merges in {driver.LastPasses} passes");
    }

    [Benchmark]
    public void FullCubeNoMerges()
    {
        BoardNotation.Apply(_game.Controller, _noMerges);
        _game.Controller.CheckAllNumbers();
    }

    [Benchmark]
    public void ResetAndFrame()
    {
        BoardNotation.Apply(_game.Controller, _merges);
        _game.Scene.Tick(1 / 60f);
    }

    [Benchmark]
    public void FullCubeWithMerges()
    {
        BoardNotation.Apply(_game.Controller, _merges);
        _game.Controller.CheckAllNumbers();
        _game.Scene.Tick(1 / 60f);
    }

    [Benchmark]
    public void ResetNoMergesOnly() => BoardNotation.Apply(_game.Controller, _noMerges);
}
