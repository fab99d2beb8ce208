using Quarterturn.Game.Services;
using Quarterturn.Platform;

namespace Game;

/// <summary>
/// The keyboard side of the player's controls: Ctrl+Z undoes the last turn and Ctrl+N asks for a
/// new game. While the question or the help is open nothing here acts; the question's answers are
/// keyboard focus's (Enter on the focused answer, Yes first; Esc for No).
/// </summary>
public sealed class PlayerShortcuts : Component
{
    public GameKeeper Keeper = null!;
    public NewGameDialog Dialog = null!;
    public HelpOverlay? Help;

    protected override void Update()
    {
        var keys = Scene.Keyboard;
        if (Dialog.IsOpen || Help?.IsOpen == true || !keys.ControlHeld)
            return;
        if (keys.WentDown(Key.Z))
            Keeper.Undo();
        else if (keys.WentDown(Key.N))
            Dialog.Ask();
    }
}
