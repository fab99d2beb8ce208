using Game;
using Quarterturn.Game.Tools;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Rules;

public class MergeTests
{
    private static GameHarness Board(string position, int seed = 7)
    {
        var h = new GameHarness(seed);
        h.Set(position);
        return h;
    }

    // Front notation: rows top to bottom, each row left to right.
    public static TheoryData<string, int, int, string, int, string[]> Cases =>
        new()
        {
            // Bottom row turned: the first call merges upward twice, the whole pass then joins the two 8s into the
            // first 16.
            { "F=8,0,2,2,4,4,2,4,8", 0, 1, "F=8,0,2,0,0,4,4,16,0", 9, new[] { "16" } },
            // Middle column: merges with the left neighbour first, then the right; the two bottom 2s are not
            // neighbours.
            { "F=4,4,4,0,2,2,2,0,2", 1, 2, "F=0,8,4,0,4,0,2,0,2", 6, Array.Empty<string>() },
            // Its twin on the middle row: the neighbour below first, then the one above.
            { "F=2,2,4,0,2,4,2,0,4", 1, 1, "F=2,0,4,0,4,8,2,0,0", 6, Array.Empty<string>() },
            // Whole pass only (layer code 0): a chain over three passes.
            { "F=4,0,0,4,0,0,8,0,0", 0, 0, "F=0,0,0,0,0,0,16,0,0", 6, new[] { "16" } },
            // One sticker merges twice in one pass: up with the 2 above, then right with the 4.
            { "F=0,0,0,2,0,0,2,4,0", 0, 4, "F=0,0,0,0,0,0,8,0,0", 6, Array.Empty<string>() },
            // Two 16s in one call: the panel opens for the first, then for the 32 they make; the target ends at 64.
            { "F=0,0,0,8,8,0,8,8,0", 0, 0, "F=0,0,0,0,0,0,32,0,0", 9, new[] { "16", "32" } },
            // 4, 4, 4 becomes 8, empty, 4 and stays; 2, 2, 4 becomes 4, empty, 4 and stays.
            { "F=0,0,0,0,0,0,4,4,4", 0, 0, "F=0,0,0,0,0,0,8,0,4", 3, Array.Empty<string>() },
            { "F=0,0,0,0,0,0,2,2,4", 0, 0, "F=0,0,0,0,0,0,4,0,4", 3, Array.Empty<string>() },
            // Equal numbers with an empty square between them never merge; neither do empty neighbours.
            { "F=2,0,2,0,0,0,0,0,0", 0, 0, "F=2,0,2,0,0,0,0,0,0", 0, Array.Empty<string>() },
        };

    [Theory]
    [MemberData(nameof(Cases))]
    public void MergesFollowTheExaminedLineAndTheWholePass(
        string before,
        int target,
        int type,
        string after,
        int points,
        string[] victories
    )
    {
        var h = Board(before);
        h.Controller.CheckSwipeNumbers(target, type);
        Assert.Equal(after, h.Board.Split(';')[0]);
        Assert.Equal(points, h.UI.CurrentRecord);
        Assert.Equal(victories, h.Progression("Complete").ToArray());
        Assert.Equal(16 << victories.Length, h.Controller.CurrentTargetNumber);
    }

    [Fact]
    public void AChainThatMergesInEachOfFivePassesStopsAfterTheFifth()
    {
        var h = Board("F=32,2,2,16,4,8,64,0,64");
        h.Controller.CheckAllNumbers();
        Assert.Equal(5, h.Driver.LastPasses);
        Assert.True(h.Driver.LastPassMerged);
        Assert.Equal("F=0,0,0,0,0,0,128,0,64", h.Board.Split(';')[0]);
    }

    // The passes run until one merges nothing: that last one counts too.
    [Theory]
    [InlineData("F=4,0,0,4,0,0,8,0,0", 3)]
    [InlineData("F=0,0,0,0,0,0,4,4,4", 2)]
    [InlineData("F=0,0,0,0,0,0,2,2,4;R=0,0,0,0,0,0,0,0,0;B=2,2,0,0,0,0,0,0,0", 2)]
    public void ThePassesEndWithThePassThatMergesNothing(string position, int passes)
    {
        var h = Board(position);
        h.Controller.CheckAllNumbers();
        Assert.Equal(passes, h.Driver.LastPasses);
        Assert.False(h.Driver.LastPassMerged);
    }

    [Fact]
    public void ACubeWithoutEqualNeighboursRunsOnePassAndChangesNothing()
    {
        var h = Board("F=2,4,2,0,0,0,4,2,4;U=0,0,0,0,0,0,0,0,0;B=8,0,8,0,0,0,0,0,0");
        var before = h.Board;
        h.Controller.CheckAllNumbers();
        Assert.Equal(1, h.Driver.LastPasses);
        Assert.Equal(before, h.Board);
    }

    // Two equal neighbours on each face and each axis: which one survives (board index of the survivor).
    public static TheoryData<char, int, int, int> Survivors =>
        new()
        {
            // In board notation every face's left-hand / lower sticker survives.
            { 'F', 3, 4, 3 },
            { 'F', 1, 4, 4 },
            { 'U', 3, 4, 3 },
            { 'U', 1, 4, 4 },
            { 'D', 3, 4, 3 },
            { 'D', 1, 4, 4 },
            { 'B', 3, 4, 3 },
            { 'B', 1, 4, 4 },
            { 'L', 3, 4, 3 },
            { 'L', 1, 4, 4 },
            { 'R', 3, 4, 3 },
            { 'R', 1, 4, 4 },
        };

    [Theory]
    [MemberData(nameof(Survivors))]
    public void TheSurvivorOfAPairDependsOnTheFace(char face, int a, int b, int survivor)
    {
        var values = new int[9];
        values[a] = values[b] = 2;
        var h = Board($"{face}={string.Join(",", values)}");
        h.Controller.CheckAllNumbers();
        var expected = new int[9];
        expected[survivor] = 4;
        Assert.Equal(expected, h.Face(face));
        Assert.Equal(3, h.UI.CurrentRecord); // hidden faces score like visible ones
    }

    // After an outer-layer turn, the Back face's examined row (horizontal turn) and the Left and Down
    // faces' examined lines (side turn) are the opposite outer lines, not the moved ones.
    public static TheoryData<string, int, int, string> OppositeLines =>
        new()
        {
            // Bottom layer (c = 0): the Back grid examines its top row against the middle row, so the top 2 survives.
            { "B=2,0,0,2,0,0,0,0,0", 0, 1, "B=4,0,0,0,0,0,0,0,0" },
            // Front slice (c = 0): the Left grid examines its back column (z = 1) against the middle one,
            // not the moved front column; the Down grid examines its back row likewise.
            { "L=0,0,0,2,2,2,0,0,0", 0, 3, "L=0,0,0,4,0,2,0,0,0" },
            { "D=2,0,0,2,0,0,2,0,0", 0, 3, "D=2,0,0,0,0,0,4,0,0" },
        };

    [Theory]
    [MemberData(nameof(OppositeLines))]
    public void TurnSpecificStepExaminesTheOppositeOuterLineOnThreeGrids(
        string before,
        int target,
        int type,
        string after
    )
    {
        var h = Board(before);
        h.Controller.CheckSwipeNumbers(target, type);
        var face = before[0];
        Assert.Equal(after, h.Board.Split(';').First(g => g[0] == face));
    }

    [Fact]
    public void DevelopmentKeysMergeWithoutATurnAndPlaceNoNumber()
    {
        var h = new GameHarness(dev: true);
        h.Set("F=0,0,0,0,0,0,2,2,0");
        var spawns = h.Driver.NumbersPlaced;
        h.Scene.Keyboard.Tap(Quarterturn.Platform.Key.Q);
        h.Tick();
        Assert.Equal("F=0,0,0,0,0,0,4,0,0", h.Board.Split(';')[0]);
        Assert.Equal(spawns, h.Driver.NumbersPlaced);
    }

    [Fact]
    public void CheckNumbersScansOneLineOfAGivenGrid()
    {
        // Line 1 across: each sticker merges with the one before it, else the one after; an
        // empty cell and a missing sticker merge with nothing.
        var h = Board("");
        var grid = new Sticker?[3, 3];
        int[,] values =
        {
            { 2, 2, 0 },
            { 0, 4, 4 },
            { 0, 2, 2 },
        };
        for (var k = 0; k < 9; k++)
        {
            var sticker = BoardNotation.StickerAt(h.Controller, 'F', k)!;
            sticker.Value = values[k / 3, k % 3];
            grid[k / 3, k % 3] = sticker;
        }
        grid[2, 0] = null;
        Assert.True(h.Controller.CheckNumbers(grid, 1, true));
        var after = new int[3, 3];
        for (var k = 0; k < 9; k++)
            after[k / 3, k % 3] = BoardNotation.StickerAt(h.Controller, 'F', k)!.Value;
        Assert.Equal(
            new[,]
            {
                { 0, 4, 0 },
                { 0, 8, 0 },
                { 0, 4, 0 },
            },
            after
        );
        Assert.False(h.Controller.CheckNumbers(grid, 0, false));
    }

    [Fact]
    public void EveryMergeScoresThreeWhateverTheNumber()
    {
        var h = Board("F=0,0,0,0,0,0,1024,1024,0");
        h.Controller.CheckAllNumbers();
        Assert.Equal(3, h.UI.CurrentRecord);
        Assert.Equal(2048, h.Face('F')[6]);
    }
}
