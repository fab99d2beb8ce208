namespace Quarterturn.Game.Input;

/// <summary>What a key can ask for. <see cref="KeyTable"/> says which keys ask for which, and where.</summary>
public enum GameAction
{
    /// <summary>Opens the help, or closes it when it is on top.</summary>
    Help,

    /// <summary>Opens the About window, or closes it when it is on top.</summary>
    About,

    /// <summary>Switches the music on or off, as a click on the speaker does.</summary>
    Sound,

    /// <summary>Moves the keyboard cursor one cell (the argument is the <c>SwipeType</c>).</summary>
    MoveCursor,

    /// <summary>Turns the layer through the cursor's cell (the argument is the <c>SwipeType</c>).</summary>
    TurnLayer,
    Undo,
    NewGame,
    Hint,

    /// <summary>The second view of the cube (the hidden faces) on or off.</summary>
    SecondView,

    /// <summary>Held: the main view swings round to the hidden faces, and back on release.</summary>
    LookRound,

    /// <summary>Closes or answers the window on top (Esc).</summary>
    Close,

    /// <summary>Presses the focused button.</summary>
    Press,
    FocusNext,
    FocusPrevious,

    /// <summary>Moves the focused slider a step (the argument is +1 or −1).</summary>
    SliderStep,

    /// <summary>Pauses or resumes the replay being watched.</summary>
    WatchPause,

    /// <summary>Plays one swipe of the replay being watched.</summary>
    WatchStep,
    WatchFaster,
    WatchSlower,

    /// <summary>The game of the day, or back to the player's own game from it.</summary>
    Daily,

    /// <summary>Saves a picture of the cube with the score.</summary>
    SavePicture,

    /// <summary>Opens the Statistics window.</summary>
    Statistics,

    /// <summary>Moves through a window's list (the argument is the rows to move, − towards the top).</summary>
    ListMove,

    /// <summary>Fullscreen on and off: the window acts on it before the game sees the keys.</summary>
    Fullscreen,

    /// <summary>Closes the window through its quit path, as its close button does: the window acts on it.</summary>
    Quit,

    /// <summary>Development: places a 2.</summary>
    DevSpawn,

    /// <summary>Development: a new game at once.</summary>
    DevRestart,

    /// <summary>Development: one merge check of a face line (the argument indexes the table of lines).</summary>
    DevMerge,

    /// <summary>Development: the next target's background.</summary>
    DevNextTarget,
}
