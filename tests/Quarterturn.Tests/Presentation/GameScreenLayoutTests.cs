using System.Numerics;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Presentation;

/// <summary>Where the game screen's parts land in a portrait window: nothing the player must read is covered.</summary>
public sealed class GameScreenLayoutTests
{
    /// <summary>An element's rectangle in screen pixels (y up): its lower-left and upper-right corners.</summary>
    private static (Vector2 Min, Vector2 Max) OnScreen(Component c)
    {
        var rt = c.Object.GetComponent<RectTransform>()!;
        var m = rt.Canvas!.ElementToTarget(rt);
        var r = rt.LocalRect;
        var a = Vector3.Transform(new Vector3(r.Min, 0), m);
        var b = Vector3.Transform(new Vector3(r.Max, 0), m);
        return (new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    [Fact]
    public void TheEndPanelMessageEndsAboveTheNextButton()
    {
        var h = new GameHarness();
        var screen = h.Game.Screen;
        var status = OnScreen(screen.Status);
        var next = OnScreen(screen.Next);
        var panel = OnScreen(screen.PanelMenu.GetComponent<Image>()!);
        Assert.True(status.Min.Y >= next.Max.Y, $"the message (down to y={status.Min.Y}) runs into Next (up to y={next.Max.Y})");
        Assert.True(status.Max.Y <= panel.Max.Y, "the message starts above the panel");
    }

    [Fact]
    public void ScoreAndBestCaptionsShareOneLine()
    {
        var h = new GameHarness();
        var texts = new List<Text>();
        h.Scene.FindComponents(texts);
        var score = OnScreen(texts.Single(t => t.Value == "SCORE"));
        var best = OnScreen(texts.Single(t => t.Value == "BEST"));
        Assert.Equal((score.Min.Y + score.Max.Y) / 2, (best.Min.Y + best.Max.Y) / 2, 0.5f);
    }
}
