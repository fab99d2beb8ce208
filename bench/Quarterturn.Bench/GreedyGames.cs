using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Game.Search;
using Quarterturn.Platform;

namespace Quarterturn.Bench;

/// <summary>
/// <c>greedy --seed N</c>: plays one game in the real scene with a greedy player (the turn with
/// the most merges, then the most empty visible squares, then the first in turn order, looked
/// ahead on the board model) and prints its swipes, one a line: the input that replays the same
/// game through <c>sim --seed N</c>.
/// </summary>
public static class GreedyGames
{
    public static int Run(string[] args, TextWriter stdout)
    {
        var seed = 1;
        var maxTurns = 100_000;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--seed")
                seed = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--max-turns")
                maxTurns = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        }
        foreach (var move in Play(seed, maxTurns))
            stdout.WriteLine(move.ToString());
        return 0;
    }

    public static List<SwipeMove> Play(int seed, int maxTurns)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(CubeController.ViewedTutorialKey, 1);
        var driver = GameDriver.Headless(
            new GameSceneOptions
            {
                Seed = seed,
                Settings = settings,
                Log = new Log { Keep = false },
            }
        );
        var moves = new List<SwipeMove>();
        while (!driver.IsGameOver && moves.Count < maxTurns)
        {
            var board = Board.FromNotation(driver.Board);
            QuarterTurn best = default;
            (int Merges, int Empty) bestScore = (-1, -1);
            for (var t = 0; t < QuarterTurn.Count; t++)
            {
                var turn = new QuarterTurn(t);
                var after = board;
                var merges = after.Turn(turn);
                var score = (merges, after.EmptyVisible);
                if (score.CompareTo(bestScore) > 0)
                {
                    best = turn;
                    bestScore = score;
                }
            }
            var move = best.ToSwipe();
            if (!driver.Play(move))
                throw new InvalidOperationException($"the game refused {move}");
            moves.Add(move);
        }
        return moves;
    }
}
