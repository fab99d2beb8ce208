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
        stdout.WriteLine(run.Header());
        for (var i = 0; i < commands.Count; i++) stdout.WriteLine(run.Play(i + 1, commands[i], frameSeconds));
        stdout.Flush();
        return 0;
    }

    public static SwipeCommand ParseSwipe(string text) => new(text, SwipeMove.Parse(text));

    /// <summary>One headless game, swipe by swipe.</summary>
    public sealed class SimRun
    {
        private readonly LocalAnalytics _analytics;

        public SimRun(int seed, bool tutorial, float frameSeconds = 1f / 60)
        {
            var settings = new MemorySettingsStore();
            if (!tutorial) settings.SetInt(CubeController.ViewedTutorialKey, 1);
            var log = new Log { Keep = false };
            _analytics = new LocalAnalytics(log);
            Driver = GameDriver.Headless(new GameSceneOptions { Seed = seed, Settings = settings, Analytics = _analytics, Log = log }, frameSeconds);
        }

        public GameDriver Driver { get; }
        public GameScene Game => Driver.Game;
        public CubeController Controller => Driver.Controller;

        public string Header() =>
            "{\"step\":0,\"position\":\"" + Driver.Board + "\",\"points\":" + Driver.Points.ToString(CultureInfo.InvariantCulture) +
            ",\"target\":" + Driver.Target.ToString(CultureInfo.InvariantCulture) + ",\"gameOver\":" + Bool(Driver.IsGameOver) + "}";

        public string Play(int step, SwipeCommand swipe, float frameSeconds)
        {
            var eventsBefore = _analytics.Recorded.Count;
            var placedBefore = Driver.NumbersPlaced;
            Driver.FrameSeconds = frameSeconds;
            var accepted = Driver.Play(swipe.Move);

            var victories = new List<string>();
            for (var i = eventsBefore; i < _analytics.Recorded.Count; i++)
            {
                var e = _analytics.Recorded[i];
                if (e.Kind == "progression" && e.Arguments[0] == "Complete") victories.Add(e.Arguments[1]);
            }
            string spawn = "null";
            if (Driver.NumbersPlaced > placedBefore && Driver.LastPlaced is { } s)
                spawn = "\"" + Describe(s) + "\"";

            var sb = new StringBuilder(320);
            sb.Append("{\"step\":").Append(step.ToString(CultureInfo.InvariantCulture))
              .Append(",\"swipe\":\"").Append(swipe.Text).Append('"')
              .Append(",\"accepted\":").Append(Bool(accepted))
              .Append(",\"points\":").Append(Driver.Points.ToString(CultureInfo.InvariantCulture))
              .Append(",\"target\":").Append(Driver.Target.ToString(CultureInfo.InvariantCulture))
              .Append(",\"victories\":[").Append(string.Join(",", victories)).Append(']')
              .Append(",\"spawn\":").Append(spawn)
              .Append(",\"gameOver\":").Append(Bool(Driver.IsGameOver))
              .Append(",\"position\":\"").Append(Driver.Board).Append("\"}");
            return sb.ToString();
        }

        private static string Describe(Sticker sticker)
        {
            var face = BoardNotation.LetterOf(sticker.CurrentPlane);
            var piece = sticker.Object.Parent!.GetComponent<CubePiece>()!;
            var p = MathX.Round(piece.Node.LocalPosition);
            return face + ":" + BoardNotation.IndexOf(face, (int)p.X, (int)p.Y, (int)p.Z).ToString(CultureInfo.InvariantCulture);
        }
    }

    private static string Bool(bool b) => b ? "true" : "false";
}
