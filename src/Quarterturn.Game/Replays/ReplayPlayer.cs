using Game;
using Quarterturn.Game.Localization;
using Quarterturn.Game.Scenes;
using Quarterturn.Game.Search;
using Quarterturn.Platform;

namespace Quarterturn.Game.Replays;

/// <summary>
/// Plays a <see cref="ReplayFile"/> back in a scene of its own (<see cref="WatchScene"/>): the
/// game is started again from the file's seed (and position), and its swipes go through the same
/// touch cells a drag uses, one after each turn and a pause. Space pauses and plays on, → plays
/// one swipe, + and − change the speed (1× to 16×, the turns too), Esc or "Back to my game"
/// leaves. The touch panels are off, so nothing but the file moves the board.
/// </summary>
public sealed class ReplayPlayer : Component
{
    /// <summary>Seconds between the end of one turn and the next swipe, at 1×.</summary>
    public const float Pause = 0.35f;

    public const int MinSpeed = 1,
        MaxSpeed = 16;

    public GameScene Game = null!;
    public Text Caption = null!;

    private ReplayFile? _file;
    private GameDriver _driver = null!;
    private int _next;
    private float _wait;
    private bool _stepAsked;
    private (int Next, bool Paused, int Speed, bool Ended) _shown = (-1, false, 0, false);

    public bool IsPlaying => _file != null && !HasEnded;
    public bool IsPaused { get; private set; }

    /// <summary>The last swipe's turn has ended; the final board stays until the player leaves.</summary>
    public bool HasEnded { get; private set; }

    /// <summary>How many times the speed of play: 1, 2, 4, 8 or 16.</summary>
    public int Speed { get; private set; } = MinSpeed;

    /// <summary>Swipes played so far.</summary>
    public int Played => _next;

    /// <summary>The file being played, or null before <see cref="Begin"/>.</summary>
    public ReplayFile? File => _file;

    /// <summary>Raised when the last swipe's turn has ended.</summary>
    public event Action? Finished;

    protected override bool IsAnimating => IsPlaying && !IsPaused;

    /// <summary>Space: pauses or plays on.</summary>
    public void TogglePause() => IsPaused = !IsPaused;

    /// <summary>→: plays one swipe now (and stays paused when paused).</summary>
    public void Step() => _stepAsked = true;

    /// <summary>+: twice as fast, up to 16×.</summary>
    public void Faster() => SetSpeed(Speed * 2);

    /// <summary>−: half as fast, down to 1×.</summary>
    public void Slower() => SetSpeed(Speed / 2);

    private void SetSpeed(int speed)
    {
        Speed = Math.Clamp(speed, MinSpeed, MaxSpeed);
        // Playback speed of this scene's own clock, turns and effects alike (this scene is not the
        // player's game, and nothing else here sets it).
        Clock.TimeScale = Speed;
    }

    /// <summary>Starts the file's game afresh in this scene and begins playing it.</summary>
    public void Begin(ReplayFile file)
    {
        _file = file;
        _next = 0;
        _wait = Pause;
        HasEnded = false;
        IsPaused = false;
        SetSpeed(MinSpeed);
        Scene.Random = new RandomSource(file.Seed);
        Game.Controller.Restart();
        _driver ??= new GameDriver(Game);
        if (file.Position != null)
            _driver.SetBoard(file.Position);
        Game.FrontPanel.Object.SetActive(false);
        Game.RightPanel.Object.SetActive(false);
        Caption.Object.SetActive(true);
        _shown = (-1, false, 0, false);
        ShowCaption();
    }

    protected override void Update()
    {
        if (_file == null)
            return;
        var step = _stepAsked;
        _stepAsked = false;
        ShowCaption();
        if (HasEnded || Game.Controller.IsRotate)
            return;
        if (_next >= _file.Moves.Count)
        {
            End();
            return;
        }
        if (IsPaused && !step)
            return;
        _wait -= Clock.DeltaTime;
        if (!step && _wait > 0)
            return;
        _driver.Swipe(_file.Moves[_next++].Swipe);
        _wait = Pause;
    }

    private void ShowCaption()
    {
        var state = (_next, IsPaused, Speed, HasEnded);
        if (_shown == state)
            return;
        _shown = state;
        GameTexts
            .Of(Scene)!
            .Say(
                Caption,
                HasEnded ? nameof(Strings.ReplayEnded)
                    : IsPaused ? nameof(Strings.ReplayPaused)
                    : nameof(Strings.ReplayPlaying),
                NumberText.Of(_next),
                NumberText.Of(_file!.Moves.Count),
                NumberText.Of(Speed)
            );
    }

    private void End()
    {
        HasEnded = true;
        ShowCaption();
        Finished?.Invoke();
    }
}
