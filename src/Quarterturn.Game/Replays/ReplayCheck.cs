using System.Globalization;
using System.Text;
using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Game.Search;
using Quarterturn.Platform;

namespace Quarterturn.Game.Replays;

/// <summary>
/// <c>replay FILE --check</c>: plays a replay through the real game scene headless and confirms
/// that every swipe is accepted, every new 2 lands where the file says, the points after each
/// turn agree, and the game ends with the file's board, points, target and state. Exit 0 when all
/// agree, 1 naming the first move that differs, 2 (one line) for a file that cannot be read.
/// </summary>
public static class ReplayCheck
{
    /// <summary>Replays are small; anything larger is not one.</summary>
    public const long MaxBytes = 16 << 20;

    public static int Run(string path, TextWriter stdout, TextWriter stderr)
    {
        if (Load(path, out var file) is { } problem)
        {
            stderr.WriteLine("replay: " + problem);
            return 2;
        }
        if (Check(file!) is { } difference)
        {
            stdout.WriteLine("replay: " + difference);
            return 1;
        }
        stdout.WriteLine(
            $"replay: {file!.Moves.Count.ToString(CultureInfo.InvariantCulture)} moves, same final board "
                + $"and points ({file.FinalPoints.ToString(CultureInfo.InvariantCulture)})"
        );
        return 0;
    }

    /// <summary>Reads and parses a replay file; returns the problem in one line, or null.</summary>
    public static string? Load(string path, out ReplayFile? file)
    {
        file = null;
        var read = SafeFile.Read(path, MaxBytes);
        if (!read.Ok)
            return read.Why;
        try
        {
            file = ReplayFile.Parse(Encoding.UTF8.GetString(read.Bytes!));
            return null;
        }
        catch (FormatException e)
        {
            return $"'{path}' {e.Message}";
        }
    }

    /// <summary>The scene a replay plays in: its seed, the tutorial done, nothing written.</summary>
    public static GameDriver Start(ReplayFile file, float frameSeconds = 0.1f)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(CubeController.ViewedTutorialKey, 1);
        var log = new Log { Keep = false };
        var driver = GameDriver.Headless(
            new GameSceneOptions
            {
                Seed = file.Seed,
                Settings = settings,
                Log = log,
                Analytics = new LocalAnalytics(log, keepInMemory: false),
            },
            frameSeconds
        );
        if (file.Position != null)
            driver.SetBoard(file.Position);
        return driver;
    }

    /// <summary>The first difference between the file and the game it replays, or null.</summary>
    public static string? Check(ReplayFile file)
    {
        var driver = Start(file);
        for (var i = 0; i < file.Moves.Count; i++)
        {
            var move = file.Moves[i];
            var at = $"move {(i + 1).ToString(CultureInfo.InvariantCulture)} ({move.Swipe})";
            var placed = driver.NumbersPlaced;
            if (!driver.Play(move.Swipe))
                return $"{at}: the game refused the swipe";
            var spawn = driver.NumbersPlaced > placed && driver.LastPlaced is { } s ? ReplayRecorder.CellOf(s) : -1;
            if (spawn != move.Spawn)
                return $"{at}: the new 2 went to {ReplayFile.CellText(spawn)}, the file says "
                    + $"{ReplayFile.CellText(move.Spawn)}";
            if (driver.Points != move.Points)
                return $"{at}: {driver.Points.ToString(CultureInfo.InvariantCulture)} points, the file says "
                    + $"{move.Points.ToString(CultureInfo.InvariantCulture)}";
        }
        var end = $"after move {file.Moves.Count.ToString(CultureInfo.InvariantCulture)}";
        if (driver.Board != file.FinalBoard)
            return $"{end}: the board is {driver.Board}, the file says {file.FinalBoard}";
        if (driver.Points != file.FinalPoints)
            return $"{end}: {driver.Points.ToString(CultureInfo.InvariantCulture)} points, the file says "
                + $"{file.FinalPoints.ToString(CultureInfo.InvariantCulture)}";
        if (driver.Target != file.FinalTarget)
            return $"{end}: target {driver.Target.ToString(CultureInfo.InvariantCulture)}, the file says "
                + $"{file.FinalTarget.ToString(CultureInfo.InvariantCulture)}";
        if (driver.IsGameOver != file.FinalGameOver)
            return $"{end}: the game is {(driver.IsGameOver ? "over" : "still on")}, the file says "
                + $"{(file.FinalGameOver ? "over" : "still on")}";
        return null;
    }
}
