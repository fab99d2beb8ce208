/*
 * Plays fuzz runs on fixed seeds and expects no violation, then damages running games on purpose
 * to prove that the checks notice. A violation travels as a string and null means none, whether it
 * comes from Step, Check or RelaunchNow. The fault tests first play some frames cleanly or hook
 * into the run, then break one thing and look for a fragment of the message. Those fragments tie
 * the tests to the checker's wording, so both must change together.
 */
using System.Numerics;
using Game;
using Quarterturn.Game.Tools;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Reliability;

/// <summary>The fuzzer on a few seeds, and proof that its checks catch broken states.</summary>
public sealed class FuzzTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void RandomPlayBreaksNoInvariant(int seed)
    {
        var run = new FuzzRun(seed);
        for (var i = 0; i < 15_000; i++)
        {
            var violation = run.Step();
            // Seed and frame go into the message so that a failing run can be played again up to
            // the same point.
            Assert.True(violation == null, $"seed {seed} frame {run.Frame}: {violation}");
        }
        // The input must really play: turns, merges, lost games and replays, and go away from the game.
        Assert.True(run.TotalTurns > 100 && run.TotalMerges > 100 && run.Games > 5, run.Summary());
        Assert.True(run.Watches > 0 && run.Practices > 0, run.Summary());
    }

    /// <summary>
    /// Each pair is a case of the switch below and a fragment of the message it must cause; a name
    /// without a case would plant nothing and fail on the missing violation.
    /// </summary>
    public static TheoryData<string, string> Faults =>
        new()
        {
            { "value", "neither 0 nor a power of two" },
            { "drift", "off its integer place" },
            { "tilt", "multiple of 90" },
            { "underPivot", "under" },
            { "switchedOff", "switched-o" },
            { "slot", "labelled" },
            { "points", "points" },
            { "orphan", "orphaned" },
            { "extraObject", "scene objects" },
        };

    [Theory]
    [MemberData(nameof(Faults))]
    public void CheckerCatchesAPlantedFault(string fault, string expected)
    {
        var run = new FuzzRun(5);
        // Plays at least 300 frames, then on until no turn is under way, so the fault goes into a
        // cube at rest.
        for (var i = 0; i < 300 || run.Game.Controller.IsRotate; i++)
            Assert.Null(run.Step());
        // A clean check just before the fault ties the later message to the fault alone.
        Assert.Null(run.Check());

        var g = run.Game;
        var pieces = g.Generator.AllCubePiece;
        var corner = pieces[0];
        switch (fault)
        {
            case "value":
                corner.FrontPlane.Value = 6;
                break;
            case "drift":
                corner.Node.LocalPosition += new Vector3(0.01f, 0, 0);
                break;
            case "tilt":
                corner.Node.LocalRotation = MathX.Euler(0, 45, 0);
                break;
            case "underPivot":
                // Keeping the world transform leaves the corner where it was in space, so only its
                // parent is wrong.
                corner.Node.SetParent(g.Generator.CubeCenterPiece.Node, keepWorld: true);
                break;
            case "switchedOff":
                corner.FrontPlane.Object.SetActive(false);
                break;
            case "slot":
                corner.ChangeOfPlane(RotateType.Up);
                (corner.FrontPlane, corner.UpPlane) = (corner.UpPlane, corner.FrontPlane);
                break;
            case "points":
                g.UI.AddPoints(3);
                break;
            case "orphan":
                g.Generator.Node.SetParent(g.CubeParent, keepWorld: true);
                break;
            case "extraObject":
                g.Scene.CreateObject("Stray");
                break;
        }
        // Check is called directly, without a Step, so no further frame of play can alter the
        // planted fault first.
        var violation = run.Check();
        Assert.NotNull(violation);
        Assert.Contains(expected, violation);
    }

    // The player's game changed from code while a watched game or a practice board stood in its place.
    [Theory]
    [InlineData("watch")]
    [InlineData("practice")]
    public void CheckerCatchesAChangeToThePlayersGameWhileAway(string away)
    {
        var run = new FuzzRun(5);
        // Also waits for an undo step, because the Undo below needs one to change the player's
        // game.
        for (var i = 0; i < 300 || run.Game.Controller.IsRotate || run.Game.Keeper.UndoSteps == 0; i++)
            Assert.Null(run.Step());
        var g = run.Game;
        if (away == "watch")
            g.Watch!.Begin(Quarterturn.Game.Replays.ReplayFile.FromTurns(1, []));
        else
            g.Help.ShowTutorialAgain();
        Assert.NotNull(g.Scene.Guest);
        // Being away is no violation in itself, and neither is checking again while nothing has
        // changed.
        Assert.Null(run.Check());
        Assert.Null(run.Check());
        // The undo runs with the player's own scene current instead of the guest's, and the scope
        // ends before the check.
        using (g.Scene.MakeCurrent())
            g.Keeper.Undo();
        var violation = run.Check();
        Assert.NotNull(violation);
        Assert.Contains("changed while", violation);
    }

    public static TheoryData<string> MergeFaults => new() { "partnerLeft", "quadrupled" };

    /// <summary>Faults inside a merge that keep every value a power of two and every point counted.</summary>
    [Theory]
    [MemberData(nameof(MergeFaults))]
    public void ValueSumCatchesAFaultyMerge(string fault)
    {
        var run = new FuzzRun(3);
        var g = run.Game;
        // The handler runs inside Step as merges happen, so the damage is done before that run can
        // report it. With a merged value of 8, "quadrupled" leaves 16, and "partnerLeft" puts a 4
        // on an empty square; both are still powers of two, and only the sum gives them away.
        g.Controller.Merged += (sticker, value) =>
        {
            if (fault == "quadrupled")
            {
                sticker.Value = value * 2;
                return;
            }
            // The partner keeps its value: some square holds the half the merge took from it.
            foreach (var piece in g.Generator.AllCubePiece)
            foreach (var o in piece.ListSticker)
                if (o.ActiveSelf && o.GetComponent<Sticker>() is { Value: 0 } empty)
                {
                    empty.Value = value / 2;
                    return;
                }
        };
        string? violation = null;
        // The frame limit turns an unnoticed fault into a failed assertion instead of an endless
        // loop.
        while (violation == null && run.Frame < 20_000)
            violation = run.Step();
        Assert.NotNull(violation);
        Assert.Contains("values add up to", violation);
    }

    [Fact]
    public void StopsAtTheFrameOfTheFirstViolation()
    {
        var run = new FuzzRun(6)
        {
            BeforeCheck = r =>
            {
                // 12 is no power of two (12 & 11 is 8), and it is planted at one known frame, just
                // before that frame's check.
                if (r.Frame == 777)
                    r.Game.Generator.AllCubePiece[26].UpPlane.Value = 12;
            },
        };
        string? violation = null;
        while (violation == null && run.Frame < 2000)
            violation = run.Step();
        // The loop could go on to frame 2000, so stopping at exactly 777 shows that the fault was
        // reported in the step that planted it.
        Assert.Equal(777, run.Frame);
        Assert.Contains("12", violation);
    }

    [Fact]
    public void RelaunchCheckCatchesAGameThatComesBackDifferent()
    {
        var run = new FuzzRun(6);
        for (var i = 0; i < 300 || run.Game.Controller.IsGameOver; i++)
            Assert.Null(run.Step());
        // An undisturbed relaunch must pass first, or the failure below would prove nothing about
        // the hook.
        Assert.Null(run.RelaunchNow());
        // Changes the points of the game that came back and saves it, so it no longer matches the
        // one that was left.
        run.AfterRelaunch = r =>
        {
            r.Game.UI.AddPoints(3);
            r.Game.Keeper.Save();
        };
        var violation = run.RelaunchNow();
        Assert.NotNull(violation);
        Assert.Contains("did not bring back", violation);
    }
}
