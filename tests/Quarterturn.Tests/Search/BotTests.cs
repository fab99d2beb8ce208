/*
 * Plays three seeded bot games into a temporary folder and checks the exit code, the printed JSON
 * and the replay files, then checks the percentile rule on small sorted arrays. The seed ties the
 * parts together: a game played directly with the first seed must agree with the replay file that
 * carries that seed in its name. The folder is deleted even when an assertion fails.
 */
using System.Text.Json;
using Quarterturn.Game.Replays;
using Quarterturn.Game.Search;

namespace Quarterturn.Tests.Search;

public class BotTests
{
    [Fact]
    public void PrintsTheDistributionAsJsonAndRecordsReplaysThatPlayBack()
    {
        var dir = Directory.CreateTempSubdirectory("bot-").FullName;
        try
        {
            var output = new StringWriter();
            Assert.Equal(
                0,
                Bot.Run(
                    games: 3,
                    depth: 1,
                    seed: 5,
                    json: true,
                    recordDir: dir,
                    threads: 2,
                    progress: false,
                    output,
                    TextWriter.Null
                )
            );
            var json = JsonDocument.Parse(output.ToString()).RootElement;
            Assert.Equal(3, json.GetProperty("games").GetInt32());
            var points = json.GetProperty("points");
            Assert.True(points.GetProperty("median").GetInt32() <= points.GetProperty("p90").GetInt32());
            Assert.True(points.GetProperty("p90").GetInt32() <= points.GetProperty("max").GetInt32());
            Assert.Equal(3, json.GetProperty("targetsReached").GetProperty("16").GetInt32());

            // Each game is its seed: the recorded replay ends where the bot's game ended.
            var files = Directory.GetFiles(dir, "*.replay").Order().ToArray();
            Assert.Equal(3, files.Length);
            // Seed and depth repeat those of the run above, since either could change which turns
            // are chosen.
            var game = Bot.PlayGame(5, 1, keepTurns: false);
            var replay = ReplayFile.Parse(File.ReadAllText(Path.Combine(dir, "bot-5.replay")));
            Assert.Equal(
                (game.Moves, game.Points, true),
                (replay.Moves.Count, replay.FinalPoints, replay.FinalGameOver)
            );
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The rank is the fraction times the length, rounded up and counted from 1: 0.9 of 11 values
    /// is 9.9, so the tenth value, and 0.5 of a single value gives rank 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5 }, 0.5, 5)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.5, 5)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.9, 9)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 }, 0.9, 10)]
    public void PercentilesTakeTheNearestRank(int[] sorted, double fraction, int expected) =>
        Assert.Equal(expected, Bot.Percentile(sorted, fraction));
}
