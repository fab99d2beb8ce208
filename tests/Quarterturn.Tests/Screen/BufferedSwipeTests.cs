using Game;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Screen;

/// <summary>A swipe the player makes while a layer turns is kept (the latest one) and played once the turn and its end
/// steps are over; one that a panel would have caught is dropped.</summary>
public class BufferedSwipeTests
{
    // The cursor sits on the Front's centre: Up turns the middle column, Left the middle row,
    // Down the middle column back. None of them moves the Left face.
    private const string Up = "F:U:0:0",
        Left = "F:L:0:0",
        Down = "F:D:0:0";

    private static SwipeType Direction(string swipe) => SwipeMove.Parse(swipe).Direction;

    public static TheoryData<string, string, string[], string[]> Cases =>
        new()
        {
            // case, position, swipes made during the first turn (Up), turns played
            { "none", "", Array.Empty<string>(), new[] { Up } },
            { "one during a turn", "", new[] { Left }, new[] { Up, Left } },
            { "two during a turn", "", new[] { Left, Down }, new[] { Up, Down } },
            // Two 2s on the Left face merge in the first turn's whole-cube pass; the swipe comes from that merge.
            { "one during merges", "L=2,2,0,0,0,0,0,0,0", new[] { "merge:" + Left }, new[] { Up, Left } },
            // Two 8s there make the target 16: the congratulation opens and catches the swipe kept for it.
            { "one during a panel", "L=8,8,0,0,0,0,0,0,0", new[] { Left }, new[] { Up } },
        };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheLatestSwipeDuringATurnIsPlayedWhenTheTurnEnds(
        string name,
        string position,
        string[] during,
        string[] played
    )
    {
        var h = new GameHarness();
        if (position != "")
            h.Set(position);
        var cursor = h.Game.Cursor;
        var frame = 0;
        var started = new List<(string Swipe, int Frame)>();
        var ended = new List<int>();
        h.Controller.TurnStarted += m => started.Add((m.ToString(), frame));
        h.Controller.TurnEnded += () => ended.Add(frame);

        cursor.Swipe(Direction(Up));
        Assert.True(h.Controller.IsTurning, name);
        foreach (var swipe in during)
        {
            frame++;
            h.Tick();
            if (swipe.StartsWith("merge:", StringComparison.Ordinal))
            {
                void FromMerge(Sticker s, int v)
                {
                    h.Controller.Merged -= FromMerge;
                    Assert.True(h.Controller.IsTurning);
                    cursor.Swipe(Direction(swipe[6..]));
                }
                h.Controller.Merged += FromMerge;
            }
            else
                cursor.Swipe(Direction(swipe));
        }
        for (var i = 0; i < 120; i++)
        {
            frame++;
            h.Tick();
        }

        Assert.Equal(played, started.Select(s => s.Swipe).ToArray());
        // A kept swipe starts on the first frame after the turn's end, never within it.
        for (var i = 1; i < started.Count; i++)
            Assert.Equal(ended[i - 1] + 1, started[i].Frame);
        Assert.Null(SwipeBuffer.Of(h.Scene)!.Kept);
    }

    [Fact]
    public void ADragDuringATurnIsKeptAndPlayedThroughTheSameRules()
    {
        var h = new GameHarness();
        var turns = new List<string>();
        h.Controller.TurnStarted += m => turns.Add(m.ToString());
        var from = DragInputTests.CellPoint(h, h.Game.FrontPanel, -1, 0);
        DragInputTests.Drag(h, from, new System.Numerics.Vector2(0, 6), steps: 3); // turns the left column up
        Assert.True(h.Controller.IsTurning);
        DragInputTests.Drag(h, from, new System.Numerics.Vector2(6, 0), steps: 3); // the middle row right
        Assert.NotNull(SwipeBuffer.Of(h.Scene)!.Kept);
        h.Tick(1f / 60, 60);
        Assert.Equal(new[] { "F:U:-1:0", "F:R:-1:0" }, turns);
        Assert.False(h.Controller.IsTurning);
    }
}
