using Quarterturn.Platform;

namespace Game;

/// <summary>The game's single keys: M switches the sound (as a click on the speaker does), F1 or "?" (the help
/// button's own sign) opens and closes the help.</summary>
public sealed class GameKeys : Component
{
    public Toggle Music = null!;
    public HelpOverlay Help = null!;

    protected override void Update()
    {
        var keys = Scene.Keyboard;
        if (keys.WentDown(Key.M) && Music.Interactable && Music.IsActiveAndEnabled)
            Music.IsOn = !Music.IsOn;
        if (keys.WentDown(Key.F1) || keys.WentDown(Key.Question))
            Help.Toggle();
    }
}
