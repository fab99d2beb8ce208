/*
 * Covers the history on disk: one JSON line for each game, written and parsed by GameRecord, and
 * appended, rotated and read back by HistoryFile. The parsing tests compare the quick reader of
 * the game's own lines with the full JSON reader and feed both faulty lines. The file tests work
 * on real files in a temporary folder made for each test, and cut writes short, fill the file past
 * its size limit or put a link in its place. Scores serve as the identity of a game when a read is
 * compared with what was appended.
 */
using System.Text;
using Quarterturn.Game.History;
using Quarterturn.Platform;

namespace Quarterturn.Tests.History;

public sealed class HistoryFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quarterturn-history-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The 61.26 seconds have one decimal more than a line keeps, so rounding shows in a round
    /// trip. A replay name is set just for games that ended in game over; the others test the null.
    /// </summary>
    private static GameRecord Game(int score, int highest = 16, GameEnd end = GameEnd.GameOver) =>
        new()
        {
            Time = new DateTime(2026, 12, 25, 10, 11, 12, DateTimeKind.Utc),
            Seed = -12345,
            Score = score,
            Highest = highest,
            Targets = 1,
            Turns = 40,
            Seconds = 61.26,
            Undos = 2,
            Hints = 1,
            End = end,
            Replay = end == GameEnd.GameOver ? "20261225-101112-7.replay" : null,
        };

    /// <summary>
    /// The two halves of a line in the written form. A test puts the score, highest, targets and
    /// turns between them, so that one fault can be placed in an otherwise exact line.
    /// </summary>
    private const string WrittenStart = "{\"time\":\"2026-12-25T10:11:12Z\",\"seed\":1,\"daily\":false,\"score\":";
    private const string WrittenEnd = "\"seconds\":1.5,\"undos\":0,\"hints\":0,\"end\":\"game-over\",\"replay\":null}";

    private string FilePath => Path.Combine(_dir, HistoryFile.FileName);

    [Fact]
    public void ARecordRoundTripsThroughItsLine()
    {
        // This end leaves Replay null, so the null has to survive the trip as well.
        var record = Game(99, 128, GameEnd.Replay) with { Daily = true };
        Assert.True(GameRecord.TryParse(Encoding.UTF8.GetBytes(record.ToJson()), out var back));
        // The line keeps one decimal of the seconds: 61.26 comes back as 61.3, and all else must
        // be equal.
        Assert.Equal(record with { Seconds = 61.3 }, back);
    }

    [Fact]
    public void TheQuickReaderOfTheGamesOwnLinesAgreesWithTheFullReader()
    {
        // The fixed seed gives the same 2000 records on each run, so a failure can be repeated.
        var random = new Random(3);
        for (var i = 0; i < 2000; i++)
        {
            // The remainders of i vary the shape of the line: small and huge scores, whole and
            // fractional seconds, each of three ends, and a null or a named replay. The é in the
            // name takes two bytes in UTF-8, which catches a reader that mixes up bytes and
            // characters.
            var record = new GameRecord
            {
                Time = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(random.Next()),
                Seed = random.Next(int.MinValue, int.MaxValue),
                Daily = i % 3 == 0,
                Score = random.Next(0, i % 2 == 0 ? 100 : int.MaxValue),
                Highest = 1 << random.Next(0, 26),
                Targets = random.Next(0, 20),
                Turns = random.Next(0, 60000),
                Seconds = i % 5 == 0 ? random.Next(0, 9999) : random.NextDouble() * 1e5,
                Undos = random.Next(0, 100),
                Hints = random.Next(0, 100),
                End = (GameEnd)(i % 3),
                Replay = i % 4 == 0 ? null : $"2026{i:0000}-seed-é{i}.replay",
            };
            var line = record.ToJson();
            // A space after the brace is still JSON but not the written form: the full reader takes it.
            Assert.True(GameRecord.TryParse(Encoding.UTF8.GetBytes(line), out var quick));
            Assert.True(GameRecord.TryParse(Encoding.UTF8.GetBytes("{ " + line[1..]), out var full));
            Assert.Equal(full, quick);
            // Agreement alone could hide an error that both readers share, so the seconds are also
            // held against the source record.
            Assert.Equal(Math.Round(record.Seconds, 1), quick.Seconds);
        }
    }

    /// <summary>
    /// A line is refused as a whole, with no default put in for a bad value. Some faults are easy
    /// to miss in a hand-written reader: 07 is not a JSON number, 99999999999 does not fit an int,
    /// 2026-02-30 has the right shape but is no date, and text after the closing brace spoils a
    /// good record.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"time\":\"2026-12-25T10:11:12Z\",\"turns\":3,\"end\":\"game-over\"}")] // no score
    [InlineData("{\"time\":\"2026-12-25T10:11:12Z\",\"score\":-5,\"turns\":3,\"end\":\"game-over\"}")]
    [InlineData("{\"time\":\"2026-12-25T10:11:12Z\",\"score\":5,\"turns\":3,\"end\":\"won\"}")]
    [InlineData("{\"time\":\"yesterday\",\"score\":5,\"turns\":3,\"end\":\"game-over\"}")]
    [InlineData("{\"time\":\"2026-12-25T10:11:12Z\",\"score\":5.5,\"turns\":3,\"end\":\"game-over\"}")]
    [InlineData("{\"time\":\"2026-12-25T10:11:12Z\",\"score\":\"5\",\"turns\":3,\"end\":\"game-over\"}")]
    [InlineData("{\"time\":\"2026-12-25T10:11:12Z\",\"score\":5,\"turns\":3,\"end\":\"game-over\"} {}")]
    // The written form with one fault each, which the quick reader must not let through either.
    [InlineData(WrittenStart + "0,\"highest\":16,\"targets\":1,\"turns\":-4," + WrittenEnd)]
    [InlineData(WrittenStart + "07,\"highest\":16,\"targets\":1,\"turns\":4," + WrittenEnd)]
    [InlineData(WrittenStart + "99999999999,\"highest\":16,\"targets\":1,\"turns\":4," + WrittenEnd)]
    [InlineData(WrittenStart + "5,\"highest\":16,\"targets\":1,\"turns\":4," + WrittenEnd + "x")]
    [InlineData(
        "{\"time\":\"2026-02-30T10:11:12Z\",\"seed\":1,\"daily\":false,\"score\":5,\"highest\":16,"
            + "\"targets\":1,\"turns\":4,"
            + WrittenEnd
    )]
    public void ALineThatIsNotAWholeRecordIsRefused(string line)
    {
        Assert.False(GameRecord.TryParse(Encoding.UTF8.GetBytes(line), out _));
        // The faults above are faults: the same line without them is a record.
        var sound = WrittenStart + "5,\"highest\":16,\"targets\":1,\"turns\":4," + WrittenEnd;
        Assert.True(GameRecord.TryParse(Encoding.UTF8.GetBytes(sound), out var r));
        Assert.Equal((5, 4, 1.5), (r.Score, r.Turns, r.Seconds));
    }

    [Fact]
    public void UnknownFieldsAreSkippedSoALaterVersionCanAddSome()
    {
        // The unknown value is an object with an array inside, so the reader has to skip it to its
        // matching end. The line also lacks seed, highest and seconds, which are therefore not
        // required.
        var line =
            "{\"time\":\"2026-12-25T10:11:12Z\",\"future\":{\"a\":[1]},\"score\":5,\"turns\":3,\"end\":\"new-game\"}";
        Assert.True(GameRecord.TryParse(Encoding.UTF8.GetBytes(line), out var r));
        Assert.Equal((5, 3, GameEnd.NewGame), (r.Score, r.Turns, r.End));
    }

    [Fact]
    public void AKillAtAnyByteOfAnAppendCostsAtMostThatOneLine()
    {
        var first = Game(1).ToJson() + "\n";
        var second = Encoding.UTF8.GetBytes(Game(2).ToJson() + "\n");
        // A write cut after any number of bytes (a power loss: a kill cannot cut one write), then the
        // next game is appended as usual.
        for (var cut = 0; cut <= second.Length; cut++)
        {
            // The file holds one whole line and the first cut bytes of the second, from none of
            // them to all of them.
            File.WriteAllBytes(FilePath, [.. Encoding.UTF8.GetBytes(first), .. second[..cut]]);
            // After a cut the file does not end in a line end, so the append has to close the
            // broken line first; otherwise game 3 would be glued to it and lost too.
            Assert.True(new HistoryFile(_dir).Append(Game(3)));
            var read = new HistoryFile(_dir).ReadAll(out var damaged);
            var whole = cut >= second.Length - 1; // the line end alone missing loses nothing
            Assert.Equal(whole ? [1, 2, 3] : new[] { 1, 3 }, read.Select(r => r.Score).ToArray());
            // A cut of 0 leaves no trace of the second game, so nothing counts as damaged. With 1
            // byte up to all but the last two, the remnant is one damaged line.
            Assert.Equal(whole || cut == 0 ? 0 : 1, damaged);
            // The piece after the last line end is left out, as it is empty by nature. An empty
            // line anywhere else would mean that a line end was added where one already stood.
            Assert.All(File.ReadAllText(FilePath).Split('\n')[..^1], l => Assert.NotEqual("", l));
        }
    }

    [Fact]
    public void TheFileRotatesAtItsSizeKeepingOneOlderFileAndReadingTakesBoth()
    {
        // The scores used here run from 10 to 21, two digits each, so the lines are equally long.
        // The text is plain ASCII, so its length is also its size in bytes; the 1 is the line end.
        var lineBytes = Game(10).ToJson().Length + 1;
        var history = new HistoryFile(_dir, rotateBytes: 5L * lineBytes);
        for (var i = 1; i <= 12; i++)
            Assert.True(history.Append(Game(9 + i)));
        // Rotated at the 6th and 11th append: the file holds 11, 12; the older one 6 … 10; 1 … 5 are gone.
        Assert.Equal(2 * lineBytes, new FileInfo(FilePath).Length);
        Assert.Equal(5 * lineBytes, new FileInfo(FilePath + ".1").Length);
        // Game i has the score 9 + i, so games 6 to 12 are the scores 15 to 21, the older file
        // read first.
        Assert.Equal(Enumerable.Range(15, 7), history.ReadAll(out var damaged).Select(r => r.Score));
        Assert.Equal(0, damaged);
    }

    [Fact]
    public void AReadTakesTheFilesAsTheyWereWhenItsSizesWereTakenSoALaterGameIsCountedOnce()
    {
        var history = new HistoryFile(_dir);
        history.Append(Game(10));
        history.Append(Game(11));
        // The sizes mark how far a later read may go. Game 12 is appended behind that mark and
        // stays out of the read.
        var sizes = history.Sizes();
        history.Append(Game(12)); // ends before the statistics' read on its worker thread has run
        Assert.Equal([10, 11], history.ReadAll(out _, sizes).Select(r => r.Score));
        var book = new HistoryBook(history);
        // Each score must be there once: the game added to the book may neither be missing from
        // its records nor appear twice.
        book.Add(Game(13));
        Assert.Equal([10, 11, 12, 13], book.Records.Select(r => r.Score));
    }

    [Fact]
    public void ALinkInPlaceOfTheFileIsSetAsideAndNotFollowed()
    {
        var target = Path.Combine(_dir, "elsewhere");
        File.WriteAllText(target, "mine\n");
        File.CreateSymbolicLink(FilePath, target);
        // The link is set aside (not followed) and the game goes into a history file of its own.
        Assert.True(new HistoryFile(_dir).Append(Game(1)));
        // The target keeps its text, so the append did not write through the link.
        Assert.Equal("mine\n", File.ReadAllText(target));
        Assert.False(SafeFile.IsLink(FilePath));
        Assert.Single(new HistoryFile(_dir).ReadAll(out _));
    }
}
