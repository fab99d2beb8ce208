namespace Quarterturn.Game.Input;

/// <summary>
/// One row of the key table: the keys that ask for an action, where they act, the catalogue entry
/// the help shows beside them (<see cref="TextId"/>), and the action's argument (a direction, a
/// step). Development rows act only in a developer's run, are not listed for players and have no
/// text.
/// </summary>
public sealed record KeyBinding(
    BindingScope Scope,
    GameAction Action,
    string? TextId,
    KeyChord[] Keys,
    int Argument = 0,
    bool Dev = false
);
