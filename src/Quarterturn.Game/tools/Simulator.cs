using System.Globalization;
using System.Text;
using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;

namespace Quarterturn.Game.Tools;

/// <summary>
/// The game without a window: builds the real game scene headless, plays the given swipes
/// through the controller and prints one JSON object per line.
/// <c>sim [--seed N] [--position P] [--frame-seconds S] [--tutorial] [SWIPE ...]</c>, swipes as
/// <c>P:D:X:Y</c> (panel F, R, U, D, L or B; direction L, R, U or D; cell column and row −1..1),
/// also from standard input, one a line.
/// </summary>
public static class Simulator
{
    public const int BadInput = 2;

    public readonly record struct SwipeCommand(string Text, SwipePanelType Panel, SwipeType Direction, int X, int Y);

    public static int Run(IReadOnlyList<string> args, TextReader? stdin, TextWriter stdout, TextWriter stderr)
    {
        int seed = 1;
        string? position = null;
        float frameSeconds = 1f / 60;
        var tutorial = false;
        var swipeTexts = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new FormatException($"'{a}' needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--seed":
                        var s = Value();
                        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed)) throw new FormatException($"bad seed '{s}'");
                        break;
                    case "--position": position = Value(); break;
                    case "--frame-seconds":
                        var f = Value();
                        if (!float.TryParse(f, NumberStyles.Float, CultureInfo.InvariantCulture, out frameSeconds) || !(frameSeconds > 0) || frameSeconds > 10)
                            throw new FormatException($"bad frame time '{f}' (seconds, more than 0 and at most 10)");
                        break;
                    case "--tutorial": tutorial = true; break;
                    default:
                        if (a.StartsWith("--", StringComparison.Ordinal)) throw new FormatException($"unknown option '{a}'");
                        swipeTexts.Add(a);
                        break;
                }
            }
            catch (FormatException e)
            {
                stderr.WriteLine("sim: " + e.Message);
                return BadInput;
            }
        }
        if (swipeTexts.Count == 0 && stdin != null)
        {
            string? line;
            while ((line = stdin.ReadLine()) != null)
                if (line.Trim().Length > 0) swipeTexts.Add(line.Trim());
        }

        // Everything is checked before anything is printed.
        var swipes = new List<SwipeCommand>();
        Dictionary<char, int[]>? values = null;
        try
        {
            foreach (var t in swipeTexts) swipes.Add(ParseSwipe(t));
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
        for (var i = 0; i < swipes.Count; i++) stdout.WriteLine(run.Play(i + 1, swipes[i], frameSeconds));
        stdout.Flush();
        return 0;
    }

    public static SwipeCommand ParseSwipe(string text)
    {
        var parts = text.Split(':');
        if (parts.Length != 4) throw new FormatException($"bad swipe '{text}' (P:D:X:Y)");
        SwipePanelType panel = parts[0] switch
        {
            "F" => SwipePanelType.Front,
            "R" => SwipePanelType.Right,
            "U" => SwipePanelType.Up,
            "D" => SwipePanelType.Down,
            "L" => SwipePanelType.Left,
            "B" => SwipePanelType.Back,
            _ => throw new FormatException($"bad panel '{parts[0]}' in swipe '{text}'"),
        };
        SwipeType dir = parts[1] switch
        {
            "L" => SwipeType.Left,
            "R" => SwipeType.Right,
            "U" => SwipeType.Up,
            "D" => SwipeType.Down,
            _ => throw new FormatException($"bad direction '{parts[1]}' in swipe '{text}'"),
        };
        int Coordinate(string s) =>
            int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= -1 && v <= 1
                ? v
                : throw new FormatException($"bad coordinate '{s}' in swipe '{text}' (-1..1)");
        return new SwipeCommand(text, panel, dir, Coordinate(parts[2]), Coordinate(parts[3]));
    }

    /// <summary>One headless game, swipe by swipe.</summary>
    public sealed class SimRun
    {
        private readonly SwipeElement _cell;
        private readonly LocalAnalytics _analytics;

        public SimRun(int seed, bool tutorial, float frameSeconds = 1f / 60)
        {
            var settings = new MemorySettingsStore();
            if (!tutorial) settings.SetInt(CubeController.ViewedTutorialKey, 1);
            _analytics = new LocalAnalytics(new Log { Keep = false });
            Game = GameScene.Build(new GameSceneOptions { Seed = seed, Settings = settings, Analytics = _analytics, Log = new Log { Keep = false } });
            Game.Scene.Start();
            // One frame first, so a swipe's first step sees a frame time as it does in the window.
            Game.Scene.Tick(frameSeconds);
            var cellObject = Game.Scene.CreateObject("SimCell");
            _cell = cellObject.AddComponent<SwipeElement>();
        }

        public GameScene Game { get; }
        public CubeController Controller => Game.Controller;

        public string Header() =>
            "{\"step\":0,\"position\":\"" + BoardNotation.Read(Controller) + "\",\"points\":" + Game.UI.CurrentRecord.ToString(CultureInfo.InvariantCulture) +
            ",\"target\":" + Controller.CurrentTargetNumber.ToString(CultureInfo.InvariantCulture) + ",\"gameOver\":" + Bool(Controller.IsGameOver) + "}";

        public string Play(int step, SwipeCommand swipe, float frameSeconds)
        {
            var eventsBefore = _analytics.Recorded.Count;
            var spawnsBefore = Controller.SpawnCount;
            var turnsBefore = Controller.TurnsStarted;
            _cell.Init(swipe.X, swipe.Y, swipe.Panel);
            Controller.Swipe(swipe.Direction, _cell);
            var accepted = Controller.TurnsStarted > turnsBefore;
            for (var frames = 0; Controller.IsRotate && frames < 100_000; frames++) Game.Scene.Tick(frameSeconds);

            var victories = new List<string>();
            for (var i = eventsBefore; i < _analytics.Recorded.Count; i++)
            {
                var e = _analytics.Recorded[i];
                if (e.Kind == "progression" && e.Arguments[0] == "Complete") victories.Add(e.Arguments[1]);
            }
            string spawn = "null";
            if (Controller.SpawnCount > spawnsBefore && Controller.LastSpawn is { } s)
                spawn = "\"" + Describe(s) + "\"";

            var sb = new StringBuilder(320);
            sb.Append("{\"step\":").Append(step.ToString(CultureInfo.InvariantCulture))
              .Append(",\"swipe\":\"").Append(swipe.Text).Append('"')
              .Append(",\"accepted\":").Append(Bool(accepted))
              .Append(",\"points\":").Append(Game.UI.CurrentRecord.ToString(CultureInfo.InvariantCulture))
              .Append(",\"target\":").Append(Controller.CurrentTargetNumber.ToString(CultureInfo.InvariantCulture))
              .Append(",\"victories\":[").Append(string.Join(",", victories)).Append(']')
              .Append(",\"spawn\":").Append(spawn)
              .Append(",\"gameOver\":").Append(Bool(Controller.IsGameOver))
              .Append(",\"position\":\"").Append(BoardNotation.Read(Controller)).Append("\"}");
            return sb.ToString();
        }

        private string Describe(Sticker sticker)
        {
            var face = BoardNotation.LetterOf(sticker.CurrentPlane);
            var piece = sticker.Object.Parent!.GetComponent<CubePiece>()!;
            var p = MathX.Round(piece.Node.LocalPosition);
            return face + ":" + BoardNotation.IndexOf(face, (int)p.X, (int)p.Y, (int)p.Z).ToString(CultureInfo.InvariantCulture);
        }
    }

    private static string Bool(bool b) => b ? "true" : "false";
}
