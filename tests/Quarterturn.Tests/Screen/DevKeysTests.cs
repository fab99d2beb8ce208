/*
 * Taps the development keys on a game harness and compares a snapshot of the visible state taken
 * before and after. Without the dev switch the snapshot has to stay equal for the whole key list;
 * with it, each of four chosen keys has to alter something. Both tests load the Ripe board first,
 * so a key that merges has something to score.
 */
using Game;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Screen;

public class DevKeysTests
{
    private static readonly Key[] DevKeys =
    {
        Key.Space,
        Key.R,
        Key.Q,
        Key.W,
        Key.E,
        Key.A,
        Key.S,
        Key.D,
        Key.Z,
        Key.X,
        Key.C,
        Key.P,
    };

    // Equal neighbours along every layer the merge keys examine, so each key would score.
    private const string Ripe = "F=8,8,0,4,4,0,2,2,0;U=8,8,0,4,4,0,2,2,0;R=8,8,0,4,4,0,2,2,0";

    /// <summary>
    /// Tuples compare element by element, so one differing value is enough to fail the equality
    /// test and to satisfy the inequality test.
    /// </summary>
    private static (string Board, int Points, int Target, int Max, int Spawns, Color Background) Snapshot(
        GameHarness h
    ) =>
        (
            h.Board,
            h.UI.CurrentRecord,
            h.Controller.CurrentTargetNumber,
            h.UI.CurrentMaxNumber,
            h.Driver.NumbersPlaced,
            h.Game.Background.NextColorValue
        );

    [Fact]
    public void WithoutDevTheDevelopmentKeysChangeNothing()
    {
        var h = new GameHarness();
        h.Set(Ripe);
        var before = Snapshot(h);
        foreach (var key in DevKeys)
        {
            h.Scene.Keyboard.Tap(key);
            h.Tick();
        }
        foreach (var key in DevKeys)
            h.Scene.Keyboard.Tap(key); // all at once too
        h.Tick();
        Assert.Equal(before, Snapshot(h));
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.R)]
    [InlineData(Key.W)]
    [InlineData(Key.P)]
    public void WithDevEachKeyActs(Key key)
    {
        var h = new GameHarness(dev: true);
        h.Set(Ripe);
        var before = Snapshot(h);
        h.Scene.Keyboard.Tap(key);
        h.Tick();
        Assert.NotEqual(before, Snapshot(h));
    }
}
