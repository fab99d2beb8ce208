/// <summary>
/// An SDK that works on the game's frame loop instead of threads of its own: the scene pumps it
/// once a frame and tells it when the window is hidden or shown.
/// </summary>
public interface IFrameLoopSdk
{
    /// <summary>Called once per frame on the frame loop.</summary>
    void Pump();

    /// <summary>The window was hidden (false) or shown again (true).</summary>
    void SetGameShown(bool shown);
}
