using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Game.Services;
using Quarterturn.Game.Tools;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Support;

/// <summary>The real game scene through the headless driver, with fixed frame times and an in-memory store.</summary>
public sealed class GameHarness
{
    public GameHarness(
        int seed = 7,
        bool tutorialSeen = true,
        MemorySettingsStore? settings = null,
        ISocialSdk? social = null,
        bool dev = false,
        IGameFile? gameFile = null,
        string? historyFolder = null,
        string? replayFolder = null
    )
    {
        Settings = settings ?? new MemorySettingsStore();
        if (tutorialSeen && !Settings.HasKey(CubeController.ViewedTutorialKey))
            Settings.SetInt(CubeController.ViewedTutorialKey, 1);
        Log = new Log();
        Analytics = new LocalAnalytics(Log);
        Driver = GameDriver.Headless(
            new GameSceneOptions
            {
                Seed = seed,
                Settings = Settings,
                Log = Log,
                Analytics = Analytics,
                Social = social,
                Dev = dev,
                GameFile = gameFile,
                HistoryFolder = historyFolder,
                ReplayFolder = replayFolder,
                RecordReplays = replayFolder != null,
            }
        );
    }

    public GameDriver Driver { get; }
    public GameScene Game => Driver.Game;
    public Scene Scene => Game.Scene;
    public CubeController Controller => Game.Controller;
    public UIController UI => Game.UI;
    public GameKeeper Keeper => Game.Keeper;
    public MemorySettingsStore Settings { get; }
    public LocalAnalytics Analytics { get; }
    public Log Log { get; }

    public string Board => Driver.Board;

    public int[] Face(char face) =>
        Driver.Board.Split(';').First(g => g[0] == face)[2..].Split(',').Select(int.Parse).ToArray();

    /// <summary>Replaces all 54 values (faces left out are empty).</summary>
    public void Set(string position) => Driver.SetBoard(position);

    /// <summary>Starts a swipe on the touch cell (the turn then runs as frames are ticked).</summary>
    public void Swipe(SwipePanelType panel, SwipeType direction, int x, int y) =>
        Driver.Swipe(new SwipeMove(panel, direction, x, y));

    /// <summary>Plays a move in sim's notation (<c>F:U:0:-1</c>) to the end of its turn; true when accepted.</summary>
    public bool Play(string move) => Driver.Play(SwipeMove.Parse(move));

    public void Tick(float dt = 1f / 60, int frames = 1) => Driver.Tick(dt, frames);

    /// <summary>Ticks until no turn runs (and its end steps are done).</summary>
    public void FinishTurn(float dt = 1f / 60)
    {
        Driver.FrameSeconds = dt;
        Driver.FinishTurn(10_000);
        Assert.False(Controller.IsRotate);
    }

    /// <summary>Ticks long enough for every sticker effect and fade to finish.</summary>
    public void Settle() => Tick(1f / 60, 90);

    public IEnumerable<string> Progression(string status) =>
        Analytics.Recorded.Where(e => e.Kind == "progression" && e.Arguments[0] == status).Select(e => e.Arguments[1]);
}
