using System.Globalization;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>
/// What bench/frame-times.sh reads: a paced session of a given number of turns, saved to a data
/// folder, writes the time of every measured frame's swap and marks each frame that ended a turn.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FrameTimesWindowTests
{
    [WindowFact]
    public void ASessionWritesEverySwapAndMarksEachTurnsEndAndSavesEveryTurn()
    {
        var dir = Directory.CreateTempSubdirectory("quarterturn-frame-times-").FullName;
        try
        {
            var times = Path.Combine(dir, "times.txt");
            var data = Path.Combine(dir, "data");
            var (code, stdout, stderr) = GameExecutable.Run(
                TimeSpan.FromSeconds(120),
                "bench",
                "--turns",
                "--paced",
                "--session",
                "4",
                "--data-dir",
                data,
                "--frame-times",
                times
            );
            Assert.True(code == 0, stderr);
            var lines = File.ReadAllLines(times).Select(l => l.Split(' ')).ToList();
            Assert.All(lines, l => Assert.Equal(2, l.Length));
            var ms = lines.Select(l => double.Parse(l[0], CultureInfo.InvariantCulture)).ToList();
            Assert.Equal(0, ms[0]);
            Assert.True(ms.Zip(ms.Skip(1)).All(p => p.Second > p.First), "swap times go forward");
            // The last measured frame is the one that ended the fourth turn.
            Assert.Equal(4, lines.Count(l => l[1] == "1"));
            Assert.Equal("1", lines[^1][1]);
            Assert.True(lines.Count > 8, stdout);
            // Each turn was saved: the journal holds a line a turn (those of the warm-up too).
            Assert.True(File.ReadAllLines(Path.Combine(data, "game.journal")).Length >= 4);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
