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

    /// <summary>
    /// Plays <paramref name="swipes"/> (or, when there are none, the lines of <paramref name="stdin"/>)
    /// and prints the start and one line per swipe. Bad swipes or a bad position print one line
    /// on <paramref name="stderr"/> and return <see cref="BadInput"/> before anything is played.
    /// </summary>
    public static int Run(SimOptions options, IReadOnlyList<string> swipes, TextReader? stdin, TextWriter stdout, TextWriter stderr)
    {
        var (seed, position, frameSeconds, tutorial) = options;
        var swipeTexts = new List<string>(swipes);
        if (swipeTexts.Count == 0 && stdin != null)
        {
            string? line;
            while ((line = stdin.ReadLine()) != null)
                if (line.Trim().Length > 0) swipeTexts.Add(line.Trim());
        }

        // Everything is checked before anything is printed.
        var commands = new List<SwipeCommand>();
        Dictionary<char, int[]>? values = null;
        try
        {
            foreach (var t in swipeTexts) commands.Add(ParseSwipe(t));
            if (position != null) values = BoardNotation.Parse(position);
        }
        catch (FormatException e)
        {
            stderr.WriteLine("sim: " + e.Message);
            return BadInput;
        }

        var run = new SimRun(seed, tutorial, frameSeconds);
        if (values != null) BoardNotation.Apply(run.Controller, values);
        using var output = new LineOutput(stdout);
        output.WriteLine(run.HeaderLine());
        for (var i = 0; i < commands.Count; i++) output.WriteLine(run.PlayLine(i + 1, commands[i], frameSeconds));
        return 0;
    }

    public static SwipeCommand ParseSwipe(string text) => new(text, SwipeMove.Parse(text));

    /// <summary>One headless game, swipe by swipe.</summary>
    public sealed class SimRun
    {
        private readonly JsonLine _line = new();
        private readonly List<int> _victories = new();

        public SimRun(int seed, bool tutorial, float frameSeconds = 1f / 60)
        {
            var settings = new MemorySettingsStore();
            if (!tutorial) settings.SetInt(CubeController.ViewedTutorialKey, 1);
            var log = new Log { Keep = false };
            var analytics = new LocalAnalytics(log, keepInMemory: false);
            Driver = GameDriver.Headless(new GameSceneOptions { Seed = seed, Settings = settings, Analytics = analytics, Log = log }, frameSeconds);
            Controller.TargetReached += _victories.Add;
        }

        public GameDriver Driver { get; }
        public GameScene Game => Driver.Game;
        public CubeController Controller => Driver.Controller;

        public string Header() => Encoding.UTF8.GetString(HeaderLine());

        public string Play(int step, SwipeCommand swipe, float frameSeconds) => Encoding.UTF8.GetString(PlayLine(step, swipe, frameSeconds));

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
            foreach (var v in _victories) w.WriteNumberValue(v);
            w.WriteEndArray();
            if (Driver.NumbersPlaced > placedBefore && Driver.LastPlaced is { } s)
            {
                Span<byte> spawn = stackalloc byte[8];
                w.WriteString("spawn", spawn[..Describe(s, spawn)]);
            }
            else w.WriteNull("spawn");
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
            System.Buffers.Text.Utf8Formatter.TryFormat(BoardNotation.IndexOf(face, (int)p.X, (int)p.Y, (int)p.Z), into[2..], out var written);
            return 2 + written;
        }
    }
}
