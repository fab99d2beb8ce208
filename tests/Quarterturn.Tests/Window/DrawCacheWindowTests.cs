using System.Globalization;
using System.Text.RegularExpressions;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>
/// The renderer keeps its draw lists in order and its screen shapes built between frames: a still
/// window sorts and builds nothing while it is measured, and a turning cube sorts its lists afresh
/// only when the scene's items change (a few times a turn), not every frame.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DrawCacheWindowTests
{
    private static (int Frames, int Turns, int Sorts, int Shapes) Bench(params string[] args)
    {
        var (code, stdout, stderr) = GameExecutable.Run(
            TimeSpan.FromSeconds(120),
            ["bench", "--seconds", "1", .. args]
        );
        Assert.True(code == 0, stderr);
        var m = Regex.Match(
            stdout,
            @"game scene(, (?<turns>[0-9]+) turns)?: .* over (?<frames>[0-9]+) frames .*"
                + @"draw lists sorted afresh (?<sorts>[0-9]+) times, screen shapes built (?<shapes>[0-9]+)"
        );
        Assert.True(m.Success, stdout);
        int N(string g) => m.Groups[g].Success ? int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture) : 0;
        return (N("frames"), N("turns"), N("sorts"), N("shapes"));
    }

    [WindowFact]
    public void AStillWindowNeitherSortsNorBuildsAnything()
    {
        var (frames, _, sorts, shapes) = Bench();
        Assert.True(frames > 0);
        Assert.Equal(0, sorts);
        Assert.Equal(0, shapes);
    }

    [WindowFact]
    public void ATurningCubeSortsItsListsAfreshOnlyWhenItsItemsChange()
    {
        var (frames, turns, sorts, shapes) = Bench("--turns");
        Assert.True(turns >= 1, $"{turns} turns in {frames} frames");
        // Two cameras, two lists each: sorting every frame would be four sorts a frame, several
        // frames a turn at any frame rate.
        Assert.True(sorts <= 4 * (turns + 2), $"{sorts} full sorts in {frames} frames, {turns} turns");
        Assert.Equal(0, shapes);
    }
}
