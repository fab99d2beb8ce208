using System.Text;
using Game;
using Quarterturn.Game.Services;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Keep;

public class SavedGameTests
{
    private static readonly string[] Moves = { "F:U:0:0", "R:L:1:1", "F:D:-1:0", "R:U:0:-1", "F:R:1:1", "F:L:0:-1" };

    private static string Json(GameHarness h) => Encoding.UTF8.GetString(SavedGameCodec.Encode(h.Keeper.Snapshot()));

    /// <summary>A second launch on the same game file (the seed differs, as each launch's does).</summary>
    private static GameHarness Relaunch(MemoryGameFile file, MemorySettingsStore? settings = null) =>
        new(seed: 1234, settings: settings, gameFile: file);

    [Fact]
    public void ARelaunchBringsBackEveryFieldAndTheGameGoesOnAsItWould()
    {
        var file = new MemoryGameFile();
        var h = new GameHarness(gameFile: file);
        foreach (var m in Moves)
            Assert.True(h.Play(m), m);
        Assert.Contains("\"undo\"", file.Text);
        var saved = Json(h);

        var again = Relaunch(file);
        Assert.True(again.Keeper.Restored);
        Assert.Equal(saved, Json(again));
        Assert.Equal(h.UI.CurrentRecord.ToString(), again.Game.Screen.Points.Value);
        Assert.Equal(h.Game.Background.NextColorValue, again.Game.Background.CurrentColorValue);

        // The random source is where it was: the same move places the same 2 on both.
        h.Play("F:U:1:0");
        again.Play("F:U:1:0");
        Assert.Equal(h.Board, again.Board);
        Assert.Equal(Json(h), Json(again));
    }

    [Fact]
    public void AnOpenCongratulationComesBackOpenAndNextStillCloses()
    {
        var file = new MemoryGameFile();
        var h = new GameHarness(gameFile: file);
        h.Set("F=8,8,0,0,0,0,0,0,0");
        h.Play("F:D:1:0"); // the top row's 8s merge into the first target
        Assert.True(h.UI.IsVictoryOpen);
        Assert.Contains("\"victory\":true", file.Text);

        var again = Relaunch(file);
        var s = again.Game.Screen;
        Assert.True(s.PanelMenu.ActiveSelf);
        Assert.True(s.Next.Object.ActiveInHierarchy);
        Assert.Equal("Congratulations! \n You've gained 16 points!", s.Status.Value);
        Assert.Equal(32, again.Controller.CurrentTargetNumber);
        Assert.Equal(16, again.UI.CurrentMaxNumber);
        again.Driver.Click(s.Next);
        Assert.False(s.PanelMenu.ActiveSelf);
        Assert.Contains("\"victory\":false", file.Text);
    }

    // Every face holds nine different numbers, so a turn of the top row never brings equal
    // neighbours together; the one empty square of the Front takes the next new 2.
    private const string Row = "2,4,8,16,32,64,128,256,512";
    private const string TwoTurnsFromTheEnd =
        "F=2,4,8,16,32,64,128,256,0;U=" + Row + ";R=" + Row + ";B=" + Row + ";L=" + Row + ";D=" + Row;

    [Fact]
    public void AGameOneTurnFromTheEndComesBackAndOnceEndedAFreshGameStarts()
    {
        var file = new MemoryGameFile();
        var h = new GameHarness(gameFile: file);
        h.Set(TwoTurnsFromTheEnd);
        h.Play("F:L:0:1"); // the new 2 fills the last empty square: the next turn ends the game
        Assert.False(h.Controller.IsGameOver);

        var again = Relaunch(file);
        Assert.Equal(h.Board, again.Board);
        Assert.False(again.Controller.IsGameOver);
        again.Play("F:L:0:1");
        Assert.True(again.Controller.IsGameOver);
        Assert.Contains("\"ended\":true", file.Text);

        var third = Relaunch(file);
        Assert.False(third.Keeper.Restored);
        Assert.Equal(new GameHarness(seed: 1234).Board, third.Board);
        Assert.Equal(0, third.Keeper.UndoSteps);
    }

    public static TheoryData<string, string> Damaged =>
        new()
        {
            { "cut short", "{\"version\":1,\"current\":{\"board\":\"F=2," },
            { "not JSON", "\u0001\u0002garbage" },
            { "null", "null" },
            { "an array", "[1,2,3]" },
            { "a later version", "{\"version\":2,\"current\":{}}" },
            { "a bad board", Valid().Replace("\"board\":\"F=", "\"board\":\"F=3,") },
            {
                "a random state of zeros",
                System.Text.RegularExpressions.Regex.Replace(
                    Valid(),
                    "\"random\":\\[[^\\]]*\\]",
                    "\"random\":[0,0,0,0]"
                )
            },
            {
                "a colour out of range",
                System.Text.RegularExpressions.Regex.Replace(
                    Valid(),
                    "\"background\":\\[[^\\]]*\\]",
                    "\"background\":[9,0,0,1]"
                )
            },
            { "a bad undo step", Valid().Replace("\"undo\":[", "\"undo\":[null,") },
            { "two pieces on one place", Valid().Replace("\"pieces\":\"-1,-1,-1,", "\"pieces\":\"0,0,0,") },
            // The arrangement of the pieces, each way it can be wrong while every other field is right.
            { "the centre piece moved", WithPieces(p => (p[0], p[13]) = (p[13], p[0])) },
            { "a piece outside the cube", WithPieces(p => p[5] = "2" + p[5][p[5].IndexOf(',')..]) },
            {
                "an orientation that is not one of the 24",
                WithPieces(p => p[5] = p[5][..p[5].LastIndexOf(',')] + ",24")
            },
            { "a negative orientation", WithPieces(p => p[5] = p[5][..p[5].LastIndexOf(',')] + ",-1") },
            { "26 pieces", WithPieces(p => p[26] = null!) },
            { "a piece without its orientation", WithPieces(p => p[5] = p[5][..p[5].LastIndexOf(',')]) },
        };

    /// <summary>A valid file whose current arrangement of pieces (27 groups x,y,z,r) is changed by
    /// <paramref name="change"/> (a group set to null is left out).</summary>
    private static string WithPieces(Action<string[]> change)
    {
        var valid = Valid();
        var m = System.Text.RegularExpressions.Regex.Match(valid, "\"pieces\":\"([^\"]*)\"");
        var groups = m.Groups[1].Value.Split(';');
        Assert.Equal(27, groups.Length);
        change(groups);
        var pieces = string.Join(';', groups.Where(g => g != null));
        return valid[..m.Groups[1].Index] + pieces + valid[(m.Groups[1].Index + m.Groups[1].Length)..];
    }

    private static string Valid()
    {
        var file = new MemoryGameFile();
        var h = new GameHarness(gameFile: file);
        h.Play("F:U:0:0");
        return file.Text;
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedOrForeignFileIsSetAsideAndAFreshGameStarts(string name, string content)
    {
        var file = new MemoryGameFile { Content = Encoding.UTF8.GetBytes(content) };
        var h = Relaunch(file);
        Assert.False(h.Keeper.Restored, name);
        Assert.Equal(new GameHarness(seed: 1234).Board, h.Board);
        Assert.Single(file.SetAsideFiles);
        Assert.Equal(content, Encoding.UTF8.GetString(file.SetAsideFiles[0].Content));
        // The fresh game is stored in its place once a frame has shown it, not before.
        Assert.Null(file.Content);
        h.Tick(frames: 2);
        Assert.NotNull(SavedGameCodec.Decode(file.Content!, out _));
    }

    [Fact]
    public void AValidFileIsNotSetAside()
    {
        var file = new MemoryGameFile { Content = Encoding.UTF8.GetBytes(Valid()) };
        var h = Relaunch(file);
        Assert.True(h.Keeper.Restored);
        Assert.Empty(file.SetAsideFiles);
    }

    [Fact]
    public void ClosingDuringATurnStoresTheBoardAsTheTurnLeavesIt()
    {
        var file = new MemoryGameFile();
        var h = new GameHarness(gameFile: file);
        var finished = new GameHarness();
        finished.Play("F:U:0:0");
        h.Swipe(SwipePanelType.Front, SwipeType.Up, 0, 0);
        h.Tick();
        Assert.True(h.Controller.IsRotate);
        h.Scene.App.ReportVisibility(false); // the window is hidden: the clock stands still
        h.Scene.App.ReportQuitting();
        Assert.False(h.Controller.IsRotate);
        Assert.Equal(finished.Board, Relaunch(file).Board);
    }

    [Fact]
    public void ASceneWithoutAGameFileKeepsNothing()
    {
        var h = new GameHarness();
        h.Play("F:U:0:0");
        Assert.Equal(0, h.Keeper.UndoSteps);
        Assert.False(h.Keeper.Undo());
    }

    [Fact]
    public void AFailedSaveIsTriedAgainAtTheNextSave()
    {
        var root = Directory.CreateTempSubdirectory("quarterturn-gamefile-").FullName;
        try
        {
            // Root ignores permissions, so the folder is made impossible by a regular file in its way.
            var blocker = Path.Combine(root, "state");
            File.WriteAllText(blocker, "");
            var file = new FileGameFile(Path.Combine(blocker, "quarterturn"), new Log());
            file.Write(Encoding.UTF8.GetBytes("{}"));
            Assert.False(file.IsPersistent);

            File.Delete(blocker);
            file.Write(Encoding.UTF8.GetBytes("{\"a\":1}"));
            Assert.True(file.IsPersistent);
            Assert.Equal("{\"a\":1}", File.ReadAllText(file.Path));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void ASecondWindowOnTheSameFolderNeitherRestoresNorOverwritesTheFirstsGameAndSaysSo()
    {
        var dir = Directory.CreateTempSubdirectory("quarterturn-owner-").FullName;
        try
        {
            var first = new FileGameFile(dir, new Log());
            first.Write(Encoding.UTF8.GetBytes("{\"first\":1}"));
            var second = new FileGameFile(dir, new Log());
            Assert.False(first.IsShared);
            Assert.True(second.IsShared);
            Assert.Null(second.Read());
            second.Write(Encoding.UTF8.GetBytes("{\"second\":1}"));
            Assert.Equal("{\"first\":1}", File.ReadAllText(first.Path));

            var h = new GameHarness(gameFile: second);
            h.Play("F:U:0:0");
            Assert.True(h.Game.Screen.SaveNotice.Object.ActiveSelf);
            Assert.Equal(FileGameFile.SharedMessage, h.Game.Screen.SaveNotice.Value);
            Assert.Equal("{\"first\":1}", File.ReadAllText(first.Path));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
