using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>Two real game windows on one data folder: neither undoes what the other saved.</summary>
[Collection(WindowCollection.Name)]
public sealed class TwoInstanceWindowTests
{
    [WindowFact]
    public void TheHigherBestAndTheOtherInstancesMuteBothSurviveInEitherOrder()
    {
        foreach (var beatFirst in new[] { true, false })
        {
            using var dir = new TempDataDir();
            dir.Seed("{\"ViewedTutorial\": 1, \"Record\": 1, \"Sound\": 1}");
            // Both start with Record 1. A's board has two 2s side by side on the Right face: a turn of
            // the Front's left column leaves them alone and they merge, beating the best with 3.
            using var a = new GameWindow(dir.Path, seed: 2, "--position", "R=2,2,0,0,0,0,0,0,0");
            using var b = new GameWindow(dir.Path, seed: 3);
            // Side by side, so each one's pointer events reach it.
            Tool.Xdotool("windowmove", "--sync", b.WindowId, "640", "0");

            // A window without focus stands still (as when the player looks elsewhere): focus the one played. Its
            // gestures wait for the game to see them, so a window that notices its focus late is still in time.
            static void Focus(GameWindow w) => Tool.Xdotool("windowfocus", "--sync", w.WindowId);
            void Beat()
            {
                Focus(a);
                a.Drag(a.Cell('F', -1, 0), 0, -80);
                Assert.Equal(3, a.NextTurn().Points);
                WaitFor(dir.Path, s => s.GetValueOrDefault("Record") == 3, "A's best never reached the file");
            }
            void Mute()
            {
                Focus(b);
                b.Click(b.Button("sound"));
                WaitFor(dir.Path, s => s.GetValueOrDefault("Sound") == 0, "B's mute never reached the file");
            }
            if (beatFirst)
            {
                Beat();
                Mute();
            }
            else
            {
                Mute();
                Beat();
            }
            a.Close();
            b.Close();

            var settings = GameWindow.ReadSettings(dir.Path);
            Assert.True(
                settings.GetValueOrDefault("Record") == 3,
                $"beat first {beatFirst}: Record {settings.GetValueOrDefault("Record")}"
            );
            Assert.True(
                settings.GetValueOrDefault("Sound") == 0,
                $"beat first {beatFirst}: Sound {settings.GetValueOrDefault("Sound")}"
            );
        }
    }

    private static void WaitFor(string dataDir, Func<Dictionary<string, int>, bool> done, string failure)
    {
        var until = DateTime.UtcNow + GameWindow.StepTimeout;
        while (!done(GameWindow.ReadSettings(dataDir)))
        {
            Assert.True(DateTime.UtcNow < until, failure);
            Thread.Sleep(20);
        }
    }
}
