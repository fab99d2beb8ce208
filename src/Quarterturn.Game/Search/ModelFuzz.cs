using System.Globalization;
using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Game.Tools;
using Quarterturn.Platform;

namespace Quarterturn.Game.Search;

/// <summary>
/// Plays the board model against the real scene graph, move by move, and reports the first
/// difference in board, points, target or game over. A game starts either from a seed (both draw
/// the opening 2s) or from a dense random position; the swipes are random, on both panels.
/// <c>fuzz-model [--games N] [--seed S] [--moves M]</c>: exit 0 when all agree, 1 on a difference.
/// </summary>
public static class ModelFuzz
{
    // Frame time for the scene's turns: the rules do not depend on it, fewer frames run faster.
    private const float FrameSeconds = 0.1f;

    public static int Run(int games, int seed, int maxMoves, TextWriter stdout)
    {
        var moves = 0;
        for (var g = 0; g < games; g++)
        {
            var gameSeed = unchecked(seed * 7919 + g);
            var result = CheckGame(gameSeed, dense: g % 2 == 1, maxMoves);
            moves += result.Moves;
            if (result.Difference != null)
            {
                stdout.WriteLine("fuzz-model: " + result.Difference);
                return 1;
            }
        }
        stdout.WriteLine(
            $"fuzz-model: {games.ToString(CultureInfo.InvariantCulture)} games, "
                + $"{moves.ToString(CultureInfo.InvariantCulture)} moves, model and scene agree"
        );
        return 0;
    }

    /// <summary>What one checked game did: moves played, and the first difference (null when none).</summary>
    public readonly record struct GameResult(int Moves, string? Difference);

    /// <summary>One game played on both until it ends or <paramref name="maxMoves"/> swipes.</summary>
    public static GameResult CheckGame(int seed, bool dense, int maxMoves)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(CubeController.ViewedTutorialKey, 1);
        var log = new Log { Keep = false };
        var run = GameDriver.Headless(
            new GameSceneOptions
            {
                Seed = seed,
                Settings = settings,
                Log = log,
                Analytics = new LocalAnalytics(log),
            },
            FrameSeconds
        );
        var spawnRandom = new RandomSource(seed);
        var board = Board.NewGame(spawnRandom);
        var moveRandom = new RandomSource(seed ^ 0x3A7E);
        var label = $"seed {seed.ToString(CultureInfo.InvariantCulture)}{(dense ? " (dense)" : "")}";
        if (dense)
        {
            var position = DensePosition(moveRandom);
            board = Board.FromNotation(position);
            run.SetBoard(position);
            // Both draw their spawns from the same fresh sequence from here on.
            spawnRandom = new RandomSource(seed ^ 0x51);
            run.Game.Scene.Random = new RandomSource(seed ^ 0x51);
        }
        if (Compare(run, board) is { } start)
            return new GameResult(0, $"{label}: at the start: {start}");

        for (var move = 1; move <= maxMoves; move++)
        {
            var panel = moveRandom.Range(0, 2) == 0 ? SwipePanelType.Front : SwipePanelType.Right;
            var direction = (SwipeType)moveRandom.Range(0, 4);
            int x = moveRandom.Range(-1, 2),
                y = moveRandom.Range(-1, 2);
            var swipe = new SwipeMove(panel, direction, x, y);
            run.Play(swipe);
            board.Play(QuarterTurn.FromSwipe(swipe)!.Value, spawnRandom);
            if (Compare(run, board) is { } difference)
                return new GameResult(
                    move,
                    $"{label}: move {move.ToString(CultureInfo.InvariantCulture)} ({swipe}): {difference}"
                );
            if (board.IsGameOver)
                return new GameResult(move, null);
        }
        return new GameResult(maxMoves, null);
    }

    /// <summary>The first difference between the scene and the model, or null.</summary>
    public static string? Compare(GameDriver run, in Board board)
    {
        var scene = run.Board;
        var model = board.ToNotation();
        if (scene != model)
            return $"board: scene {scene}, model {model}";
        if (run.Points != board.Points)
            return $"points: scene {run.Points}, model {board.Points}";
        if (run.Target != board.Target)
            return $"target: scene {run.Target}, model {board.Target}";
        if (run.IsGameOver != board.IsGameOver)
            return $"game over: scene {run.IsGameOver}, model {board.IsGameOver}";
        return null;
    }

    // A nearly full cube of small numbers: many merges, chains over several passes, targets
    // reached, and games that end within a few moves.
    private static string DensePosition(RandomSource random)
    {
        var board = Board.Empty();
        for (var cell = 0; cell < Board.Cells; cell++)
            if (random.Range(0, 8) != 0)
                board.SetValue(cell, 1 << random.Range(1, 5));
        return board.ToNotation();
    }
}
