using System.Globalization;
using Game;
using Quarterturn.Game.Tools;

namespace Quarterturn.Verbs;

/// <summary>
/// <c>--log-snapshot</c> (for window tests): prints a snapshot of the game's state to stdout whenever it changes —
/// the 54 values, points, target, whether a turn runs or the game is over, the time scale and the
/// render size — so a test can tell that abuse of the window changed nothing.
/// </summary>
internal sealed class StateLog
{
    private string _last = "";

    public void AfterFrame()
    {
        var c = CubeController.ControllerCube;
        if (c == null || c.Generator.AllCubePiece.Count == 0) return;
        var size = c.Scene.ScreenSize;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"snapshot: {BoardNotation.Read(c)} points={c.ControllerUI.CurrentRecord} target={c.CurrentTargetNumber} turning={c.IsRotate} over={c.IsGameOver} timescale={c.Clock.TimeScale}");
        var sized = line + string.Create(CultureInfo.InvariantCulture, $" size={size.X}x{size.Y}");
        if (sized == _last) return;
        _last = sized;
        Console.Out.WriteLine(sized);
        Console.Out.Flush();
    }
}
