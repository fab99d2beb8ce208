using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Game.Tools;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Support;

/// <summary>The real game scene, headless, with fixed frame times and an in-memory store.</summary>
public sealed class GameHarness
{
    public GameHarness(int seed = 7, bool tutorialSeen = true, MemorySettingsStore? settings = null, ISocialSdk? social = null, bool dev = false)
    {
        Settings = settings ?? new MemorySettingsStore();
        if (tutorialSeen && !Settings.HasKey(CubeController.ViewedTutorialKey)) Settings.SetInt(CubeController.ViewedTutorialKey, 1);
        Log = new Log();
        Analytics = new LocalAnalytics(Log);
        Game = GameScene.Build(new GameSceneOptions { Seed = seed, Settings = Settings, Log = Log, Analytics = Analytics, Social = social, Dev = dev });
        Game.Scene.Start();
        Game.Scene.Tick(1f / 60); // a swipe's first step uses the frame time, as it does inside a frame
        Cell = Game.Scene.CreateObject("TestCell").AddComponent<SwipeElement>();
    }

    public GameScene Game { get; }
    public Scene Scene => Game.Scene;
    public CubeController Controller => Game.Controller;
    public UIController UI => Game.UI;
    public MemorySettingsStore Settings { get; }
    public LocalAnalytics Analytics { get; }
    public Log Log { get; }
    public SwipeElement Cell { get; }

    public string Board => BoardNotation.Read(Controller);

    public int[] Face(char face) => BoardNotation.Read(Controller).Split(';').First(g => g[0] == face)[2..].Split(',').Select(int.Parse).ToArray();

    /// <summary>Replaces all 54 values (faces left out are empty).</summary>
    public void Set(string position) => BoardNotation.Apply(Controller, BoardNotation.Parse(position));

    public void Swipe(SwipePanelType panel, SwipeType direction, int x, int y)
    {
        Cell.Init(x, y, panel);
        Controller.Swipe(direction, Cell);
    }

    public void Tick(float dt = 1f / 60, int frames = 1)
    {
        for (var i = 0; i < frames; i++) Scene.Tick(dt);
    }

    /// <summary>Ticks until no turn runs (and its end steps are done).</summary>
    public void FinishTurn(float dt = 1f / 60)
    {
        for (var i = 0; Controller.IsRotate && i < 10_000; i++) Scene.Tick(dt);
        Assert.False(Controller.IsRotate);
    }

    /// <summary>Ticks long enough for every sticker effect and fade to finish.</summary>
    public void Settle() => Tick(1f / 60, 90);

    public IEnumerable<string> Progression(string status) =>
        Analytics.Recorded.Where(e => e.Kind == "progression" && e.Arguments[0] == status).Select(e => e.Arguments[1]);
}
