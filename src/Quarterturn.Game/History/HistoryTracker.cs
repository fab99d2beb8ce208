using Game;
using Quarterturn.Game.Replays;
using Quarterturn.Game.Scenes;
using Quarterturn.Game.Tools;
using Quarterturn.Platform;

namespace Quarterturn.Game.History;

/// <summary>
/// Follows the player's game and appends it to the history when it ends: by Game Over, or by
/// Replay or New game after at least one turn. A game ended by Replay or New game is written at
/// the first turn of the next one (or when the app quits), since until then an undo can bring it
/// back. Seconds count scaled game time, which stands still while the window is hidden or the help
/// is open. Nothing is counted while the screen shows something that is not the player's game.
/// </summary>
public sealed class HistoryTracker : Component
{
    public CubeController Controller = null!;
    public UIController UI = null!;
    public HintController? Hint;
    public ReplayRecorder? Recorder;
    public HistoryFile? File;

    /// <summary>True while the screen shows something that is not the player's game.</summary>
    public Func<bool>? Away;

    /// <summary>The moment a record is stamped with (tests fix it).</summary>
    public Func<DateTime> Now = () => DateTime.UtcNow;

    private GameTally _tally = new();
    private GameRecord? _ended;
    private GameEnd _nextEnd = GameEnd.NewGame;
    private bool _recordedOver;
    private bool _overPending;

    /// <summary>The game being played, as the saved game keeps it.</summary>
    public GameTally Tally => _tally;

    /// <summary>Records appended (tests and tools follow it).</summary>
    public event Action<GameRecord>? Recorded;

    protected override void Awake()
    {
        Controller.GameStarting += OnGameStarting;
        Controller.GameStarted += OnGameStarted;
        Controller.TurnStarted += _ => OnTurnStarted();
        Controller.TurnEnded += OnTurnEnded;
        Controller.TargetReached += _ =>
        {
            if (!IsAway)
                _tally.Targets++;
        };
        // The last turn's end steps end the game before the turn's end is announced: the record
        // waits for it (or for the next frame, when a game ends without a turn).
        Controller.GameEnded += () => _overPending = !IsAway;
        UI.ReplayPressed += () => _nextEnd = GameEnd.Replay;
        if (Hint != null)
            Hint.HintShown += _ =>
            {
                if (!IsAway)
                    _tally.Hints++;
            };
        Scene.App.Quitting += Flush;
    }

    /// <summary>A stored game came back: its tally continues.</summary>
    public void Resume(GameTally? tally)
    {
        if (tally != null)
            _tally = tally.Copy();
    }

    /// <summary>
    /// An undo brought back the game a new game replaced: the record of its end is not written
    /// (it did not end), and its tally continues.
    /// </summary>
    public void TakeBack(GameTally? tally, bool over)
    {
        if (IsAway)
            return;
        _ended = null;
        _tally = tally?.Copy() ?? new GameTally();
        _recordedOver = over;
        _overPending = false;
    }

    /// <summary>An undo took a turn back.</summary>
    public void CountUndo()
    {
        if (IsAway)
            return;
        _tally.Undos++;
        _tally.Score = UI.CurrentRecord;
        _recordedOver = false;
    }

    /// <summary>The game now being played is the day's game.</summary>
    public void MarkDaily(int seed)
    {
        _tally.Daily = true;
        _tally.Seed = seed;
    }

    protected override void Update()
    {
        if (_overPending)
            RecordGameOver();
        if (!IsAway)
            _tally.Seconds += Clock.DeltaTime;
    }

    private bool IsAway => Away?.Invoke() == true;

    /// <summary>True while the keeper puts the game aside for another (the game of the day): the game
    /// on screen does not end, it waits, its tally kept with it.</summary>
    public bool Switching { get; set; }

    private void OnGameStarting()
    {
        if (IsAway || Switching)
            return;
        if (!_recordedOver && _tally.Turns > 0)
            _ended = RecordOf(_nextEnd);
        _nextEnd = GameEnd.NewGame;
    }

    private void OnGameStarted()
    {
        if (IsAway)
            return;
        _tally = new GameTally { Seed = Recorder?.CurrentSeed ?? 0 };
        _recordedOver = _overPending = false;
    }

    private void OnTurnStarted()
    {
        if (!IsAway)
            Flush();
    }

    // Subscribed after the replay recorder, so a game that ends here already has its replay file.
    private void OnTurnEnded()
    {
        if (IsAway)
            return;
        _tally.Turns++;
        _tally.Score = UI.CurrentRecord;
        _tally.Highest = Math.Max(_tally.Highest, UI.CurrentMaxNumber);
        if (Controller.IsGameOver)
            RecordGameOver();
    }

    private void RecordGameOver()
    {
        _overPending = false;
        if (_recordedOver)
            return;
        _recordedOver = true;
        _tally.Score = UI.CurrentRecord;
        var replay = Recorder?.LastSavedPath is { } path ? Path.GetFileName(path) : null;
        Append(RecordOf(GameEnd.GameOver) with { Replay = replay });
    }

    private GameRecord RecordOf(GameEnd end) =>
        new()
        {
            Time = Now(),
            Seed = _tally.Seed,
            Daily = _tally.Daily,
            Score = _tally.Score,
            Highest = Math.Max(_tally.Highest, HighestOnTheCube()),
            Targets = _tally.Targets,
            Turns = _tally.Turns,
            Seconds = _tally.Seconds,
            Undos = _tally.Undos,
            Hints = _tally.Hints,
            End = end,
        };

    // Read once a game, when it ends; the shown maximum follows merges only, not a board set by a tool.
    private int HighestOnTheCube()
    {
        var highest = 0;
        foreach (var face in BoardNotation.Parse(BoardNotation.Read(Controller)).Values)
            highest = Math.Max(highest, face.Max());
        return highest;
    }

    /// <summary>Writes the game that Replay or New game ended, now that it cannot come back.</summary>
    public void Flush()
    {
        if (_ended is not { } ended)
            return;
        _ended = null;
        Append(ended);
    }

    private void Append(GameRecord record)
    {
        File?.Append(record);
        Recorded?.Invoke(record);
    }
}
