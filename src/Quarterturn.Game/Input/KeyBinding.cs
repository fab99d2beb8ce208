namespace Quarterturn.Game.Input;

/// <summary>
/// One row of the key table: the keys that ask for an action, where they act, what the help says
/// of them, and the action's argument (a direction, a step). Development rows act only in a
/// developer's run and are not listed for players.
/// </summary>
public sealed record KeyBinding(
    BindingScope Scope,
    GameAction Action,
    string Description,
    KeyChord[] Keys,
    int Argument = 0,
    bool Dev = false
)
{
    /// <summary>The keys as the help lists them: "Ctrl+Z", "+ or Keypad +".</summary>
    public string KeysText => string.Join(" or ", Keys.Select(k => k.ToString()));
}
