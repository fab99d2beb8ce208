using System.Numerics;
using Game;
using Quarterturn.Game.Input;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Layers;

/// <summary>Which layer gets which key and click, with which layers open.</summary>
public class LayerStackTests
{
    // Opens the layers named in `open` (bottom first): "end" Game Over panel, "won" congratulation,
    // "ask" new-game question, "help". The game has had one turn, so the question asks.
    private static GameHarness Open(string open)
    {
        var h = new GameHarness(seed: 11, gameFile: new Quarterturn.Game.Services.MemoryGameFile());
        Assert.True(h.Play("F:U:0:0"));
        foreach (var name in open.Split('+', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (name)
            {
                case "end":
                    h.Controller.GameOver();
                    break;
                case "won":
                    h.UI.ShowVictorious(16);
                    h.Tick(1f / 60, 90);
                    break;
                case "ask":
                    h.Driver.Click(h.Game.Screen.NewGame);
                    Assert.True(h.Game.Screen.Dialog.IsOpen);
                    break;
                case "help":
                    h.Game.Help.Open();
                    break;
                default:
                    throw new ArgumentException(name);
            }
            h.Tick();
        }
        return h;
    }

    private static void Press(GameHarness h, Key key, bool ctrl = false, bool shift = false)
    {
        var keys = h.Scene.Keyboard;
        keys.SetHeld(Key.LeftControl, ctrl);
        keys.SetHeld(Key.LeftShift, shift);
        keys.Tap(key);
        h.Tick();
        keys.SetHeld(Key.LeftControl, false);
        keys.SetHeld(Key.LeftShift, false);
    }

    private static string OpenNames(GameHarness h) =>
        string.Join("+", h.Game.Layers.Layers.Where(l => l.IsOpen()).Select(l => l.Name));

    // Key pressed with these layers open → the layer that took it and its action ("-": nobody),
    // then the layers open afterwards.
    [Theory]
    [InlineData("", "Right", "Game:MoveCursor", "Game")]
    [InlineData("", "Ctrl+N", "Game:NewGame", "Game+Question")]
    [InlineData("", "Enter", "-", "Game")]
    [InlineData("", "F1", "Game:Help", "Game+Help")]
    [InlineData("ask", "Enter", "Question:Press", "Game")] // Yes: a new game
    [InlineData("ask", "Escape", "Question:Close", "Game")] // No
    [InlineData("ask", "Shift+Up", "-", "Game+Question")]
    [InlineData("ask", "Ctrl+Z", "-", "Game+Question")]
    [InlineData("ask", "H", "-", "Game+Question")]
    [InlineData("ask", "F1", "Question:Help", "Game+Question+Help")]
    [InlineData("ask+help", "Enter", "Help:Press", "Game+Question")] // Close, not the hidden Yes
    [InlineData("ask+help", "Escape", "Help:Close", "Game+Question")] // closes the help, not No
    [InlineData("ask+help", "Tab", "Help:FocusNext", "Game+Question+Help")]
    [InlineData("ask+help", "F1", "Help:Help", "Game+Question")]
    [InlineData("help", "Ctrl+N", "-", "Game+Help")]
    [InlineData("help", "Right", "-", "Game+Help")] // Close has the focus: no slider to step
    [InlineData("end", "Enter", "EndPanel:Press", "Game")] // Replay
    [InlineData("end", "Escape", "EndPanel:Close", "Game+EndPanel")] // nothing to close
    [InlineData("end", "Ctrl+Z", "EndPanel:Undo", "Game")]
    [InlineData("end", "Ctrl+N", "EndPanel:NewGame", "Game")] // nothing to lose: at once
    [InlineData("won", "Ctrl+N", "EndPanel:NewGame", "Game+EndPanel+Question")]
    [InlineData("won", "Escape", "EndPanel:Close", "Game")] // Next
    [InlineData("won", "Shift+Up", "-", "Game+EndPanel")]
    [InlineData("end+help", "Enter", "Help:Press", "Game+EndPanel")]
    [InlineData("end+help", "Ctrl+Z", "-", "Game+EndPanel+Help")]
    public void AKeyGoesToTheTopLayerOnly(string open, string key, string expected, string after)
    {
        var h = Open(open);
        var taken = new List<string>();
        h.Game.Layers.Acted += (layer, action) => taken.Add(layer.Name + ":" + action);
        var parts = key.Split('+');
        Press(h, Enum.Parse<Key>(parts[^1]), ctrl: parts.Contains("Ctrl"), shift: parts.Contains("Shift"));
        Assert.Equal(expected, taken.Count == 0 ? "-" : string.Join(",", taken));
        Assert.Equal(after, OpenNames(h));
    }

    private static Vector2 CentreOf(Component c)
    {
        var rt = c.Object.GetComponent<RectTransform>()!;
        var p = Vector3.Transform(new Vector3(rt.LocalRect.Center, 0), rt.Canvas!.ElementToTarget(rt));
        return new Vector2(p.X, p.Y);
    }

    private static void Click(GameHarness h, Vector2 at)
    {
        h.Scene.Pointer.Set(at, true);
        h.Tick();
        h.Scene.Pointer.Set(at, false);
        h.Tick();
    }

    private static void Drag(GameHarness h, Vector2 from, Vector2 by)
    {
        h.Scene.Pointer.Set(from, true);
        h.Tick();
        for (var i = 1; i <= 6; i++)
        {
            h.Scene.Pointer.Set(from + by * i / 6, true);
            h.Tick();
        }
        h.Scene.Pointer.Set(from + by, false);
        h.Tick();
    }

    // Under a panel, a question or the help the game's own controls cannot be reached: the
    // toolbar's New game, the "?" and a drag on the cube do nothing; with nothing open they work.
    [Theory]
    [InlineData("", true)]
    [InlineData("end", false)]
    [InlineData("won", false)]
    [InlineData("ask", false)]
    [InlineData("help", false)]
    [InlineData("ask+help", false)]
    public void ThePointerReachesTheTopLayerOnly(string open, bool reachesTheGame)
    {
        var h = Open(open);
        var before = OpenNames(h);
        var started = h.Driver.TurnsStarted;
        var front = h.Game.Camera.WorldToScreen(h.Game.CubeParent.TransformPoint(new Vector3(0, 0, -1.5f)));
        Drag(h, new Vector2(front.X, front.Y), new Vector2(0, 80));
        h.FinishTurn();
        Assert.Equal(reachesTheGame ? started + 1 : started, h.Driver.TurnsStarted);

        var asked = 0;
        h.Game.Screen.Dialog.Started += () => asked++;
        var opened = false;
        h.Game.Help.OpenButton.AddListener(() => opened = true);
        Click(h, CentreOf(h.Game.Help.OpenButton));
        Assert.Equal(reachesTheGame, opened);
        if (reachesTheGame)
            return;
        // On the help that click lands on the help (its panel or its backdrop, which closes it).
        Click(h, CentreOf(h.Game.Screen.NewGame));
        Assert.Equal(0, asked);
        if (!open.EndsWith("help"))
            Assert.Equal(before, OpenNames(h));
    }

    // Tab and Enter reach only the top layer's buttons: the question's Yes stays unpressed under the help
    // however often Tab goes round.
    [Fact]
    public void TabUnderTheHelpNeverReachesTheQuestionsButtons()
    {
        var h = Open("ask+help");
        var board = h.Board;
        var controls = h.Game.ScreenLayers.Help!.Controls;
        for (var i = 0; i < 2 * controls.Length; i++)
        {
            Press(h, Key.Tab);
            Assert.Contains(h.Game.Focus.Focused, controls);
            Assert.Same(h.Game.Focus.Focused!.Node, h.Game.Focus.Ring.Node.Parent);
        }
        Press(h, Key.Escape);
        Assert.Same(h.Game.Screen.DialogYes, h.Game.Focus.Focused);
        Assert.Equal(board, h.Board);
    }

    // A player's row names its text in the catalogue (the help shows it); a development row has none.
    [Fact]
    public void EveryBindingNamesKeysAndItsTextAndNoChordActsTwiceInOneScope()
    {
        var english = Quarterturn.Game.Localization.TextCatalogue.Entries(
            Quarterturn.Game.Localization.Language.English
        );
        foreach (var b in KeyTable.All)
        {
            Assert.NotEmpty(b.Keys);
            if (b.Dev)
                Assert.Null(b.TextId);
            else
                Assert.True(b.TextId != null && english.ContainsKey(b.TextId), $"{b.Action} has no text");
        }
        var clashes = KeyTable
            .All.SelectMany(b => b.Keys.Select(k => (b.Scope, b.Dev, k)))
            .GroupBy(x => x)
            .Where(g => g.Count() > 1)
            .Select(g => g.Key.ToString());
        Assert.Empty(clashes);
    }
}
