using System.Globalization;
using System.Numerics;
using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Game.Services;
using Quarterturn.Platform;

namespace Quarterturn.Game.Tools;

/// <summary>
/// <c>fuzz [--seed N] [--frames M]</c>: the real game scene headless under random input every
/// frame — pointer presses, drags and taps anywhere (on the touch cells, the buttons, the music
/// switch, off the cube), several keys at once including every development key, frame times from
/// 0 to 1 s, the window hidden and shown (time scale 0 and 1), Next and Replay in every screen
/// state, restarts in the middle of turns. After every frame <see cref="GameInvariants"/> are
/// checked; the first violation is printed with seed and frame (exit 1), else a summary (exit 0).
/// One file though long: the kinds of random input and what each expects afterwards read as one list.
/// </summary>
public static class Fuzzer
{
    public static int Run(int seed, int frames, TextWriter stdout)
    {
        var run = new FuzzRun(seed);
        for (var i = 0; i < frames; i++)
        {
            if (run.Step() is { } violation)
            {
                stdout.WriteLine(
                    $"fuzz: seed {seed.ToString(CultureInfo.InvariantCulture)} frame "
                        + $"{run.Frame.ToString(CultureInfo.InvariantCulture)}: {violation}"
                );
                return 1;
            }
        }
        stdout.WriteLine(run.Summary());
        return 0;
    }
}

/// <summary>One fuzzed game scene: <see cref="Step"/> plays one random frame and checks it.</summary>
public sealed class FuzzRun
{
    private static readonly Key[] DevKeys =
    {
        Key.Space,
        Key.R,
        Key.Q,
        Key.W,
        Key.E,
        Key.A,
        Key.S,
        Key.D,
        Key.Z,
        Key.X,
        Key.C,
        Key.P,
    };
    private static readonly Key[] OtherKeys = { Key.Escape, Key.Enter, Key.Left, Key.Up, Key.F1, Key.D1, Key.Tab };

    private static readonly Vector2[] WindowSizes =
    {
        new(540, 960),
        new(1, 1),
        new(1, 960),
        new(4000, 120),
        new(120, 4000),
        new(1280, 720),
        new(540, 960),
    };

    private readonly RandomSource _random;
    private readonly List<SwipeElement> _cells = new();
    private readonly CountingAnalytics _analytics = new();
    private readonly MemorySettingsStore _settings = new();
    private readonly MemoryGameFile _gameFile = new();

    // What the invariants expect before each turn the keeper can undo, in its order.
    private readonly List<(int Points, long Sum)> _undoExpectations = new();
    private (int Points, long Sum, (int Points, long Sum)[] Undo) _beforeNewGame = (0, 0, []);
    private int _pointsBase;
    private int _mergesBase;
    private long _sumAtGameStart;
    private int _placedSinceGameStart;
    private int _relaunches;
    private int _turnsBefore,
        _mergesBefore; // of the launches before the current one
    private int _objectsAtStart;
    private int _gesturesLeft; // frames left in the running pointer gesture
    private Vector2 _gestureStep;
    private bool _started;
    private bool _denseDue;

    public FuzzRun(int seed)
    {
        Seed = seed;
        _random = new RandomSource(seed ^ 0x5EED);
        // Half the seeds run the first-time tutorial too.
        if ((seed & 1) == 0)
            _settings.SetInt(CubeController.ViewedTutorialKey, 1);
        // A third of the seeds start games from dense boards with large values and play them long.
        Dense = seed % 3 == 0;
        (Game, Driver) = Build(seed);
    }

    // One launch of the game on the run's settings and game file.
    private (GameScene, GameDriver) Build(int seed)
    {
        var game = GameScene.Build(
            new GameSceneOptions
            {
                Seed = seed,
                Settings = _settings,
                Log = new Log { Keep = false },
                Analytics = _analytics,
                Dev = true,
                GameFile = _gameFile,
            }
        );
        var driver = new GameDriver(game);
        // Runs after the screen's own Replay listener, when the new game has begun.
        // Replay or New game after the game of the day brings the player's own game back, not 0 points.
        game.Screen.Replay.AddListener(() => ResetPoints(_switchedGames ? game.UI.CurrentRecord : 0));
        game.Screen.Dialog.Started += () => ResetPoints(_switchedGames ? game.UI.CurrentRecord : 0);
        // Values are conserved: a merge doubles one value and empties its equal partner, so the
        // sum of all 54 values moves only by the 2s placed since the game started.
        game.Controller.GameStarted += () =>
        {
            _sumAtGameStart = ValueSum(game);
            _placedSinceGameStart = 0;
            _undoExpectations.Clear();
        };
        game.Controller.NumberPlaced += _ => _placedSinceGameStart++;
        if (Dense)
            game.Controller.GameStarted += () => _denseDue = true;
        // An undo brings back what the invariants expected before that turn.
        game.Controller.TurnStarted += _ => _undoExpectations.Add((ExpectedPoints, ExpectedValueSum));
        // What the game a new game ends is expected to be, for an undo that brings it back.
        game.Controller.GameStarting += () =>
            _beforeNewGame = (ExpectedPoints, ExpectedValueSum, _undoExpectations.ToArray());
        game.Keeper.Undone += () =>
        {
            Undos++;
            if (game.Keeper.UndidNewGame)
            {
                var (p, s, steps) = _beforeNewGame;
                ResetPoints(p);
                _sumAtGameStart = s;
                _placedSinceGameStart = 0;
                _undoExpectations.Clear();
                _undoExpectations.AddRange(steps);
                return;
            }
            // A game the keeper brought from beside this one (the game of the day, or the player's
            // own after it) has undo steps the fuzzer did not see played: it follows the screen there.
            if (_undoExpectations.Count == 0)
            {
                FollowTheScreen(game);
                return;
            }
            var (points, sum) = _undoExpectations[^1];
            _undoExpectations.RemoveAt(_undoExpectations.Count - 1);
            ResetPoints(points);
            _sumAtGameStart = sum;
            _placedSinceGameStart = 0;
        };
        // Switching between the player's game and the game of the day swaps whole games, which the
        // running expectations cannot follow: they start again from what the screen shows.
        game.Keeper.DailyChanged += () =>
        {
            _switchedGames = true;
            FollowTheScreen(game);
            _undoExpectations.Clear();
        };
        return (game, driver);
    }

    // Set when the keeper switched games, until the next frame's input.
    private bool _switchedGames;

    private void FollowTheScreen(GameScene game)
    {
        ResetPoints(game.UI.CurrentRecord);
        _sumAtGameStart = ValueSum(game);
        _placedSinceGameStart = 0;
    }

    private void ResetPoints(int points)
    {
        _pointsBase = points;
        _mergesBase = Driver.Merges;
    }

    /// <summary>True when this seed's games start from <see cref="DenseStart"/> boards and are rarely
    /// restarted.</summary>
    public bool Dense { get; }

    public int Seed { get; }
    public GameScene Game { get; private set; }
    public GameDriver Driver { get; private set; }

    /// <summary>Times the game was closed and launched again on its stored game.</summary>
    public int Relaunches => _relaunches;

    public int Undos { get; private set; }

    /// <summary>Turns completed and merges over every launch of the run.</summary>
    public int TotalTurns => _turnsBefore + Driver.TurnsCompleted;
    public int TotalMerges => _mergesBefore + Driver.Merges;
    public int Frame { get; private set; }
    public int Games => _analytics.Starts;
    public int PeakValue { get; private set; }

    /// <summary>The touch cells of the Front panel then the Right panel, each column by column (after the first
    /// step).</summary>
    public IReadOnlyList<SwipeElement> Cells => _cells;

    /// <summary>Called when a relaunched game has started, before it is compared with the stored one (tests plant
    /// faults here).</summary>
    public Action<FuzzRun>? AfterRelaunch { get; set; }

    /// <summary>Called before each frame's check (tests plant faults here).</summary>
    public Action<FuzzRun>? BeforeCheck { get; set; }

    /// <summary>Plays one random frame; returns the first broken invariant, or null.</summary>
    public string? Step()
    {
        Frame++;
        var scene = Game.Scene;
        try
        {
            if (!_started)
            {
                scene.Start();
                _started = true;
                foreach (var panel in new[] { Game.FrontPanel, Game.RightPanel })
                    for (var i = 0; i < panel._transformSwipePanel.ChildCount; i++)
                        _cells.Add(panel._transformSwipePanel.GetChild(i).Object.GetComponent<SwipeElement>()!);
                _objectsAtStart = scene.ObjectCount;
            }
            if (_denseDue && scene.Guest == null && !Game.Controller.IsRotate && !scene.IsAnimating)
                StartDense();
            RandomInput();
            RandomAway();
            scene.Tick(FrameTime());
            // The frame that ends a watched game or a practice board is checked before the
            // player's own buttons may act again, so that only the away time is compared.
            if (_awayFrom != null && scene.Guest == null && Check() is { } back)
                return back;
            RandomButtons();
            if (Chance(0.0007f) && RelaunchNow() is { } broken)
                return broken;
        }
        catch (Exception e)
        {
            return $"exception {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}";
        }
        BeforeCheck?.Invoke(this);
        foreach (var piece in Game.Generator.AllCubePiece)
        foreach (var o in piece.ListSticker)
            PeakValue = Math.Max(PeakValue, o.GetComponent<Sticker>()!.Value);
        return Check();
    }

    // The board is replaced between frames, so the values' sum starts again from it.
    private void StartDense()
    {
        _denseDue = false;
        Driver.SetBoard(DenseStart.Position(_random));
        _sumAtGameStart = ValueSum(Game);
        _placedSinceGameStart = 0;
    }

    /// <summary>
    /// The points the merges of the current game give (Replay and a new game start them from 0,
    /// the R key does not; an undo goes back to what they were before the turn).
    /// </summary>
    public int ExpectedPoints => _pointsBase + 3 * (Driver.Merges - _mergesBase);

    /// <summary>
    /// Closes the game (in whatever state, a turn included) and launches it again on the stored
    /// game: a game that has not ended must come back exactly as the close stored it, an ended one
    /// as a fresh game. Returns the broken promise, or null.
    /// </summary>
    public string? RelaunchNow()
    {
        Game.Scene.App.ReportQuitting();
        _awayFrom = null; // closed while away: the stored game is compared below
        var stored = SavedGameCodec.Decode(_gameFile.Content!, out var problem);
        if (stored == null)
            return "the game stored on close cannot be read back: " + problem;
        var before = _gameFile.Text;
        var points = Game.UI.CurrentRecord;
        var undoExpectations = _undoExpectations.ToArray();
        var beforeNewGame = _beforeNewGame; // the fresh game of the launch must not replace it
        _relaunches++;
        _turnsBefore += Driver.TurnsCompleted;
        _mergesBefore += Driver.Merges;
        (Game, Driver) = Build(Seed + 7919 * _relaunches);
        var scene = Game.Scene;
        scene.Start();
        _objectsAtStart = scene.ObjectCount;
        _cells.Clear();
        foreach (var panel in new[] { Game.FrontPanel, Game.RightPanel })
            for (var i = 0; i < panel._transformSwipePanel.ChildCount; i++)
                _cells.Add(panel._transformSwipePanel.GetChild(i).Object.GetComponent<SwipeElement>()!);
        _sumAtGameStart = ValueSum(Game);
        _placedSinceGameStart = 0;
        if (stored.Ended)
        {
            if (Game.Keeper.Restored)
                return "an ended game was restored instead of a fresh one";
            ResetPoints(0);
            return null;
        }
        if (!Game.Keeper.Restored)
            return "a game that had not ended was not restored";
        _denseDue = false; // the fresh game's dense start would replace the restored board
        AfterRelaunch?.Invoke(this);
        var after = _gameFile.Text;
        if (after != before)
            return "the relaunch did not bring back the stored game exactly";
        ResetPoints(points);
        _undoExpectations.Clear();
        _undoExpectations.AddRange(undoExpectations);
        _beforeNewGame = beforeNewGame;
        return null;
    }

    /// <summary>The sum of all 54 values the placed 2s account for.</summary>
    public long ExpectedValueSum => _sumAtGameStart + 2L * _placedSinceGameStart;

    /// <summary>Checks the invariants now.</summary>
    public string? Check()
    {
        // The game's own invariants first: they name a broken state more exactly than "it changed".
        if (GameInvariants.Check(Game, ExpectedPoints, _objectsAtStart) is { } broken)
            return broken;
        if (CheckAway() is { } away)
            return away;
        var sum = ValueSum(Game);
        return sum == ExpectedValueSum
            ? null
            : $"the values add up to {sum}, but the game's start and the 2s placed since give {ExpectedValueSum}";
    }

    /// <summary>Times a recorded game was watched and a practice board played, in the player's game's place.</summary>
    public int Watches { get; private set; }

    public int Practices { get; private set; }

    // While another scene is shown in the player's place (a watched game, a practice board) the
    // player's game, as the file keeps it, and the file itself stay exactly as they were.
    private string? _awayFrom;
    private string _awayKind = "";

    private string PlayerState() =>
        System.Text.Encoding.UTF8.GetString(Services.SavedGameCodec.Encode(Game.Keeper.Snapshot()))
        + "\n"
        + _gameFile.Text;

    private string? CheckAway()
    {
        var away = Game.Scene.Guest != null;
        if (away && _awayFrom == null)
        {
            _awayFrom = PlayerState();
            _awayKind = Game.Practice != null ? "a practice board" : "a watched game";
            return null;
        }
        if (_awayFrom == null)
            return null;
        var changed = PlayerState() != _awayFrom;
        if (!away)
            _awayFrom = null;
        return changed ? $"the player's game changed while {_awayKind} was shown in its place" : null;
    }

    // Now and then the player watches a recorded game or sees the tutorial again, and plays with
    // it a while (random keys and drags go to the scene shown) before going back.
    private void RandomAway()
    {
        var scene = Game.Scene;
        if (scene.Guest != null)
        {
            if (Chance(0.01f))
                scene.Shown.Keyboard.Tap(Key.Escape);
            else if (Chance(0.05f))
                scene.Shown.Keyboard.Tap(AwayKeys[_random.Range(0, AwayKeys.Length)]);
            return;
        }
        if (!Chance(0.0015f) || Game.Controller.IsRotate)
            return;
        if (Chance(0.5f))
        {
            var turns = new List<Search.QuarterTurn>();
            for (var i = 0; i < 40; i++)
                turns.Add(new Search.QuarterTurn(_random.Range(0, Search.QuarterTurn.Count)));
            Game.Watch!.Begin(Replays.ReplayFile.FromTurns(_random.Range(0, int.MaxValue), turns));
            Watches++;
        }
        else
        {
            Game.Help.Open();
            Driver.Click(Game.Help.TutorialButton);
            Practices++;
        }
    }

    private static readonly Key[] AwayKeys =
    {
        Key.Space,
        Key.Right,
        Key.Plus,
        Key.Minus,
        Key.Up,
        Key.Left,
        Key.Z,
        Key.N,
        Key.F1,
        Key.Enter,
    };

    private static long ValueSum(GameScene game)
    {
        long sum = 0;
        foreach (var piece in game.Generator.AllCubePiece)
        foreach (var o in piece.ListSticker)
            sum += o.GetComponent<Sticker>()!.Value;
        return sum;
    }

    public string Summary()
    {
        string I(int v) => v.ToString(CultureInfo.InvariantCulture);
        return $"fuzz: seed {I(Seed)}: {I(Frame)} frames, {I(TotalTurns)} turns, {I(TotalMerges)} merges, "
            + $"{I(Games)} games, {I(Undos)} undos, {I(_relaunches)} relaunches, {I(Watches)} watches, "
            + $"{I(Practices)} practices, peak value {I(PeakValue)}, "
            + "no violation";
    }

    private bool Chance(float p) => _random.NextFloat() < p;

    private float FrameTime()
    {
        var r = _random.NextFloat();
        if (r < 0.05f)
            return 0;
        if (r < 0.15f)
            return _random.Range(0f, 1f);
        if (r < 0.2f)
            return 1;
        return 1f / 60;
    }

    private void RandomInput()
    {
        _switchedGames = false;
        var scene = Game.Scene;
        var keys = scene.Shown.Keyboard; // a watched game's or a practice board's while one is shown
        // Development keys: R restarts, so it is rarer; sometimes several go down together.
        foreach (var key in DevKeys)
            if (Chance(key == Key.R ? (Dense ? 0.00002f : 0.0005f) : 0.01f))
                Press(keys, key);
        if (!Dense && Chance(0.002f))
            foreach (var key in DevKeys)
                if (Chance(0.5f))
                    Press(keys, key);
        if (Chance(0.01f))
            Press(keys, OtherKeys[_random.Range(0, OtherKeys.Length)]);
        // The player's controls: Ctrl+Z, and Ctrl+N answered by Enter (Yes) or Esc (No) a few frames later.
        if (Chance(0.01f))
            keys.SetHeld(Key.LeftControl, true);
        if (keys.ControlHeld && Chance(0.1f))
            Press(keys, Key.Z);
        if (keys.ControlHeld && Chance(0.01f))
            Press(keys, Key.N);
        if (Game.Screen.Dialog.IsOpen && Chance(0.1f))
            keys.Tap(Chance(0.3f) ? Key.Enter : Key.Escape);
        if (Chance(0.05f))
            keys.ReleaseAll();
        // A restart in the middle of a turn.
        if (Game.Controller.IsRotate && Chance(Dense ? 0.0001f : 0.003f))
            keys.Tap(Key.R);

        if (Chance(0.01f))
            scene.App.ReportVisibility(!scene.App.IsVisible);
        // The window resized: to one pixel, very wide, very tall, and back.
        if (Chance(0.002f))
            scene.ScreenSize = WindowSizes[_random.Range(0, WindowSizes.Length)];
        if (!scene.App.IsVisible && Chance(0.05f))
            scene.App.ReportVisibility(true);

        RandomPointer();
    }

    private void Press(Keyboard keys, Key key)
    {
        if (Chance(0.5f))
            keys.Tap(key);
        else
            keys.SetHeld(key, true);
    }

    private void RandomPointer()
    {
        var pointer = Game.Scene.Shown.Pointer;
        if (_gesturesLeft > 0)
        {
            _gesturesLeft--;
            pointer.Position += _gestureStep;
            if (_gesturesLeft == 0 || Chance(0.1f))
            {
                pointer.Pressed = false;
                _gesturesLeft = 0;
            }
            return;
        }
        if (pointer.Pressed)
        {
            pointer.Pressed = false;
            return;
        }
        if (!Chance(0.3f))
            return;

        var start = StartPoint();
        if (Chance(0.15f))
        {
            // Pressed and released between two frames.
            pointer.Position = start;
            pointer.TappedSinceLastFrame = true;
            return;
        }
        pointer.Set(start, true);
        _gesturesLeft = _random.Range(0, 5);
        var direction = _random.Range(0, 4) switch
        {
            0 => Vector2.UnitX,
            1 => -Vector2.UnitX,
            2 => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };
        var length = _random.Range(0f, 160f);
        var wobble = new Vector2(_random.Range(-8f, 8f), _random.Range(-8f, 8f));
        _gestureStep = _gesturesLeft == 0 ? Vector2.Zero : (direction * length + wobble) / _gesturesLeft;
    }

    private Vector2 StartPoint()
    {
        var size = Game.Scene.ScreenSize;
        var r = _random.NextFloat();
        if (r < 0.65f)
            return CellPoint(_cells[_random.Range(0, _cells.Count)]);
        if (r < 0.8f)
        {
            var s = Game.Screen;
            var widgets = new Component[] { s.Next, s.Replay, s.Sound, s.Undo, s.NewGame, s.DialogYes, s.DialogNo };
            return ScreenPoint(widgets[_random.Range(0, widgets.Length)].Object.GetComponent<RectTransform>()!);
        }
        // Anywhere, a little past the edges too.
        return new Vector2(_random.Range(-20f, size.X + 20), _random.Range(-20f, size.Y + 20));
    }

    /// <summary>The screen point of a touch cell's centre, through the camera.</summary>
    public Vector2 CellPoint(SwipeElement cell)
    {
        var rt = cell.Object.GetComponent<RectTransform>()!;
        var world = Vector3.Transform(new Vector3(rt.LocalRect.Center, 0), rt.Canvas!.ElementToTarget(rt));
        var s = Game.Camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The screen point of a screen-space element's centre.</summary>
    public static Vector2 ScreenPoint(RectTransform rt)
    {
        var p = Vector3.Transform(new Vector3(rt.LocalRect.Center, 0), rt.Canvas!.ElementToTarget(rt));
        return new Vector2(p.X, p.Y);
    }

    private void RandomButtons()
    {
        // Next and Replay pressed from code whatever the screen shows (a hidden button ignores it),
        // but not while another scene stands in the player's game's place, where they cannot be reached.
        if (Game.Scene.Guest != null)
            return;
        if (Chance(0.01f))
            Driver.Click(Game.Screen.Next);
        if (Chance(Game.Controller.IsGameOver ? 0.05f : 0.001f))
            Driver.Click(Game.Screen.Replay);
    }

    /// <summary>Counts games (level starts); keeps nothing.</summary>
    private sealed class CountingAnalytics : IAnalytics
    {
        public int Starts;

        public void ProgressionEvent(string status, string level, string subLevel, int score)
        {
            if (status == "Start")
                Starts++;
        }

        public void DesignEvent(string eventId, string eventValue) { }
    }
}
