using Game;
using Quarterturn.Game.Localization;
using Quarterturn.Platform;
using static Quarterturn.Game.Input.BindingScope;

namespace Quarterturn.Game.Input;

/// <summary>
/// The one table of the game's keys: which keys ask for which action, and where. The layer stack
/// reads it to route each key to the layer on top; the help lists it, so what the player reads is
/// what the game does. A key with Shift or Ctrl is another chord than the key alone.
/// </summary>
public static class KeyTable
{
    private const BindingScope InGame = BindingScope.Game;

    private static KeyChord K(Key key) => new(key);

    private static KeyChord Shift(Key key) => new(key, Shift: true);

    private static KeyChord Ctrl(Key key) => new(key, Ctrl: true);

    /// <summary>Every binding, in the order the help lists them within each of its groups.</summary>
    public static readonly IReadOnlyList<KeyBinding> All = new KeyBinding[]
    {
        // On the cube.
        new(InGame, GameAction.MoveCursor, nameof(Strings.KeyMoveCursor), [K(Key.Left)], (int)SwipeType.Left),
        new(InGame, GameAction.MoveCursor, nameof(Strings.KeyMoveCursor), [K(Key.Up)], (int)SwipeType.Up),
        new(InGame, GameAction.MoveCursor, nameof(Strings.KeyMoveCursor), [K(Key.Right)], (int)SwipeType.Right),
        new(InGame, GameAction.MoveCursor, nameof(Strings.KeyMoveCursor), [K(Key.Down)], (int)SwipeType.Down),
        new(InGame, GameAction.TurnLayer, nameof(Strings.KeyTurnLayer), [Shift(Key.Left)], (int)SwipeType.Left),
        new(InGame, GameAction.TurnLayer, nameof(Strings.KeyTurnLayer), [Shift(Key.Up)], (int)SwipeType.Up),
        new(InGame, GameAction.TurnLayer, nameof(Strings.KeyTurnLayer), [Shift(Key.Right)], (int)SwipeType.Right),
        new(InGame, GameAction.TurnLayer, nameof(Strings.KeyTurnLayer), [Shift(Key.Down)], (int)SwipeType.Down),
        new(InGame, GameAction.Undo, nameof(Strings.KeyUndo), [Ctrl(Key.Z)]),
        new(InGame, GameAction.NewGame, nameof(Strings.NewGame), [Ctrl(Key.N)]),
        new(InGame, GameAction.Hint, nameof(Strings.KeyHint), [K(Key.H)]),
        new(InGame, GameAction.SecondView, nameof(Strings.KeySecondView), [K(ViewControls.SwitchKey)]),
        new(InGame, GameAction.LookRound, nameof(Strings.KeyLookRound), [K(ViewControls.LookKey)]),
        // Everywhere.
        new(Everywhere, GameAction.Sound, nameof(Strings.KeySound), [K(Key.M)]),
        new(Everywhere, GameAction.Help, nameof(Strings.KeyHelp), [K(Key.F1), K(Key.Question)]),
        new(Everywhere, GameAction.About, nameof(Strings.KeyAbout), [Shift(Key.F1)]),
        new(Window, GameAction.Fullscreen, nameof(Strings.KeyFullscreen), [K(Key.F11), new(Key.Enter, Alt: true)]),
        new(Window, GameAction.Quit, nameof(Strings.KeyQuit), [Ctrl(Key.Q)]),
        // A window's list (the statistics' recent games): before the panels' arrows, which move sliders.
        new(BindingScope.List, GameAction.ListMove, nameof(Strings.KeyListMove), [K(Key.Up)], -1),
        new(BindingScope.List, GameAction.ListMove, nameof(Strings.KeyListMove), [K(Key.Down)], +1),
        // On panels, questions and the help.
        new(Panel, GameAction.Press, nameof(Strings.KeyPress), [K(Key.Enter)]),
        new(Panel, GameAction.FocusNext, nameof(Strings.KeyFocusNext), [K(Key.Tab)]),
        new(Panel, GameAction.FocusPrevious, nameof(Strings.KeyFocusPrevious), [Shift(Key.Tab)]),
        new(Panel, GameAction.Close, nameof(Strings.KeyClose), [K(Key.Escape)]),
        new(
            Panel,
            GameAction.SliderStep,
            nameof(Strings.KeyVolumeUp),
            [K(Key.Right), K(Key.Up), Shift(Key.Right), Shift(Key.Up)],
            +1
        ),
        new(
            Panel,
            GameAction.SliderStep,
            nameof(Strings.KeyVolumeDown),
            [K(Key.Left), K(Key.Down), Shift(Key.Left), Shift(Key.Down)],
            -1
        ),
        // Watching a replay.
        new(Watching, GameAction.WatchPause, nameof(Strings.KeyWatchPause), [K(Key.Space)]),
        new(Watching, GameAction.WatchStep, nameof(Strings.KeyWatchStep), [K(Key.Right)]),
        new(
            Watching,
            GameAction.WatchFaster,
            nameof(Strings.KeyWatchFaster),
            [K(Key.Plus), Shift(Key.Plus), K(Key.KeypadPlus)]
        ),
        new(Watching, GameAction.WatchSlower, nameof(Strings.KeyWatchSlower), [K(Key.Minus), K(Key.KeypadMinus)]),
        new(Watching, GameAction.Close, nameof(Strings.BackToMyGame), [K(Key.Escape)]),
        // A developer's run only: place a 2, a new game at once, a merge check of each face line,
        // the next target's background.
        new(InGame, GameAction.DevSpawn, null, [K(Key.Space)], Dev: true),
        new(InGame, GameAction.DevRestart, null, [K(Key.R)], Dev: true),
        new(InGame, GameAction.DevMerge, null, [K(Key.Q)], 0, Dev: true),
        new(InGame, GameAction.DevMerge, null, [K(Key.W)], 1, Dev: true),
        new(InGame, GameAction.DevMerge, null, [K(Key.E)], 2, Dev: true),
        new(InGame, GameAction.DevMerge, null, [K(Key.A)], 3, Dev: true),
        new(InGame, GameAction.DevMerge, null, [K(Key.S)], 4, Dev: true),
        new(InGame, GameAction.DevMerge, null, [K(Key.D)], 5, Dev: true),
        new(InGame, GameAction.DevMerge, null, [K(Key.Z)], 6, Dev: true),
        new(InGame, GameAction.DevMerge, null, [K(Key.X)], 7, Dev: true),
        new(InGame, GameAction.DevMerge, null, [K(Key.C)], 8, Dev: true),
        new(InGame, GameAction.DevNextTarget, null, [K(Key.P)], Dev: true),
        // After the development rows: in a developer's run S runs its merge check.
        new(InGame, GameAction.Statistics, nameof(Strings.StatisticsButton), [K(Key.S)]),
        new(InGame, GameAction.Daily, nameof(Strings.KeyDaily), [K(Key.D)]),
        new(InGame, GameAction.SavePicture, nameof(Strings.KeySavePicture), [Ctrl(Key.S)]),
    };

    /// <summary>The groups of the help's list, in its order: where the keys act.</summary>
    public static readonly IReadOnlyList<KeyGroup> Groups =
    [
        new(nameof(Strings.KeysInGame), [InGame]),
        new(nameof(Strings.KeysEverywhere), [Everywhere, Window]),
        new(nameof(Strings.KeysInLists), [BindingScope.List]),
        new(nameof(Strings.KeysOnPanels), [Panel]),
        new(nameof(Strings.KeysWatching), [Watching]),
    ];

    /// <summary>
    /// The lines a player sees, group by group: one line per group and text, with the keys of all
    /// its rows in the table's order. Development rows are left out.
    /// </summary>
    public static IEnumerable<KeyLine> PlayerLines() =>
        Groups.SelectMany(group =>
            All.Where(b => !b.Dev && group.Scopes.Contains(b.Scope))
                .GroupBy(b => b.TextId!)
                .Select(g => new KeyLine(group, g.Key, g.SelectMany(b => b.Keys).ToArray()))
        );

    /// <summary>
    /// What the window itself does for a key that went down with these Ctrl and Alt states
    /// (fullscreen, quit), or null: the key is the game's. Shift is not looked at.
    /// </summary>
    public static GameAction? WindowAction(Key key, bool ctrl, bool alt)
    {
        foreach (var b in All)
            if (b.Scope == Window)
                foreach (var k in b.Keys)
                    if (k.Key == key && k.Ctrl == ctrl && k.Alt == alt)
                        return b.Action;
        return null;
    }
}
