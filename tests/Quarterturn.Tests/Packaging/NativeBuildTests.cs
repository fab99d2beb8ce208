/*
 * Runs the JIT-built program and the native one with the same arguments and compares the results:
 * exit code and printed text for a simulated game, state dump and pixels for a screenshot. Both
 * tests start the programs through GameExecutable.RunProgram with one shared time limit, and the
 * JIT result is the expected value. The screenshot test gives each program its own data folder
 * under one temporary directory, which is deleted even when an assertion fails.
 */
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Packaging;

/// <summary>The native build plays and draws the same game as the JIT build.</summary>
public sealed class NativeBuildTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    private static string Native =>
        GameExecutable.NativePath
        ?? throw new InvalidOperationException("dist/quarterturn is missing: run scripts/publish");

    [NativeFact]
    public void SimPrintsWhatTheJitBuildPrints()
    {
        string[] args = ["sim", "--seed", "7", "F:U:0:0", "R:L:1:1", "F:R:-1:-1", "R:D:0:0", "F:D:1:0"];
        var jit = GameExecutable.RunProgram(GameExecutable.Path, null, Timeout, args);
        var native = GameExecutable.RunProgram(Native, null, Timeout, args);
        // The JIT run has to succeed first; otherwise two builds that fail alike would pass the
        // comparison below.
        Assert.Equal(0, jit.ExitCode);
        Assert.Equal((jit.ExitCode, jit.StdOut), (native.ExitCode, native.StdOut));
    }

    [NativeFact(needsDisplay: true)]
    public void AScreenshotMatchesTheJitBuilds()
    {
        var dir = Directory.CreateTempSubdirectory("quarterturn-native-").FullName;
        try
        {
            var jit = Shoot(GameExecutable.Path, Path.Combine(dir, "jit"));
            var native = Shoot(Native, Path.Combine(dir, "native"));
            Assert.Equal(File.ReadAllText(jit.Dump), File.ReadAllText(native.Dump));
            var a = PngImage.Load(jit.Png);
            var b = PngImage.Load(native.Png);
            // The loop below indexes both pictures with the bounds of the first, so the sizes must
            // match before it starts.
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            // Float code may round a few edge pixels one level apart; anything more is a different picture.
            var differing = 0;
            for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var (p, q) = (a[x, y], b[x, y]);
                // The widest of the three channel gaps counts: (10, 20, 30) against (11, 20, 28)
                // gives 2, which is still allowed.
                var d = Math.Max(Math.Max(Math.Abs(p.R - q.R), Math.Abs(p.G - q.G)), Math.Abs(p.B - q.B));
                Assert.True(d <= 2, $"pixel ({x}, {y}) differs by {d}");
                if (d > 0)
                    differing++;
            }
            // Integer division sets the limit: a 540 × 960 picture has 518400 pixels, so at most
            // 518 may differ.
            Assert.True(differing <= a.Width * a.Height / 1000, $"{differing} pixels differ");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static (string Png, string Dump) Shoot(string program, string folder)
    {
        Directory.CreateDirectory(folder);
        var png = Path.Combine(folder, "shot.png");
        var dump = Path.Combine(folder, "shot.json");
        var (code, _, err) = GameExecutable.RunProgram(
            program,
            null,
            Timeout,
            "screenshot",
            "--data-dir",
            folder,
            "--seed",
            "5",
            "--tutorial-seen",
            "--swipe",
            "F:U:0:0",
            "--swipe",
            "R:L:1:1",
            "--out",
            png,
            "--dump",
            dump
        );
        // Checked here so that a failed run reports the program's own error text instead of a
        // missing file later on.
        Assert.True(code == 0, $"{program} screenshot failed: {err}");
        return (png, dump);
    }
}
