/*
 * Checks what Log keeps in memory, passes to listeners and writes to a file, together with its
 * text helpers. Info hands a line both to Lines and to the listeners, while Format fills a
 * template with text that Vector, Decimal or Bool may have made. Exact strings are compared
 * throughout, so the helpers must give the same text under any culture.
 */
using System.Globalization;
using System.Numerics;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

public class LogTests
{
    [Fact]
    public void LinesGoToListenersAndAreKept()
    {
        var log = new Log();
        var heard = new List<string>();
        log.AddListener(heard.Add);
        log.Info("one");
        // Keep stops only the storing: listeners still hear the line, and lines kept earlier
        // remain.
        log.Keep = false;
        log.Info("two");
        Assert.Equal(new[] { "one" }, log.Lines);
        Assert.Equal(new[] { "one", "two" }, heard);
    }

    [Theory]
    [InlineData(-1f, 1f, "OnPointerClick (-1.0, 1.0)")]
    [InlineData(0.26f, -3.96f, "OnPointerClick (0.3, -4.0)")]
    [InlineData(1234.5f, 0f, "OnPointerClick (1234.5, 0.0)")] // no group separators
    [InlineData(-0f, -0.04f, "OnPointerClick (0.0, 0.0)")] // no "-0.0" for what shows as zero
    public void VectorsFormatWithOneDecimal(float x, float y, string expected)
    {
        // Values are rounded, not cut off: 0.26 shows as 0.3 and -3.96 as -4.0.
        Assert.Equal(expected, Log.Format("OnPointerClick {0}", Log.Vector(new Vector2(x, y))));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(-12, "-12")]
    [InlineData(1048576, "1048576")]
    public void DecimalIsPlainDigits(int value, string expected) => Assert.Equal(expected, Log.Decimal(value));

    [Fact]
    public void BoolIsTrueOrFalse()
    {
        Assert.Equal("Sound True", Log.Format("Sound {0}", Log.Bool(true)));
        Assert.Equal("False", Log.Bool(false));
    }

    [Fact]
    public void FormattingIgnoresTheCurrentCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        // InvariantCulture itself is read-only, so a clone is changed. The odd negative sign
        // reveals a culture leak in whole numbers too, where no decimal separator would show it.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NegativeSign = "~";
        try
        {
            CultureInfo.CurrentCulture = comma;
            Assert.Equal("(-1.5, 2.0)", Log.Vector(new Vector2(-1.5f, 2)));
            Assert.Equal("-3", Log.Decimal(-3));
            Assert.Equal("t=0.5", Log.Format("t={0}", 0.5));
        }
        finally
        {
            // Without this, later code running under the same culture setting would format with
            // the comma and "~".
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void LogFileGetsTheLinesAndAnUnopenableOneIsReportedOnce()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qt-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var log = new Log())
            {
                log.OpenFile(Path.Combine(dir, "sub", "game.log"));
                log.Info("hello");
            }
            Assert.EndsWith("Z INFO hello\n", File.ReadAllText(Path.Combine(dir, "sub", "game.log")));

            var blocker = Path.Combine(dir, "plain");
            File.WriteAllText(blocker, "");
            using var bad = new Log();
            // The parent of this path is a plain file, so no directory can be made there, whatever
            // rights the test runs with.
            bad.OpenFile(Path.Combine(blocker, "game.log"));
            bad.Info("still works");
            // One line for the failed opening and one for "still works"; writing afterwards adds
            // no second report.
            Assert.Equal(2, bad.Lines.Count);
            Assert.Contains("cannot be opened", bad.Lines[0]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
