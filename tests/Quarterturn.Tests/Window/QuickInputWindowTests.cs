using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>
/// Presses with no time between press and release (a touchpad's tap-to-click, a quick key tap)
/// reach the game every time in the real window: raylib alone reads its buttons once a frame, in
/// which such a press and release cancel out. Each is tried 20 times.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuickInputWindowTests
{
    private const string TutorialSeen = "{\"ViewedTutorial\": 1}";
    private const int Times = 20;

    private static GameWindow Open(TempDataDir dir)
    {
        dir.Seed(TutorialSeen);
        return new GameWindow(dir.Path, 5);
    }

    [WindowFact]
    public void QuickClicksOnEveryButtonAct()
    {
        using var dir = new TempDataDir();
        using var game = Open(dir);
        for (var i = 0; i < Times; i++)
        {
            game.QuickClick(game.Button("sound"));
            Assert.StartsWith(
                i % 2 == 0 ? "state: audio switch off" : "state: audio switch on",
                game.Next("state: audio switch")
            );
        }
        for (var i = 0; i < Times; i++)
        {
            game.QuickClick(game.Button("hint"));
            game.Next("state: hint ");
        }
        // Undo after each turn of a drag (held presses, as a hand drags).
        for (var i = 0; i < Times; i++)
        {
            game.Drag(game.Cell('F', 0, 0), 0, 60);
            game.Next("state: turn ");
            game.QuickClick(game.Button("undo"));
            game.Next("state: undo ");
        }
        // A game with a turn in it asks before a new game.
        game.Drag(game.Cell('F', 0, 0), 0, 60);
        game.Next("state: turn ");
        for (var i = 0; i < Times; i++)
        {
            game.QuickClick(game.Button("newgame"));
            Assert.Equal("state: dialog shown", game.Next("state: dialog"));
            game.QuickClick(game.Button("no"));
            Assert.Equal("state: dialog hidden", game.Next("state: dialog"));
        }
        for (var i = 0; i < Times; i++)
        {
            game.QuickClick(game.Button("help"));
            Assert.Equal("state: help open", game.Next("state: help"));
            game.QuickClick(game.Button("help-palette"));
            Assert.Equal(
                i % 2 == 0 ? "state: palette highcontrast" : "state: palette standard",
                game.Next("state: palette")
            );
            game.QuickClick(game.Button("help-close"));
            Assert.Equal("state: help closed", game.Next("state: help"));
        }
    }

    [WindowFact]
    public void QuickKeyTapsAct()
    {
        using var dir = new TempDataDir();
        using var game = Open(dir);
        for (var i = 0; i < Times; i++)
        {
            game.QuickKey("m");
            Assert.StartsWith(
                i % 2 == 0 ? "state: audio switch off" : "state: audio switch on",
                game.Next("state: audio switch")
            );
        }
        for (var i = 0; i < Times; i++)
        {
            game.QuickKey("h");
            game.Next("state: hint ");
        }
        // The first arrow shows the cursor; from then on each Shift+arrow turns a layer, and Ctrl+Z takes it back.
        game.QuickKey("Right");
        game.Next("state: cursor F 0 0");
        for (var i = 0; i < Times; i++)
        {
            game.QuickKey(i % 2 == 0 ? "shift+Up" : "shift+Left");
            game.Next("state: turn ");
            game.QuickKey("ctrl+z");
            game.Next("state: undo ");
        }
    }
}
