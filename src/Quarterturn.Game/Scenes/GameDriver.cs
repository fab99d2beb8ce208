using Game;
using Quarterturn.Game.Tools;
using Quarterturn.Platform;

namespace Quarterturn.Game.Scenes;

/// <summary>
/// Drives a game scene from code, the way tools and tests play: swipes go through the real touch
/// cells into the same entry point a drag uses, turns are finished by ticking fixed frames, and
/// buttons are pressed as a click presses them. Counts what the game reports through its events.
/// </summary>
public sealed class GameDriver
{
    private readonly SwipeElement?[] _cells = new SwipeElement?[2 * 9];
    private SwipeElement? _otherPanelCell;

    /// <summary>Builds the game scene headless, starts it and ticks one frame, so that the first
    /// swipe's first step sees a frame time as it does inside a window frame.</summary>
    public static GameDriver Headless(GameSceneOptions options, float frameSeconds = 1f / 60)
    {
        var driver = new GameDriver(GameScene.Build(options), frameSeconds);
        driver.Scene.Start();
        driver.Scene.Tick(frameSeconds);
        return driver;
    }

    /// <summary>Drives <paramref name="game"/>, which may be started already or later.</summary>
    public GameDriver(GameScene game, float frameSeconds = 1f / 60)
    {
        Game = game;
        FrameSeconds = frameSeconds;
        var c = game.Controller;
        c.TurnStarted += _ => TurnsStarted++;
        c.TurnEnded += () => TurnsCompleted++;
        c.Merged += (_, _) => Merges++;
        c.NumberPlaced += s =>
        {
            NumbersPlaced++;
            LastPlaced = s;
        };
        c.TargetReached += _ => Victories++;
        c.GameEnded += () => GamesEnded++;
        c.WholePassEnded += (passes, merged) =>
        {
            LastPasses = passes;
            LastPassMerged = merged;
        };
    }

    public GameScene Game { get; }
    public Scene Scene => Game.Scene;
    public CubeController Controller => Game.Controller;
    public UIController UI => Game.UI;

    /// <summary>The frame time <see cref="Tick(int)"/> and <see cref="FinishTurn"/> use.</summary>
    public float FrameSeconds { get; set; }

    public int TurnsStarted { get; private set; }
    public int TurnsCompleted { get; private set; }
    public int Merges { get; private set; }
    public int NumbersPlaced { get; private set; }
    public int Victories { get; private set; }
    public int GamesEnded { get; private set; }
    public Sticker? LastPlaced { get; private set; }

    /// <summary>How many passes the last whole-cube pass ran, and whether its last pass merged.</summary>
    public int LastPasses { get; private set; }
    public bool LastPassMerged { get; private set; }

    public string Board => BoardNotation.Read(Controller);
    public int Points => UI.CurrentRecord;
    public int Target => Controller.CurrentTargetNumber;
    public bool IsGameOver => Controller.IsGameOver;
    public bool IsTurning => Controller.IsRotate;

    /// <summary>Replaces all 54 values (faces left out are empty).</summary>
    public void SetBoard(string position) => BoardNotation.Apply(Controller, BoardNotation.Parse(position));

    /// <summary>Swipes the touch cell of the move's panel, column and row; true when a turn started.</summary>
    public bool Swipe(SwipeMove move)
    {
        using var current = Scene.MakeCurrent();
        var before = TurnsStarted;
        Controller.Swipe(move.Direction, CellFor(move));
        return TurnsStarted > before;
    }

    /// <summary>Ticks until no turn runs and its end steps are done; returns the frames ticked.</summary>
    public int FinishTurn(int maxFrames = 100_000)
    {
        var frames = 0;
        for (; Controller.IsRotate && frames < maxFrames; frames++)
            Scene.Tick(FrameSeconds);
        return frames;
    }

    /// <summary>Swipes, then finishes the turn; true when the swipe was accepted.</summary>
    public bool Play(SwipeMove move)
    {
        var accepted = Swipe(move);
        FinishTurn();
        return accepted;
    }

    public void Tick(int frames = 1) => Tick(FrameSeconds, frames);

    public void Tick(float seconds, int frames)
    {
        for (var i = 0; i < frames; i++)
            Scene.Tick(seconds);
    }

    /// <summary>Presses a button as a click on it would.</summary>
    public void Click(Button button)
    {
        using var current = Scene.MakeCurrent();
        button.Click();
    }

    /// <summary>
    /// The real touch cell for a Front or Right move. The other panels have no cells on screen
    /// (their swipes turn nothing); one cell of the driver's own stands for them, so that they
    /// still meet the rules' checks in the order a swipe meets them.
    /// </summary>
    private SwipeElement CellFor(SwipeMove move)
    {
        if (move.Panel is SwipePanelType.Front or SwipePanelType.Right)
        {
            var index = (move.Panel == SwipePanelType.Front ? 0 : 9) + (move.X + 1) * 3 + (move.Y + 1);
            if (_cells[index] is { } cached && !cached.IsDestroyed)
                return cached;
            var panel = move.Panel == SwipePanelType.Front ? Game.FrontPanel : Game.RightPanel;
            var container = panel._transformSwipePanel;
            for (var i = 0; i < container.ChildCount; i++)
                if (
                    container.GetChild(i).Object.GetComponent<SwipeElement>() is { } cell
                    && cell.CoordinateX == move.X
                    && cell.CoordinateY == move.Y
                    && cell.TypeThisPanel == move.Panel
                )
                    return _cells[index] = cell;
            throw new InvalidOperationException($"no touch cell for {move} (has the scene started?)");
        }
        _otherPanelCell ??= Scene.CreateObject("OtherPanelCell").AddComponent<SwipeElement>();
        _otherPanelCell.Init(move.X, move.Y, move.Panel);
        return _otherPanelCell;
    }
}
