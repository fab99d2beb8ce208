using Game;
using Quarterturn.Game.History;
using Quarterturn.Game.Tools;
using Quarterturn.Platform;

namespace Quarterturn.Game.Services;

/// <summary>
/// Keeps the player's game: stores it in the game file after every completed turn, after Next, on
/// a new game and when the app quits (a running turn is finished first), brings a stored game that
/// has not ended back at scene start, and undoes turns from a history of the moments before each
/// turn of the current game. A new game (Replay, New game) keeps the game it ends until its own
/// first turn: an undo right after it brings that game back whole, its undo history and random
/// state included, also after a relaunch. It works from the controller's events and the screen's state only;
/// the rules never call it. A scene without a game file (the simulator, benchmarks, most tests)
/// keeps nothing and costs nothing: no history, no saves, no undo.
/// </summary>
public sealed class GameKeeper : Component
{
    public CubeController Controller = null!;
    public UIController UI = null!;
    public BackgroundController Background = null!;
    public Button Next = null!;
    public IGameFile? File;

    /// <summary>Its count of hints is kept with the game.</summary>
    public Quarterturn.Game.Scenes.HintController? Hint;

    /// <summary>Its tally of the game is kept with the game, so a resumed game stays one game.</summary>
    public Quarterturn.Game.History.HistoryTracker? History;

    /// <summary>True while the screen shows something that is not the player's game (a replay being
    /// watched): nothing is recorded or stored meanwhile.</summary>
    public Func<bool>? Away;

    private readonly List<GameMoment> _history = new();
    private bool _started;
    private bool _firstSavePending;
    private int _updatesSinceStart;
    private SavedGame? _previous;
    private bool _ending;
    private SavedGame? _parked;
    private DateOnly? _daily;
    private int? _dailySeed;

    /// <summary>The date of the game of the day being played, or null for the player's own game.</summary>
    public DateOnly? Daily => _daily;

    /// <summary>The game waiting beside the current one (the player's own during a daily game).</summary>
    public bool HasParked => _parked != null;

    /// <summary>The game on screen switched between the player's own and the game of the day.</summary>
    public event Action? DailyChanged;

    /// <summary>The replay recorder, told the seed of a game of the day (null: no replays).</summary>
    public Quarterturn.Game.Replays.ReplayRecorder? Recorder;

    // The history's change since the last save, and the writer that takes it.
    private UndoChange _change = new();
    private SaveWriter? _writer;
    private int _dropped;

    // The stored game as a worker reads and decodes it, from the moment the scene is being built.
    private Task<SavedGame?>? _reading;

    /// <summary>
    /// Starts reading the stored game of <paramref name="file"/> on a worker thread, so that a long
    /// game's decoding goes on while the scene is built and the window opens; the keeper made with
    /// it (<see cref="Reading"/>) takes the game from there at scene start.
    /// </summary>
    public static StoredGameReading StartReading(IGameFile file, Log log)
    {
        var writer = new SaveWriter(file, log);
        return new StoredGameReading(writer, Task.Run(writer.Restore));
    }

    /// <summary>The reading <see cref="StartReading"/> began for <see cref="File"/>, if any.</summary>
    public StoredGameReading? Reading;

    /// <summary>Turns that can be undone in the current game.</summary>
    public int UndoSteps => _history.Count;

    /// <summary>Whether an undo would act: a turn to take back, or the game a new game replaced.</summary>
    public bool CanUndo => _history.Count > 0 || _previous != null;

    /// <summary>The game the last new game replaced, while an undo can still bring it back.</summary>
    public bool HasPrevious => _previous != null;

    /// <summary>Whether the current game has had a turn that is not undone (a new game would lose something).</summary>
    public bool HasPlayed => _history.Count > 0;

    /// <summary>An undo brought back the moment before a turn, or the game a new game replaced (tools follow it;
    /// the game needs nothing).</summary>
    public event Action? Undone;

    /// <summary>Whether the last undo brought back the game a new game replaced (not a turn).</summary>
    public bool UndidNewGame { get; private set; }

    /// <summary>A stored game replaced the fresh one at scene start.</summary>
    public event Action? GameRestored;

    /// <summary>True when the scene began with a stored game instead of a fresh one.</summary>
    public bool Restored { get; private set; }

    protected override void Awake() => Scene.App.Quitting += OnQuitting;

    // Runs after every other component's start: the fresh game is set up, and is replaced here.
    protected override void Start()
    {
        if (File == null)
            return;
        _writer = Reading?.Writer ?? new SaveWriter(File, Scene.Log);
        _reading = Reading?.Saved;
        _writer.ProblemChanged += Scene.App.RequestFrame;
        RestoreStored();
        Controller.TurnStarted += _ =>
        {
            if (IsAway)
                return;
            Push(Capture());
            _previous = null; // the new game is under way: the one it replaced is gone
        };
        UI.GameEnding += KeepEnding;
        // A game of the day draws from its date's seed, given after the replay recorder seeds the game.
        Controller.GameStarting += () =>
        {
            if (_dailySeed is not { } seed)
                return;
            Scene.Random = new RandomSource(seed);
            Recorder?.UseSeed(seed);
        };
        Controller.TurnEnded += Save;
        Controller.GameStarted += () =>
        {
            if (IsAway)
                return;
            if (_dailySeed != null)
            {
                _dailySeed = null;
                History?.MarkDaily(DailyGame.SeedOf(_daily!.Value));
            }
            else if (_daily != null && _parked != null && !_switching)
            {
                // Replay or New game after the game of the day: the player's own game comes back.
                _ending = false;
                _previous = null;
                ComeBack();
                return;
            }
            else if (_daily != null && !_switching)
                _daily = null;
            // Only Replay and New game keep the game they end; any other restart lets it go.
            if (!_ending)
                _previous = null;
            _ending = false;
            _history.Clear();
            _change.Cleared();
            Save();
        };
        Next.AddListener(Save);
        _started = true;
        // Stored once the first frame has shown it: a game drawn at this start (the stored one had
        // ended, or there was none) and killed before it is seen must not replace what the player saw.
        _firstSavePending = true;
    }

    protected override void Update()
    {
        if (_firstSavePending && ++_updatesSinceStart >= 2)
            Save();
    }

    private void RestoreStored()
    {
        var saved = _reading != null ? _reading.GetAwaiter().GetResult() : _writer!.Restore();
        _reading = null;
        if (saved == null || saved.Ended)
        {
            // The fresh game on screen starts with no history, whatever the writer read.
            _change.Cleared();
            return;
        }
        Bring(saved, record: false);
        History?.Resume(saved.Tally);
        _previous = saved.Previous is { } p && p.Problem() == null ? p : null;
        _parked = saved.Parked is { } k && k.Problem() == null && !k.Ended ? k : null;
        _daily = ParseDate(saved.Daily);
        Restored = true;
        GameRestored?.Invoke();
    }

    // A whole game onto the screen: its moment, best before it, hints and undo history.
    private void Bring(SavedGame saved, bool record = true)
    {
        Apply(saved.Current);
        UI.BestBeforeGame = saved.BestBefore;
        if (Hint != null)
            Hint.HintsThisGame = Math.Max(0, saved.Hints);
        _history.Clear();
        _history.AddRange(saved.Undo);
        if (record)
        {
            // The writer keeps its own copy of the history: it is told of the whole new one.
            _change.Cleared();
            foreach (var m in saved.Undo)
                _change.Pushed(m);
        }
        UI.Turns = _history.Count;
    }

    // Replay or New game is about to end the game on screen: keep it whole, if there is anything to keep.
    private void KeepEnding()
    {
        if (File == null || IsAway || !_started || _switching)
            return;
        _ending = true;
        _previous =
            HasPlayed || UI.CurrentRecord > 0 ? State(new List<GameMoment>(_history), withPrevious: false) : null;
    }

    /// <summary>
    /// Brings back the moment before the last turn, or, right after a new game, the game it
    /// replaced; false when there is neither or a turn is running.
    /// </summary>
    public bool Undo()
    {
        if (Controller.IsRotate || IsAway)
            return false;
        if (_history.Count == 0)
            return _previous != null && UndoNewGame();
        var moment = _history[^1];
        _history.RemoveAt(_history.Count - 1);
        _change.Popped();
        Apply(moment);
        UI.Turns = _history.Count;
        Save();
        UndidNewGame = false;
        Undone?.Invoke();
        return true;
    }

    private bool UndoNewGame()
    {
        var previous = _previous!;
        _previous = null;
        Bring(previous);
        History?.TakeBack(previous.Tally, previous.Ended);
        if (previous.Ended)
        {
            Controller.ResumeAt(previous.Current.Target, over: true);
            UI.ShowEnded();
        }
        Save();
        UndidNewGame = true;
        Undone?.Invoke();
        return true;
    }

    // A history at its bound lets its oldest step go for each new one.
    private void Push(GameMoment moment)
    {
        _history.Add(moment);
        _change.Pushed(moment);
        if (_history.Count <= SavedGame.MaxUndoSteps)
            return;
        _history.RemoveAt(0);
        _change.Dropped();
        if (_dropped++ % 1000 == 0)
            Scene.Log.Info(
                $"Saved game: the undo history keeps the newest {SavedGame.MaxUndoSteps} turns; "
                    + $"{_dropped} older dropped in this run"
            );
    }

    /// <summary>What is on screen now, as the file keeps it.</summary>
    public GameMoment Capture() =>
        new()
        {
            Board = BoardNotation.Read(Controller),
            Pieces = CubeArrangement.Read(Controller.Generator),
            Points = UI.CurrentRecord,
            Target = Controller.CurrentTargetNumber,
            MaxNumber = UI.CurrentMaxNumber,
            Background = GameMoment.Of(Background.NextColorValue),
            Overlay = GameMoment.Of(UI.OverlayColor),
            Random = Scene.Random.State,
            Victory = UI.IsVictoryOpen,
        };

    /// <summary>The whole game as the file keeps it.</summary>
    public SavedGame Snapshot() => State(new List<GameMoment>(_history));

    private SavedGame State(List<GameMoment> undo, bool withPrevious = true) =>
        new()
        {
            Previous = withPrevious ? _previous : null,
            Parked = withPrevious ? _parked : null,
            Daily = _daily?.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture),
            Current = Capture(),
            Ended = Controller.IsGameOver,
            BestBefore = UI.BestBeforeGame,
            Undo = undo,
            Hints = Hint?.HintsThisGame ?? 0,
            Tally = History?.Tally.Copy(),
        };

    private void Apply(GameMoment m)
    {
        Controller.ResumeAt(m.Target);
        CubeArrangement.Apply(Controller.Generator, CubeArrangement.Parse(m.Pieces)!);
        var values = BoardNotation.Parse(m.Board);
        foreach (var face in BoardNotation.FaceOrder)
            for (var k = 0; k < 9; k++)
                BoardNotation.StickerAt(Controller, face, k)!.ShowValue(values[face][k]);
        UI.ResumeAt(m.Points, m.MaxNumber, GameMoment.ToColor(m.Overlay), m.Victory);
        Background.ShowColor(GameMoment.ToColor(m.Background));
        Scene.Random.State = m.Random;
    }

    /// <summary>Hands the game to its writer now (<see cref="Flush"/> waits until it is on disk).</summary>
    public void Save()
    {
        _firstSavePending = false;
        if (_writer == null || IsAway)
            return;
        var change = _change;
        _change = new UndoChange();
        _writer.Save(change, State(NoUndo));
    }

    // The writer keeps its own copy of the history and reads only the change.
    private static readonly List<GameMoment> NoUndo = new();

    /// <summary>The writer of the game file (null without one): what it wrote, for benchmarks.</summary>
    public SaveWriter? Writer => _writer;

    /// <summary>Waits until every save handed over is written.</summary>
    public void Flush() => _writer?.Flush();

    private bool IsAway => Away?.Invoke() == true;

    // A close in the middle of a turn keeps the board as that turn leaves it: the turn runs to its
    // end at once (at full speed even while the window is hidden and the clock stands still).
    private void OnQuitting()
    {
        if (!_started || File == null)
            return;
        if (Controller.IsRotate)
        {
            using (Clock.Unpaused())
                for (var i = 0; Controller.IsRotate && i < 10; i++)
                    Scene.Tick(Constraints.TIME_ROTATE);
        }
        Save();
        Flush();
    }

    private bool _switching;

    /// <summary>
    /// D: plays the game of <paramref name="today"/> (UTC), keeping the player's own game beside it,
    /// or, during the day's game, goes back to the player's own game and keeps the day's game for
    /// later the same day. The day's game starts from the date's seed, so every player gets the
    /// same first 2s and, for the same moves, the same new 2s. False while a turn runs.
    /// </summary>
    public bool SwitchDaily(DateOnly today)
    {
        if (File == null || Controller.IsRotate || IsAway || !_started)
            return false;
        if (_daily != null)
            return ComeBack();
        var own = State(new List<GameMoment>(_history), withPrevious: false);
        own.Daily = null;
        var waiting = _parked;
        _parked = own;
        _previous = null;
        if (waiting != null && waiting.Daily == Date(today))
        {
            _daily = today;
            BringWhole(waiting);
        }
        else
        {
            _daily = today;
            _dailySeed = DailyGame.SeedOf(today);
            SwitchingGames(true);
            UI.NewGame();
            SwitchingGames(false);
        }
        Save();
        DailyChanged?.Invoke();
        return true;
    }

    // Back to the player's own game, the day's game kept beside it unless it is over.
    private bool ComeBack()
    {
        var day = Controller.IsGameOver ? null : State(new List<GameMoment>(_history), withPrevious: false);
        var own = _parked;
        _parked = day;
        _daily = null;
        _previous = null;
        if (own != null)
            BringWhole(own);
        else
        {
            SwitchingGames(true);
            UI.NewGame();
            SwitchingGames(false);
        }
        Save();
        DailyChanged?.Invoke();
        return true;
    }

    // A kept game onto the screen as a relaunch brings it, with its tally.
    private void BringWhole(SavedGame saved)
    {
        Bring(saved);
        History?.Resume(saved.Tally);
        if (saved.Daily == null)
            _daily = null;
        // The panel of the game left behind (a lost game of the day) closes; an open congratulation
        // of the game brought back shows again.
        if (!saved.Current.Victory)
            UI.SetActive(false);
    }

    private void SwitchingGames(bool on)
    {
        _switching = on;
        if (History != null)
            History.Switching = on;
    }

    private static string Date(DateOnly d) =>
        d.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    private static DateOnly? ParseDate(string? text) =>
        DateOnly.TryParseExact(
            text,
            "yyyy-MM-dd",
            System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.None,
            out var d
        )
            ? d
            : null;
}

/// <summary>A stored game being read on a worker by the writer that will go on saving it.</summary>
public sealed record StoredGameReading(SaveWriter Writer, Task<SavedGame?> Saved);
