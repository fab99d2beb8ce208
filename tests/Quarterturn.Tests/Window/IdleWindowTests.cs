using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>A still window stops drawing and waits for input; input and animation bring it back at once.</summary>
[Collection(WindowCollection.Name)]
public sealed class IdleWindowTests
{
    [WindowFact]
    public void ADragAfterFiveIdleSecondsTurnsTheLayer()
    {
        using var dir = new TempDataDir();
        dir.Seed("{\"ViewedTutorial\": 1}");
        using var game = new GameWindow(dir.Path, seed: 4);
        game.Next("input: idle");
        Thread.Sleep(TimeSpan.FromSeconds(5)); // the situation under test: five seconds asleep, not a wait for an event

        game.Drag(game.Cell('F', -1, 0), 0, -80);
        Assert.StartsWith("input: drag start up", game.Next("input: drag start"));
        Assert.Equal(1, game.NextTurn().Turn);
        // Still again once the turn and its effects are over.
        game.Next("input: idle");
        game.Close();
    }

    [WindowFact]
    public void TheTutorialHandKeepsTheWindowDrawing()
    {
        using var dir = new TempDataDir();
        using var game = new GameWindow(dir.Path, seed: 4);
        Assert.Equal("state: tutorial up", game.Next("state: tutorial"));
        game.AssertNone("input: idle", TimeSpan.FromSeconds(3), "the window went idle while the tutorial hand moves");
        var first = game.Screenshot(Path.Combine(dir.Path, "a.png"));
        Assert.True(game.WaitForGameTime(TimeSpan.FromSeconds(0.3)), "the window went idle while the hand moves");
        var second = game.Screenshot(Path.Combine(dir.Path, "b.png"));
        Assert.True(Differs(first, second), "the window showed the same picture twice: the hand did not move");
        game.Close();
    }

    private static bool Differs(PngImage a, PngImage b)
    {
        for (var y = 0; y < a.Height; y += 2)
        for (var x = 0; x < a.Width; x += 2)
            if (a[x, y] != b[x, y])
                return true;
        return false;
    }
}
