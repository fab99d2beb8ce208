/*
 * Tests how the simulator reads swipes from standard input and from arguments. Most cases call
 * Simulator.Run in memory through the Sim helper, which returns the exit code, the printed lines
 * and the error text. Two need a live stream: one holds a pipe open to see each line answered in
 * turn, the other runs the executable in a shell pipeline. Throughout, a successful run prints one
 * opening line and then one line for each swipe, which is why the expected counts are one higher
 * than the number of swipes.
 */
using System.Diagnostics;
using System.IO.Pipes;
using System.Text;
using Quarterturn.Game.Tools;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Rules;

/// <summary>sim's input from a script or an attacker: streamed, bounded, never echoed raw.</summary>
public class SimInputTests
{
    private static (int Code, string[] Lines, string Err) Sim(byte[] stdin, SimOptions options, params string[] swipes)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Simulator.Run(options, swipes, new MemoryStream(stdin), output, error);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), error.ToString());
    }

    [Fact]
    public async Task EachLineIsAnsweredBeforeTheNextArrives()
    {
        using var pipe = new AnonymousPipeServerStream(PipeDirection.Out);
        using var input = new AnonymousPipeClientStream(PipeDirection.In, pipe.ClientSafePipeHandle);
        var output = new LineCounter();
        // Run blocks while it waits for input, so it needs a task of its own while this method
        // writes to the pipe.
        var run = Task.Run(() =>
            Simulator.Run(new SimOptions(Seed: 2), Array.Empty<string>(), input, output, TextWriter.Null)
        );
        for (var i = 1; i <= 3; i++)
        {
            // Only one line is sent before its answer is awaited, so a reader that waits to fill a
            // buffer would time out here.
            pipe.Write("F:U:0:0\n"u8);
            pipe.Flush();
            // The input stays open: reading it all before playing would wait here for ever.
            Assert.True(output.WaitFor(1 + i, TimeSpan.FromSeconds(30)), $"no answer to line {i}");
        }
        // Closing the writing end is the end of input, on which the simulator must finish with
        // code 0.
        pipe.Dispose();
        Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(30)));
    }

    /// <summary>
    /// TextWriter's other Write methods end in Write(char) unless overridden, so this one override
    /// sees all the text. The simulator's task writes while the test's thread reads, hence the
    /// interlocked and volatile access to the count.
    /// </summary>
    private sealed class LineCounter : TextWriter
    {
        private int _lines;
        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value)
        {
            if (value == '\n')
                Interlocked.Increment(ref _lines);
        }

        public bool WaitFor(int lines, TimeSpan timeout) =>
            SpinWait.SpinUntil(() => Volatile.Read(ref _lines) >= lines, timeout);
    }

    public static TheoryData<string, byte[], string> BadInput =>
        new()
        {
            {
                "byte-order mark",
                Encoding.UTF8.GetPreamble().Concat("F:U:0:0\n"u8.ToArray()).ToArray(),
                "line 1 starts with a byte-order mark"
            },
            { "NUL after a coordinate", "F:U:0:0\nF:U:0:0\0\n"u8.ToArray(), "line 2 has the control byte 0x00" },
            {
                "terminal escape",
                "F:U:0:0\n\u001b]0;owned\u0007F:U:0:0\n"u8.ToArray(),
                "line 2 has the control byte 0x1B"
            },
            {
                "long line",
                Encoding.ASCII.GetBytes(new string('F', 200_000) + "\n"),
                "line 1 is longer than 256 bytes"
            },
            { "endless line", new byte[1 << 20], "line 1 is longer than 256 bytes" },
            { "outside ASCII", "F:U:0:0\nF:U:0:\u00e9\n"u8.ToArray(), "line 2 has a byte outside ASCII" },
            { "bad swipe", "F:U:0:0\n\nF:Q:0:0\n"u8.ToArray(), "line 3: bad direction 'Q'" },
        };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void BadInputStopsWithOnePlainLineAfterPlayingWhatCameBefore(string what, byte[] stdin, string message)
    {
        var (code, lines, err) = Sim(stdin, new SimOptions());
        Assert.True(code == Simulator.BadInput, what);
        Assert.Contains(message, err);
        AssertOnePlainLine(err, what);
        // Counts the good lines before the first other one. With a bad first line that is 0, and
        // the opening line is still expected on its own.
        var played = Encoding.ASCII.GetString(stdin).Split('\n').TakeWhile(l => l == "F:U:0:0").Count();
        Assert.True(1 + played == lines.Length, $"{what}: {lines.Length} lines");
    }

    private static void AssertOnePlainLine(string err, string what)
    {
        // If the first newline is also the last character, there is exactly one line.
        Assert.True(err.EndsWith('\n') && err.IndexOf('\n') == err.Length - 1, $"{what}: not one line: {err}");
        Assert.True(err.All(c => c == '\n' || (c >= ' ' && c <= '~')), $"{what}: raw bytes in the message");
        Assert.True(err.Length < 200, $"{what}: {err.Length} characters");
    }

    [Theory]
    [InlineData("F:U:0:\n0")]
    [InlineData("F:U:0:0\u001b[2J")]
    [InlineData("F:U:0:0\0")]
    [InlineData(
        "F:U:0:" + "1111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111111"
    )]
    public void BadArgumentsAreOnePlainShortLine(string swipe)
    {
        var (code, lines, err) = Sim(Array.Empty<byte>(), new SimOptions(), swipe);
        Assert.Equal(Simulator.BadInput, code);
        // Not even the opening line appears: arguments are checked before anything is printed,
        // unlike lines from standard input.
        Assert.Empty(lines);
        AssertOnePlainLine(err, swipe);
        Assert.DoesNotContain("1111111111111111111111111111111111111111111111111111111111111111111111111111111", err);
    }

    /// <summary>
    /// The frame time limit lies above 1e-6 and no higher than 1e-5. For positions, 2^26 is refused
    /// while two neighbouring 2^25 are taken.
    /// </summary>
    [Theory]
    [InlineData(1e-6f, null, false)]
    [InlineData(float.NaN, null, false)]
    [InlineData(float.PositiveInfinity, null, false)]
    [InlineData(1e-5f, null, true)]
    [InlineData(1f / 60, "F=67108864,0,0,0,0,0,0,0,0", false)]
    [InlineData(1f / 60, "F=1073741824,0,0,0,0,0,0,0,0", false)]
    [InlineData(1f / 60, "F=33554432,33554432,0,0,0,0,0,0,0", true)]
    public void FrameTimesTooShortForATurnAndValuesThatCouldOverflowAreRefused(
        float frameSeconds,
        string? position,
        bool ok
    )
    {
        var (code, lines, err) = Sim(
            Array.Empty<byte>(),
            new SimOptions(FrameSeconds: frameSeconds, Position: position),
            "F:L:0:1"
        );
        Assert.True((ok ? 0 : Simulator.BadInput) == code, err);
        if (!ok)
            return;
        // Accepted and ended within the line: the merge and the new 2 belong to this step.
        var step = System.Text.Json.JsonDocument.Parse(lines[1]).RootElement;
        Assert.True(step.GetProperty("accepted").GetBoolean());
        Assert.NotEqual(System.Text.Json.JsonValueKind.Null, step.GetProperty("spawn").ValueKind);
    }

    [Fact]
    public async Task AnEndlessInputThroughAPipeIsAnsweredAtOnceAndEndsWithItsReader()
    {
        // The pipeline needs bash, yes and head, so on Windows the test passes without running
        // anything.
        if (OperatingSystem.IsWindows())
            return;
        // yes writes without end and head leaves after five lines. The shell waits for the whole
        // pipeline, so it exits in time only if sim stops once its reader has gone.
        var info = new ProcessStartInfo(
            "bash",
            new[] { "-c", $"yes F:U:0:0 | '{GameExecutable.Path}' sim | head -n 5" }
        )
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(info)!;
        // Reading starts before the wait, so a full output pipe cannot hold up the process.
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // Killing the whole tree also ends yes and sim, which would outlive the shell
            // otherwise.
            p.Kill(entireProcessTree: true);
            Assert.Fail("sim went on after its reader had gone (or never answered)");
        }
        Assert.Equal(5, (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }
}
