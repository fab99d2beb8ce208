using System.Diagnostics;
using System.Globalization;
using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;

namespace Quarterturn.Game.Tools;

/// <summary>
/// <c>soak [--games N] [--seed S]</c>: complete games one after another in one headless game scene,
/// set up as the window sets it up (log and analytics kept out of memory), played by random
/// swipes on the real touch cells with one-second frames so that a turn ends in one frame, and
/// Replay after every loss. Reports games per second and the managed heap after a full
/// collection at game 100 and at the last game: a leak shows as growth between the two.
/// </summary>
public static class Soak
{
    public sealed record Result(int Games, int Turns, double Seconds, long HeapAt100, long HeapAtEnd)
    {
        public double GamesPerSecond => Games / Seconds;
    }

    public static int Run(int games, int seed, TextWriter stdout)
    {
        var r = Play(games, seed);
        string Kb(long b) => (b / 1024.0).ToString("F0", CultureInfo.InvariantCulture) + " KB";
        stdout.WriteLine(
            string.Create(
                CultureInfo.InvariantCulture,
                $"soak: {r.Games} games, {r.Turns} turns in {r.Seconds:F1} s ({r.GamesPerSecond:F0} "
                    + $"games/s); managed heap after full GC: {Kb(r.HeapAt100)} at game 100, "
                    + $"{Kb(r.HeapAtEnd)} at game {r.Games}"
            )
        );
        return 0;
    }

    public static Result Play(int games, int seed, Action<int>? afterGame = null)
    {
        var log = new Log { Keep = false };
        var settings = new MemorySettingsStore();
        settings.SetInt(CubeController.ViewedTutorialKey, 1);
        var driver = GameDriver.Headless(
            new GameSceneOptions
            {
                Seed = seed,
                Settings = settings,
                Log = log,
                Analytics = new LocalAnalytics(log, keepInMemory: false),
            },
            frameSeconds: 1
        );
        var game = driver.Game;
        var random = new RandomSource(seed ^ 0x50AC);
        // The touch cells as the scene made them: the Front panel's, then the Right panel's, column by column.
        var cells = new List<(SwipePanelType Panel, int X, int Y)>();
        foreach (var panel in new[] { SwipePanelType.Front, SwipePanelType.Right })
            for (var x = -1; x <= 1; x++)
            for (var y = -1; y <= 1; y++)
                cells.Add((panel, x, y));
        var directions = new[] { SwipeType.Left, SwipeType.Right, SwipeType.Up, SwipeType.Down };

        long heapAt100 = 0;
        var done = 0;
        var sw = Stopwatch.StartNew();
        while (done < games)
        {
            var controller = game.Controller;
            if (controller.IsGameOver)
            {
                // The end panel: let its effects play out a little, then Replay.
                driver.Tick();
                driver.Click(game.Screen.Replay);
                done++;
                afterGame?.Invoke(done);
                if (done == Math.Min(100, games))
                    heapAt100 = Heap();
                continue;
            }
            if (!controller.IsRotate)
            {
                var direction = directions[random.Range(0, 4)];
                var (panel, x, y) = cells[random.Range(0, cells.Count)];
                driver.Swipe(new SwipeMove(panel, direction, x, y));
            }
            driver.Tick();
        }
        sw.Stop();
        return new Result(done, driver.TurnsStarted, sw.Elapsed.TotalSeconds, heapAt100, Heap());
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
