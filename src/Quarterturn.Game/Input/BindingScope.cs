namespace Quarterturn.Game.Input;

/// <summary>Where a key binding acts: on the top layer of a kind, everywhere, or in the window itself.</summary>
public enum BindingScope
{
    /// <summary>Whatever is on top, unless the top layer takes the action itself.</summary>
    Everywhere,

    /// <summary>The player's game, when nothing covers it.</summary>
    Game,

    /// <summary>A panel or window with buttons (the end panel, the question, the help).</summary>
    Panel,

    /// <summary>Watching a replay.</summary>
    Watching,

    /// <summary>A window with a list (the statistics' recent games), before the panel's own keys.</summary>
    List,

    /// <summary>Handled by the window before the game sees the keys (listed for the help).</summary>
    Window,
}
