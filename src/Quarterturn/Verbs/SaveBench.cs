using System.Diagnostics;
using System.Globalization;
using Game;
using Quarterturn.Cli;
using Quarterturn.Game.Scenes;
using Quarterturn.Game.Services;
using Quarterturn.Platform;

namespace Quarterturn.Verbs;

/// <summary>
/// <c>quarterturn bench-saves</c>: the saved game's cost per turn against the game's length. For
/// games of 10, 1,000, 10,000 and 50,000 turns (generated: moments of a real game, told apart by
/// their points, fed to the save writer as the keeper feeds it), each relaunched headless on its
/// own folder, it plays turns and times one save after each: the frame thread's part (the call
/// that hands the game over) and the writer's (until it is on disk), and counts the bytes written
/// per save, snapshots included. The lengths take turns in rounds (interleaved), so a slow moment
/// of the machine spreads over all of them. The whole-file save of earlier versions (encode the
/// whole game and replace game.json, on the frame thread) is timed beside it for comparison.
/// </summary>
internal static class SaveBench
{
    private static readonly int[] Lengths = { 10, 1_000, 10_000, 50_000 };

    private static readonly string[] Moves = { "F:U:-1:0", "R:L:0:1", "F:R:0:-1", "R:D:1:0" };

    private sealed class Game
    {
        public required int Length;
        public required GameDriver Driver;
        public required FileGameFile File;
        public readonly List<double> Main = new(),
            Writer = new(),
            WholeFile = new();
        public long Bytes,
            Saves,
            WholeBytes;
    }

    public static int Run(CommandLine cmd)
    {
        var rounds = cmd.GetInt("--rounds", 5, 1, 100);
        var perRound = cmd.GetInt("--turns", 40, 1, 10_000);
        var root = Directory.CreateTempSubdirectory("quarterturn-bench-saves-").FullName;
        try
        {
            var moments = RealMoments();
            var runs = Lengths
                .Select(n => Start(Path.Combine(root, n.ToString(CultureInfo.InvariantCulture)), n, moments))
                .ToList();
            for (var round = 0; round < rounds; round++)
                foreach (var run in runs)
                    Measure(run, perRound, Path.Combine(root, "whole.json"));
            foreach (var run in runs)
            {
                Console.WriteLine(
                    string.Format(
                        CultureInfo.InvariantCulture,
                        "turn {0,6}: frame thread min {1,7:F1} µs median {2,7:F1} µs; writer min {3,6:F2} ms median "
                            + "{4,6:F2} ms; {5,6:F0} bytes a save; whole-file save (earlier) median {6,7:F2} ms, "
                            + "{7,9:F0} bytes",
                        run.Length,
                        run.Main.Min(),
                        Median(run.Main),
                        run.Writer.Min(),
                        Median(run.Writer),
                        run.Bytes / (double)run.Saves,
                        Median(run.WholeFile),
                        run.WholeBytes / (double)run.WholeFile.Count
                    )
                );
                run.File.Dispose();
            }
            var first = runs[0];
            var last = runs[^1];
            Console.WriteLine(
                string.Format(
                    CultureInfo.InvariantCulture,
                    "frame thread median at {0} / at {1}: {2:F2} (goal at most 1.5); bytes a save: {3:F2}",
                    last.Length,
                    first.Length,
                    Median(last.Main) / Median(first.Main),
                    last.Bytes / (double)last.Saves / (first.Bytes / (double)first.Saves)
                )
            );
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }

    private static void Measure(Game run, int turns, string wholePath)
    {
        var keeper = run.Driver.Game.Keeper;
        var writer = keeper.Writer!;
        for (var i = 0; i < turns; i++)
        {
            run.Driver.SetBoard(BenchVerb.TurnBoard);
            run.Driver.Play(SwipeMove.Parse(Moves[i % Moves.Length]));
            keeper.Flush();
            var bytes = writer.BytesWritten;
            var t0 = Stopwatch.GetTimestamp();
            keeper.Save();
            var t1 = Stopwatch.GetTimestamp();
            keeper.Flush();
            var t2 = Stopwatch.GetTimestamp();
            run.Main.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds);
            run.Writer.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
            run.Bytes += writer.BytesWritten - bytes;
            run.Saves++;
            if (i % 8 == 0)
            {
                // The earlier way: the whole game encoded and replaced on the frame thread.
                var w0 = Stopwatch.GetTimestamp();
                var whole = SavedGameCodec.Encode(keeper.Snapshot());
                SafeFile.Replace(wholePath, whole);
                run.WholeFile.Add(Stopwatch.GetElapsedTime(w0).TotalMilliseconds);
                run.WholeBytes += whole.Length;
            }
        }
    }

    private static Game Start(string folder, int length, GameMoment[] moments)
    {
        var log = new Log { Keep = false };
        using (var file = new FileGameFile(folder, log))
        {
            var writer = new SaveWriter(file, log);
            writer.Restore();
            var count = 0;
            for (var turn = 0; turn < length; turn++)
            {
                var change = new UndoChange();
                change.Pushed(At(moments, turn));
                if (++count > SavedGame.MaxUndoSteps)
                {
                    change.Dropped();
                    count--;
                }
                writer.Save(change, new SavedGame { Current = At(moments, turn + 1) });
            }
            writer.Flush();
        }
        var settings = new MemorySettingsStore();
        settings.SetInt(CubeController.ViewedTutorialKey, 1);
        var gameFile = new FileGameFile(folder, log);
        var driver = GameDriver.Headless(
            new GameSceneOptions
            {
                Seed = 1,
                Settings = settings,
                Log = log,
                GameFile = gameFile,
            }
        );
        return new Game
        {
            Length = length,
            Driver = driver,
            File = gameFile,
        };
    }

    /// <summary>A few moments of a real game, which generated games repeat.</summary>
    public static GameMoment[] RealMoments()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(CubeController.ViewedTutorialKey, 1);
        var file = new MemoryGameFile();
        var driver = GameDriver.Headless(
            new GameSceneOptions
            {
                Seed = 2,
                Settings = settings,
                Log = new Log { Keep = false },
                GameFile = file,
            }
        );
        foreach (var m in Moves)
            driver.Play(SwipeMove.Parse(m));
        return driver.Game.Keeper.Snapshot().Undo.Append(driver.Game.Keeper.Capture()).ToArray();
    }

    /// <summary>The moment of generated turn <paramref name="turn"/>, told apart by its points.</summary>
    public static GameMoment At(GameMoment[] moments, int turn)
    {
        var m = moments[turn % moments.Length];
        return new GameMoment
        {
            Board = m.Board,
            Pieces = m.Pieces,
            Points = turn,
            Target = m.Target,
            MaxNumber = m.MaxNumber,
            Background = m.Background,
            Overlay = m.Overlay,
            Random = m.Random,
        };
    }
}
