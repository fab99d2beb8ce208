/*
 * Checks that FontFiles refuses damaged font data and that its search for candidates ends even if
 * the helper program hangs or is missing. Check returns null for a usable font and something else
 * for a bad one, while Read reports the outcome for a path. The cut font and the fake fc-match
 * live in a temporary directory that Dispose deletes.
 */
using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

/// <summary>Font files that would crash the rasteriser, and a fontconfig that never answers.</summary>
public sealed class FontFilesTests : IDisposable
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private readonly string _dir = Directory.CreateTempSubdirectory("qt-fonts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void AWholeFontPassesAndEveryTruncationOrDamageIsCaught()
    {
        if (!File.Exists(DejaVu))
            return; // fonts-dejavu-core is installed by CI; elsewhere nothing to check
        var bytes = File.ReadAllBytes(DejaVu);
        // The intact font must pass, or a check that refuses everything would satisfy all the
        // assertions below.
        Assert.Null(FontFiles.Check(bytes));
        foreach (var fraction in new[] { 0.999, 0.9, 0.5, 0.1, 0.001 })
        {
            var cut = bytes.AsSpan(0, (int)(bytes.Length * fraction));
            Assert.True(FontFiles.Check(cut) != null, $"cut at {fraction}");
        }
        var garbage = new byte[4096];
        new Random(1).NextBytes(garbage);
        Assert.NotNull(FontFiles.Check(garbage));
        var hugeDirectory = (byte[])bytes.Clone();
        // In a TrueType header these two bytes are the number of tables, so the directory now
        // claims 65535 entries.
        hugeDirectory[4] = hugeDirectory[5] = 0xFF;
        Assert.NotNull(FontFiles.Check(hugeDirectory));

        var truncated = Path.Combine(_dir, "cut.ttf");
        File.WriteAllBytes(truncated, bytes[..(bytes.Length / 2)]);
        Assert.Equal(FileOutcome.Refused, FontFiles.Read(truncated).Outcome);
        // This device never reaches an end, so Read has to refuse it without reading until the
        // data stops.
        Assert.Equal(FileOutcome.Refused, FontFiles.Read("/dev/zero").Outcome);
    }

    [Fact]
    public void AFontconfigThatNeverAnswersIsGivenUpOn()
    {
        if (OperatingSystem.IsWindows())
            return;
        var hung = Path.Combine(_dir, "fc-match");
        // With exec the shell turns into sleep, so the process that was started is itself the one
        // that hangs, with no child behind it.
        File.WriteAllText(hung, "#!/bin/sh\nexec sleep 600\n");
        // Mode 755: without the execute bit the script could not start, and the test would only
        // repeat the missing-program case below.
        File.SetUnixFileMode(hung, (UnixFileMode)0b111_101_101);
        var started = DateTime.UtcNow;
        Assert.Empty(FontFiles.Candidates(new[] { "a", "b" }, TimeSpan.FromMilliseconds(300), hung));
        // Generous: the point is that it returns at all (a plain read of its output never does).
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(30));
        Assert.Empty(FontFiles.Candidates(new[] { "a" }, TimeSpan.FromSeconds(1), Path.Combine(_dir, "missing")));
    }
}
