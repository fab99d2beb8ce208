using Game;
using Quarterturn.Game.Localization;
using Quarterturn.Game.Scenes;
using Quarterturn.Game.Search;
using Quarterturn.Platform;

namespace Quarterturn.Game.Replays;

/// <summary>
/// Plays a <see cref="ReplayFile"/> back in the game scene at the speed of play: the game is
/// started again from the file's seed (and position), and its swipes go through the same touch
/// cells a drag uses, one after each turn and a pause. Space pauses and resumes, → plays one swipe
/// (paused), + halves the pause. The touch panels are off meanwhile, so a drag cannot change the
/// game being shown, and the recorder records nothing.
/// </summary>
public sealed class ReplayPlayer : Component
{
    /// <summary>Seconds between the end of one turn and the next swipe, at normal speed.</summary>
    public const float Pause = 0.35f;
    private const float ShortestPause = 0.02f;

    public GameScene Game = null!;
    public Text Caption = null!;

    /// <summary>The end panel's "Watch replay": shown once a recorded game is over.</summary>
    public Button Watch = null!;

    private ReplayFile? _file;
    private GameDriver _driver = null!;
    private int _next;
    private float _wait;
    private float _pause = Pause;
    private (int Next, bool Paused) _shown = (-1, false);
    private bool _stepAsked;

    /// <summary>Space: pauses or plays on.</summary>
    public void TogglePause() => IsPaused = !IsPaused;

    /// <summary>→: plays one swipe (and stays paused when paused).</summary>
    public void Step() => _stepAsked = true;

    /// <summary>+: halves the pause between swipes.</summary>
    public void Faster() => _pause = MathF.Max(ShortestPause, _pause / 2);

    /// <summary>−: doubles the pause between swipes, back to the speed of play at most.</summary>
    public void Slower() => _pause = MathF.Min(Pause, _pause * 2);

    public bool IsPlaying => _file != null;
    public bool IsPaused { get; private set; }

    /// <summary>Swipes played so far.</summary>
    public int Played => _next;

    /// <summary>Raised when the last swipe's turn has ended.</summary>
    public event Action? Finished;

    protected override bool IsAnimating => IsPlaying && !IsPaused;

    protected override void Start()
    {
        Watch.Object.SetActive(false);
        Watch.AddListener(() =>
        {
            if (Game.Recorder?.LastFinished is { } last)
                Begin(last);
        });
        Game.Controller.GameStarted += () => Watch.Object.SetActive(false);
        Game.Controller.TurnEnded += () =>
            Watch.Object.SetActive(Game.Controller.IsGameOver && !IsPlaying && Game.Recorder?.LastFinished != null);
    }

    /// <summary>Starts the file's game afresh and begins playing it.</summary>
    public void Begin(ReplayFile file)
    {
        _file = file;
        _next = 0;
        _pause = Pause;
        _wait = Pause;
        IsPaused = false;
        if (Game.Recorder != null)
            Game.Recorder.Suspended = true;
        Game.UI.ResetPoints();
        Game.UI.SetActive(false);
        Scene.Random = new RandomSource(file.Seed);
        Game.Controller.Restart();
        _driver ??= new GameDriver(Game);
        if (file.Position != null)
            _driver.SetBoard(file.Position);
        Game.FrontPanel.Object.SetActive(false);
        Game.RightPanel.Object.SetActive(false);
        Game.Screen.HintButton.Object.SetActive(false);
        Caption.Object.SetActive(true);
        _shown = (-1, false);
        ShowCaption();
    }

    protected override void Update()
    {
        if (_file == null)
            return;
        var step = _stepAsked;
        _stepAsked = false;
        ShowCaption();
        if (Game.Controller.IsRotate)
            return;
        if (_next >= _file.Moves.Count)
        {
            End();
            return;
        }
        if (IsPaused && !step)
            return;
        _wait -= Clock.UnscaledDeltaTime;
        if (!step && _wait > 0)
            return;
        _driver.Swipe(_file.Moves[_next++].Swipe);
        _wait = _pause;
    }

    private void ShowCaption()
    {
        if (_shown == (_next, IsPaused))
            return;
        _shown = (_next, IsPaused);
        GameTexts
            .Of(Scene)!
            .Say(
                Caption,
                IsPaused ? nameof(Strings.ReplayPaused) : nameof(Strings.ReplayPlaying),
                NumberText.Of(_next),
                NumberText.Of(_file!.Moves.Count)
            );
    }

    private void End()
    {
        _file = null;
        if (Game.Recorder != null)
            Game.Recorder.Suspended = false;
        Game.FrontPanel.Object.SetActive(true);
        Game.RightPanel.Object.SetActive(true);
        Game.Screen.HintButton.Object.SetActive(true);
        Caption.Object.SetActive(false);
        Watch.Object.SetActive(Game.Controller.IsGameOver && Game.Recorder?.LastFinished != null);
        Finished?.Invoke();
    }
}
