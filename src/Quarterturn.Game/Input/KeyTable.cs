using Game;
using Quarterturn.Platform;

namespace Quarterturn.Game.Input;

/// <summary>
/// The one table of the game's keys: which keys ask for which action, and where. The layer stack
/// reads it to route each key to the layer on top; the help lists it, so what the player reads is
/// what the game does. A key with Shift or Ctrl is another chord than the key alone.
/// </summary>
public static class KeyTable
{
    private static KeyChord K(Key key) => new(key);

    private static KeyChord Shift(Key key) => new(key, Shift: true);

    private static KeyChord Ctrl(Key key) => new(key, Ctrl: true);

    /// <summary>Every binding, in the order the help lists them.</summary>
    public static readonly IReadOnlyList<KeyBinding> All = new KeyBinding[]
    {
        // On the cube.
        new(BindingScope.Game, GameAction.MoveCursor, "Move the cursor", [K(Key.Left)], (int)SwipeType.Left),
        new(BindingScope.Game, GameAction.MoveCursor, "Move the cursor", [K(Key.Up)], (int)SwipeType.Up),
        new(BindingScope.Game, GameAction.MoveCursor, "Move the cursor", [K(Key.Right)], (int)SwipeType.Right),
        new(BindingScope.Game, GameAction.MoveCursor, "Move the cursor", [K(Key.Down)], (int)SwipeType.Down),
        new(BindingScope.Game, GameAction.TurnLayer, "Turn the cursor's layer", [Shift(Key.Left)], (int)SwipeType.Left),
        new(BindingScope.Game, GameAction.TurnLayer, "Turn the cursor's layer", [Shift(Key.Up)], (int)SwipeType.Up),
        new(
            BindingScope.Game,
            GameAction.TurnLayer,
            "Turn the cursor's layer",
            [Shift(Key.Right)],
            (int)SwipeType.Right
        ),
        new(BindingScope.Game, GameAction.TurnLayer, "Turn the cursor's layer", [Shift(Key.Down)], (int)SwipeType.Down),
        new(BindingScope.Game, GameAction.Undo, "Undo the last turn", [Ctrl(Key.Z)]),
        new(BindingScope.Game, GameAction.NewGame, "New game", [Ctrl(Key.N)]),
        new(BindingScope.Game, GameAction.Hint, "Show a hint", [K(Key.H)]),
        new(BindingScope.Game, GameAction.SecondView, "Back view on or off", [K(ViewControls.SwitchKey)]),
        new(BindingScope.Game, GameAction.LookRound, "Hold: look round", [K(ViewControls.LookKey)]),
        // Everywhere.
        new(BindingScope.Everywhere, GameAction.Sound, "Music on or off", [K(Key.M)]),
        new(BindingScope.Everywhere, GameAction.Help, "Help", [K(Key.F1), K(Key.Question)]),
        new(BindingScope.Window, GameAction.Fullscreen, "Fullscreen", [K(Key.F11), new KeyChord(Key.Enter, Alt: true)]),
        // A window's list (the statistics' recent games): before the panels' arrows, which move sliders.
        new(BindingScope.List, GameAction.ListMove, "Previous game in the list", [K(Key.Up)], -1),
        new(BindingScope.List, GameAction.ListMove, "Next game in the list", [K(Key.Down)], +1),
        // On panels, questions and the help.
        new(BindingScope.Panel, GameAction.Press, "Press the button with the ring", [K(Key.Enter)]),
        new(BindingScope.Panel, GameAction.FocusNext, "Next button", [K(Key.Tab)]),
        new(BindingScope.Panel, GameAction.FocusPrevious, "Previous button", [Shift(Key.Tab)]),
        new(BindingScope.Panel, GameAction.Close, "Close, or answer No", [K(Key.Escape)]),
        new(
            BindingScope.Panel,
            GameAction.SliderStep,
            "Volume up",
            [K(Key.Right), K(Key.Up), Shift(Key.Right), Shift(Key.Up)],
            +1
        ),
        new(
            BindingScope.Panel,
            GameAction.SliderStep,
            "Volume down",
            [K(Key.Left), K(Key.Down), Shift(Key.Left), Shift(Key.Down)],
            -1
        ),
        // Watching a replay.
        new(BindingScope.Watching, GameAction.WatchPause, "Pause or play", [K(Key.Space)]),
        new(BindingScope.Watching, GameAction.WatchStep, "One swipe", [K(Key.Right)]),
        new(BindingScope.Watching, GameAction.WatchFaster, "Faster", [K(Key.Plus), Shift(Key.Plus), K(Key.KeypadPlus)]),
        new(BindingScope.Watching, GameAction.WatchSlower, "Slower", [K(Key.Minus), K(Key.KeypadMinus)]),
        new(BindingScope.Watching, GameAction.Close, "Back to my game", [K(Key.Escape)]),
        // A developer's run only.
        new(BindingScope.Game, GameAction.DevSpawn, "Place a 2", [K(Key.Space)], Dev: true),
        new(BindingScope.Game, GameAction.DevRestart, "New game at once", [K(Key.R)], Dev: true),
        new(BindingScope.Game, GameAction.DevMerge, "Merge check", [K(Key.Q)], 0, Dev: true),
        new(BindingScope.Game, GameAction.DevMerge, "Merge check", [K(Key.W)], 1, Dev: true),
        new(BindingScope.Game, GameAction.DevMerge, "Merge check", [K(Key.E)], 2, Dev: true),
        new(BindingScope.Game, GameAction.DevMerge, "Merge check", [K(Key.A)], 3, Dev: true),
        new(BindingScope.Game, GameAction.DevMerge, "Merge check", [K(Key.S)], 4, Dev: true),
        new(BindingScope.Game, GameAction.DevMerge, "Merge check", [K(Key.D)], 5, Dev: true),
        new(BindingScope.Game, GameAction.DevMerge, "Merge check", [K(Key.Z)], 6, Dev: true),
        new(BindingScope.Game, GameAction.DevMerge, "Merge check", [K(Key.X)], 7, Dev: true),
        new(BindingScope.Game, GameAction.DevMerge, "Merge check", [K(Key.C)], 8, Dev: true),
        new(BindingScope.Game, GameAction.DevNextTarget, "Next target's background", [K(Key.P)], Dev: true),
        // After the development rows: in a developer's run S runs its merge check.
        new(BindingScope.Game, GameAction.Statistics, "Statistics", [K(Key.S)]),
        new(BindingScope.Game, GameAction.Daily, "Today's game, or back to yours", [K(Key.D)]),
        new(BindingScope.Game, GameAction.SavePicture, "Save a picture of the cube", [Ctrl(Key.S)]),
    };

    /// <summary>The rows a player sees, grouped as the help shows them: one line per scope, action and
    /// description, with all its keys.</summary>
    public static IEnumerable<(BindingScope Scope, string Keys, string Description)> PlayerLines() =>
        All.Where(b => !b.Dev)
            .GroupBy(b => (b.Scope, b.Action, b.Description))
            .Select(g => (g.Key.Scope, string.Join(" ", g.Select(b => b.KeysText)), g.Key.Description));
}
