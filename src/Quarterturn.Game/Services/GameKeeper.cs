using Game;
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

    // The history's change since the last save, and the writer that takes it.
    private UndoChange _change = new();
    private SaveWriter? _writer;
    private int _dropped;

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
        _writer = new SaveWriter(File, Scene.Log);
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
        Controller.TurnEnded += Save;
        Controller.GameStarted += () =>
        {
            if (IsAway)
                return;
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
        var saved = _writer!.Restore();
        if (saved == null || saved.Ended)
        {
            // The fresh game on screen starts with no history, whatever the writer read.
            _change.Cleared();
            return;
        }
        Bring(saved, record: false);
        History?.Resume(saved.Tally);
        _previous = saved.Previous is { } p && p.Problem() == null ? p : null;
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
        if (File == null || IsAway || !_started)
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
}
