using System.Globalization;
using System.Text;
using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;

namespace Quarterturn.Game.Tools;

/// <summary>
/// The game without a window: builds the real game scene headless, plays the given swipes
/// through the controller and prints one JSON object per line.
/// Swipes as <c>P:D:X:Y</c> (panel F, R, U, D, L or B; direction L, R, U or D; cell column and row −1..1),
/// also from standard input, one a line.
/// </summary>
public static class Simulator
{
    public const int BadInput = 2;

    /// <summary>A swipe as written on the command line or standard input, and what it means.</summary>
    public readonly record struct SwipeCommand(string Text, SwipeMove Move);

    /// <summary>Largest value a position may hold (<see cref="BoardNotation.MaxValue"/>).</summary>
    public const int MaxPositionValue = BoardNotation.MaxValue;

    /// <summary>Shortest frame time: a turn must end within half the driver's frame cap.</summary>
    public const float MinFrameSeconds = Constraints.TIME_ROTATE / 50_000;

    /// <summary>The most characters of a swipe or position a message may quote.</summary>
    public const int MaxQuoted = TokenText.MaxQuoted;

    /// <summary>
    /// Plays <paramref name="swipes"/> (or, when there are none, the lines of <paramref name="stdin"/>)
    /// and prints the start and one line per swipe. Swipes given as arguments, the position and the
    /// frame time are checked before anything is printed; a bad one prints one line on
    /// <paramref name="stderr"/> and returns <see cref="BadInput"/>. Lines from standard input are
    /// played as they arrive, each answered (and flushed) at once, so a script can talk to it; a bad
    /// line stops the run there with <see cref="BadInput"/>. A closed output ends the run quietly.
    /// </summary>
    public static int Run(
        SimOptions options,
        IReadOnlyList<string> swipes,
        Stream? stdin,
        TextWriter stdout,
        TextWriter stderr
    )
    {
        var (seed, position, frameSeconds, tutorial) = options;
        var commands = new List<SwipeCommand>();
        Dictionary<char, int[]>? values = null;
        try
        {
            if (!(frameSeconds >= MinFrameSeconds) || float.IsInfinity(frameSeconds))
                throw new FormatException(
                    FormattableString.Invariant(
                        $"frame time {frameSeconds} is too short for a turn to end (at least {MinFrameSeconds:G3} s)"
                    )
                );
            foreach (var t in swipes)
                commands.Add(ParseSwipe(t));
            if (position != null)
                values = ParsePosition(position);
        }
        catch (FormatException e)
        {
            stderr.WriteLine("sim: " + e.Message);
            return BadInput;
        }

        var run = new SimRun(seed, tutorial, frameSeconds);
        if (values != null)
            BoardNotation.Apply(run.Controller, values);
        try
        {
            using var output = new LineOutput(stdout);
            output.WriteLine(run.HeaderLine());
            for (var i = 0; i < commands.Count; i++)
                output.WriteLine(run.PlayLine(i + 1, commands[i], frameSeconds));
            if (commands.Count > 0 || stdin == null)
                return 0;
            output.Flush();
            var lines = new InputLines(stdin);
            for (var step = 1; ; step++)
            {
                SwipeCommand command;
                string? where = null;
                try
                {
                    var text = lines.Next();
                    if (text == null)
                        return 0;
                    where = FormattableString.Invariant($"line {lines.LineNumber}: ");
                    command = ParseSwipe(text);
                }
                catch (FormatException e)
                {
                    output.Flush();
                    stderr.WriteLine("sim: " + where + e.Message);
                    return BadInput;
                }
                output.WriteLine(run.PlayLine(step, command, frameSeconds));
                output.Flush();
            }
        }
        catch (IOException)
        {
            return 0; // the reader went away (| head): nothing more to say
        }
    }

    /// <summary>A swipe; a FormatException whose message quotes at most <see cref="MaxQuoted"/> plain characters of
    /// it.</summary>
    public static SwipeCommand ParseSwipe(string text)
    {
        CheckQuotable(text, "swipe");
        return new(text, SwipeMove.Parse(text));
    }

    /// <summary>A position as sim takes it: no value above <see cref="MaxPositionValue"/>.</summary>
    public static Dictionary<char, int[]> ParsePosition(string position)
    {
        if (position.Length > 1024)
            throw new FormatException($"bad position ({position.Length} characters; at most 1024)");
        CheckPlain(position, "position");
        Dictionary<char, int[]> values;
        try
        {
            values = BoardNotation.Parse(position);
        }
        catch (FormatException e)
        {
            throw new FormatException(Clip(e.Message));
        }
        return values;
    }

    private static void CheckQuotable(string text, string what)
    {
        if (text.Length > MaxQuoted)
            throw new FormatException(
                FormattableString.Invariant($"bad {what} ({text.Length} characters; a swipe is P:D:X:Y)")
            );
        CheckPlain(text, what);
    }

    // Control characters in a message could drive the terminal; none is ever repeated.
    private static void CheckPlain(string text, string what)
    {
        for (var i = 0; i < text.Length; i++)
            if (char.IsControl(text[i]) || text[i] > '~')
                throw new FormatException(
                    FormattableString.Invariant(
                        $"bad {what}: character U+{(int)text[i]:X4} at column {i + 1} (plain ASCII only)"
                    )
                );
    }

    // Quoted pieces of a message longer than a short token are cut.
    private static string Clip(string message)
    {
        var parts = message.Split('\'');
        for (var i = 1; i < parts.Length; i += 2)
            if (parts[i].Length > 40)
                parts[i] = parts[i][..37] + "...";
        return string.Join('\'', parts);
    }

    /// <summary>One headless game, swipe by swipe.</summary>
    public sealed class SimRun
    {
        private readonly JsonLine _line = new();
        private readonly List<int> _victories = new();

        public SimRun(int seed, bool tutorial, float frameSeconds = 1f / 60)
        {
            var settings = new MemorySettingsStore();
            if (!tutorial)
                settings.SetInt(CubeController.ViewedTutorialKey, 1);
            var log = new Log { Keep = false };
            var analytics = new LocalAnalytics(log, keepInMemory: false);
            Driver = GameDriver.Headless(
                new GameSceneOptions
                {
                    Seed = seed,
                    Settings = settings,
                    Analytics = analytics,
                    Log = log,
                },
                frameSeconds
            );
            Controller.TargetReached += _victories.Add;
        }

        public GameDriver Driver { get; }
        public GameScene Game => Driver.Game;
        public CubeController Controller => Driver.Controller;

        public string Header() => Encoding.UTF8.GetString(HeaderLine());

        public string Play(int step, SwipeCommand swipe, float frameSeconds) =>
            Encoding.UTF8.GetString(PlayLine(step, swipe, frameSeconds));

        /// <summary>The start line as UTF-8, in a buffer reused by the next line.</summary>
        public ReadOnlySpan<byte> HeaderLine()
        {
            var w = _line.Begin();
            w.WriteStartObject();
            w.WriteNumber("step", 0);
            WritePosition(w);
            w.WriteNumber("points", Driver.Points);
            w.WriteNumber("target", Driver.Target);
            w.WriteBoolean("gameOver", Driver.IsGameOver);
            w.WriteEndObject();
            return _line.End();
        }

        /// <summary>Plays one swipe; its line as UTF-8, in a buffer reused by the next line.</summary>
        public ReadOnlySpan<byte> PlayLine(int step, SwipeCommand swipe, float frameSeconds)
        {
            var placedBefore = Driver.NumbersPlaced;
            _victories.Clear();
            Driver.FrameSeconds = frameSeconds;
            var accepted = Driver.Play(swipe.Move);

            var w = _line.Begin();
            w.WriteStartObject();
            w.WriteNumber("step", step);
            w.WriteString("swipe", swipe.Text);
            w.WriteBoolean("accepted", accepted);
            w.WriteNumber("points", Driver.Points);
            w.WriteNumber("target", Driver.Target);
            w.WriteStartArray("victories");
            foreach (var v in _victories)
                w.WriteNumberValue(v);
            w.WriteEndArray();
            if (Driver.NumbersPlaced > placedBefore && Driver.LastPlaced is { } s)
            {
                Span<byte> spawn = stackalloc byte[8];
                w.WriteString("spawn", spawn[..Describe(s, spawn)]);
            }
            else
                w.WriteNull("spawn");
            w.WriteBoolean("gameOver", Driver.IsGameOver);
            WritePosition(w);
            w.WriteEndObject();
            return _line.End();
        }

        private void WritePosition(System.Text.Json.Utf8JsonWriter w)
        {
            Span<byte> text = stackalloc byte[BoardNotation.MaxLength];
            w.WriteString("position", text[..BoardNotation.Write(Controller, text)]);
        }

        /// <summary>"F:4": the face letter and the index on that face of the sticker's square.</summary>
        private static int Describe(Sticker sticker, Span<byte> into)
        {
            var face = BoardNotation.LetterOf(sticker.CurrentPlane);
            var piece = sticker.Object.Parent!.GetComponent<CubePiece>()!;
            var p = MathX.Round(piece.Node.LocalPosition);
            into[0] = (byte)face;
            into[1] = (byte)':';
            System.Buffers.Text.Utf8Formatter.TryFormat(
                BoardNotation.IndexOf(face, (int)p.X, (int)p.Y, (int)p.Z),
                into[2..],
                out var written
            );
            return 2 + written;
        }
    }
}
