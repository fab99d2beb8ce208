using Quarterturn.Platform;

namespace Game;

/// <summary>The game's single keys: M switches the music (as a click on the speaker does).</summary>
public sealed class GameKeys : Component
{
    public Toggle Music = null!;

    protected override void Update()
    {
        var keys = Scene.Keyboard;
        if (keys.WentDown(Key.M) && Music.Interactable && Music.IsActiveAndEnabled) Music.IsOn = !Music.IsOn;
    }
}
