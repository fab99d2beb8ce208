using System.Xml.Linq;
using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Layers;

/// <summary>The About window: a layer above the help, opened by Shift+F1 or the help's About button, closed by
/// Esc, Shift+F1, Close or a click beside it; it shows the version it was given and holds the clock.</summary>
public sealed class AboutWindowTests
{
    private const string Version = "9.8.7 (commit 0123456789ab)";

    private static GameDriver Start()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(CubeController.ViewedTutorialKey, 1);
        var driver = GameDriver.Headless(
            new GameSceneOptions
            {
                Seed = 5,
                Settings = settings,
                Log = new Log { Keep = false },
                Version = Version,
            }
        );
        driver.Tick();
        return driver;
    }

    private static void Press(GameDriver d, Key key, bool shift = false)
    {
        var keys = d.Scene.Keyboard;
        keys.SetHeld(Key.LeftShift, shift);
        keys.Tap(key);
        d.Tick();
        keys.SetHeld(Key.LeftShift, false);
    }

    private static string Open(GameDriver d) =>
        string.Join("+", d.Game.Layers.Layers.Where(l => l.IsOpen()).Select(l => l.Name));

    // Steps from the game: "S-F1" Shift+F1, "F1", "Esc", "Enter", "about" the help's About button,
    // "close" the About's Close, "beside" a click on its backdrop, "S" the statistics; then the
    // layers open.
    [Theory]
    [InlineData("S-F1", "Game+About")]
    [InlineData("S-F1 S-F1", "Game")]
    [InlineData("S-F1 Esc", "Game")]
    [InlineData("S-F1 Enter", "Game")] // the focus starts on Close
    [InlineData("S-F1 close", "Game")]
    [InlineData("S-F1 beside", "Game")]
    [InlineData("F1 about", "Game+Help+About")]
    [InlineData("F1 about Esc", "Game+Help")] // back to the help it came from
    [InlineData("F1 S-F1", "Game+Help+About")]
    [InlineData("F1 S-F1 S-F1", "Game+Help")]
    [InlineData("S Esc S-F1", "Game+About")]
    [InlineData("S S-F1", "Game+Statistics+About")]
    [InlineData("S S-F1 Esc", "Game+Statistics")]
    // F1 over the windows above the help shows the help, never opens it out of sight under them.
    [InlineData("S-F1 F1", "Game+Help")]
    [InlineData("S F1", "Game+Help")]
    [InlineData("S S-F1 F1", "Game+Help")]
    [InlineData("F1 about F1", "Game+Help")]
    public void TheAboutWindowOpensAboveTheOthersAndClosesAlone(string steps, string open)
    {
        var d = Start();
        var about = d.Game.About;
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "S-F1":
                    Press(d, Key.F1, shift: true);
                    break;
                case "F1":
                    Press(d, Key.F1);
                    break;
                case "S":
                    Press(d, Key.S);
                    break;
                case "Esc":
                    Press(d, Key.Escape);
                    break;
                case "Enter":
                    Press(d, Key.Enter);
                    break;
                case "about":
                    d.Click(d.Game.Help.AboutButton);
                    break;
                case "close":
                    d.Click(about.CloseButton);
                    break;
                case "beside":
                    d.Click(about.Backdrop);
                    break;
                default:
                    throw new ArgumentException(step);
            }
            d.Tick();
        }
        Assert.Equal(open, Open(d));
    }

    // The version as given, the licence, the font's notice and the two addresses the desktop
    // metainfo names; the game stands still behind it and the keys of the layers below wait.
    [Fact]
    public void TheWindowShowsTheVersionLicenceCreditsAndLinksAndHoldsTheGameStill()
    {
        var d = Start();
        Assert.True(d.Swipe(SwipeMove.Parse("F:U:0:0")));
        Press(d, Key.F1, shift: true);
        Assert.Same(d.Game.About.CloseButton, d.Game.Focus.Focused);
        var texts = string.Join("\n", TextsUnder(d.Game.About.Root));
        Assert.Contains("Version " + Version, texts);
        Assert.Contains("MIT License", texts);
        Assert.Contains("Raylib-cs", texts);
        Assert.Contains("Copyright (c) 2003 by Bitstream, Inc.", texts);
        var metainfo = XDocument.Load(
            Path.Combine(GameExecutable.RepoRoot, "packaging", "org.quarterturn.Quarterturn.metainfo.xml")
        );
        foreach (var type in new[] { "homepage", "bugtracker" })
        {
            var url = metainfo.Root!.Elements("url").Single(u => (string?)u.Attribute("type") == type).Value;
            Assert.StartsWith("https://", url);
            Assert.Contains(url, texts);
        }
        Assert.True(d.Scene.Clock.IsPaused);
        d.Tick(120);
        Assert.True(d.IsTurning, "the turn ran on behind the About window");
        Press(d, Key.Right);
        Assert.False(d.Game.Cursor.IsShown);
        Press(d, Key.Escape);
        Assert.False(d.Scene.Clock.IsPaused);
        d.FinishTurn();
        Assert.Equal(1, d.TurnsCompleted);
    }

    private static IEnumerable<string> TextsUnder(SceneObject o)
    {
        if (o.GetComponent<Text>() is { } text)
            yield return text.Value;
        for (var i = 0; i < o.Node.ChildCount; i++)
            foreach (var t in TextsUnder(o.Node.GetChild(i).Object))
                yield return t;
    }
}
