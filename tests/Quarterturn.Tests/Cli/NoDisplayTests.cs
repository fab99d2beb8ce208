/*
 * Starts the game executable with chosen values for DISPLAY and WAYLAND_DISPLAY and judges it by
 * exit code, stdout and stderr. Window verbs must end with 1 and a single line naming the trouble,
 * while headless verbs must end with 0 and print something. A last test asks the same refusal of
 * the native build. The runs that are given a data folder get a temporary one, deleted even when
 * an assertion fails.
 */
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Cli;

/// <summary>Without a display the window verbs say so in one line and exit with 1; the headless ones run as
/// ever.</summary>
public sealed class NoDisplayTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The columns are the command line, DISPLAY, WAYLAND_DISPLAY and a part of the expected
    /// message. The fifth row has Wayland alone and still must fail, with a message of its own.
    /// </summary>
    public static TheoryData<string, string?, string?, string> Cases =>
        new()
        {
            { "", null, null, "neither DISPLAY nor WAYLAND_DISPLAY" },
            { "screenshot --out x.png", null, null, "neither DISPLAY nor WAYLAND_DISPLAY" },
            { "bench --bare", null, null, "neither DISPLAY nor WAYLAND_DISPLAY" },
            { "prototype grid-cell", null, null, "neither DISPLAY nor WAYLAND_DISPLAY" },
            { "", null, "wayland-0", "DISPLAY is not set" },
            // A display nobody serves: raylib would crash inside InitWindow.
            { "", ":7919", null, "cannot open the X11 display ':7919'" },
        };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AWindowVerbWithoutADisplaySaysSoInOneLine(string args, string? display, string? wayland, string message)
    {
        var dir = Directory.CreateTempSubdirectory("quarterturn-nodisplay-").FullName;
        try
        {
            var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
            // An empty command line splits into no arguments, so the game starts with the data
            // folder option alone. "prototype grid-cell" becomes four arguments: prototype,
            // grid-cell, --data-dir and the folder. A line starting with bench is passed on
            // without the option.
            string[] argv =
            [
                .. args.Split(' ', StringSplitOptions.RemoveEmptyEntries),
                .. args.StartsWith("bench") ? Array.Empty<string>() : ["--data-dir", dir],
            ];
            var (code, stdout, stderr) = GameExecutable.RunProgram(GameExecutable.Path, env, Timeout, argv);
            Assert.Equal(1, code);
            // Empty pieces are dropped, so the line end after the message does not count as a
            // second line.
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("quarterturn: ", line);
            Assert.Contains(message, line);
            // The message belongs on stderr alone; a script reading stdout gets nothing from a
            // failed run.
            Assert.Equal("", stdout);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("sim --seed 2 F:U:0:0")]
    [InlineData("fuzz --seed 3 --frames 200")]
    [InlineData("--version")]
    [InlineData("play --help")]
    public void HeadlessVerbsNeedNoDisplay(string args)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var (code, stdout, stderr) = GameExecutable.RunProgram(GameExecutable.Path, env, Timeout, args.Split(' '));
        // The exit code is checked with Assert.True so that a failure shows what the run wrote to
        // stderr.
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.NotEqual("", stdout);
    }

    [NativeFact]
    public void TheNativeBuildWithoutADisplaySaysSoToo()
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var (code, _, stderr) = GameExecutable.RunProgram(
            GameExecutable.NativePath!,
            env,
            Timeout,
            "screenshot",
            "--out",
            "x.png"
        );
        // The same exit code and message as in the cases above, so both builds keep to one
        // behaviour.
        Assert.Equal(1, code);
        Assert.Contains(
            "neither DISPLAY nor WAYLAND_DISPLAY",
            Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        );
    }
}
