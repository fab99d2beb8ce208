using System.Numerics;
using Quarterturn.Platform;

namespace Quarterturn.Game.Scenes;

/// <summary>
/// The end panel's two arrangements. After a congratulation: the two-line message, then Next and
/// Replay. After a loss the panel is taller: "Game Over", the score, "New best!", the highest
/// number and the turns, each on a line of its own, then Watch again and Replay, so no line
/// meets a button. The panel fits the smallest canvas a window gives (1000 units high).
/// </summary>
public sealed class EndPanelLayout : Component
{
    public static readonly Vector2 VictorySize = new(920, 760);
    public static readonly Vector2 GameOverSize = new(920, 900);

    public RectTransform Panel = null!;
    public RectTransform Status = null!;
    public RectTransform Replay = null!;

    public bool IsGameOver { get; private set; }

    public void Show(bool gameOver)
    {
        IsGameOver = gameOver;
        Panel.SizeDelta = gameOver ? GameOverSize : VictorySize;
        // The message: two lines over Next, or one line at the top.
        Status.SizeDelta = gameOver ? new Vector2(860, 110) : new Vector2(860, 280);
        Status.AnchoredPosition = gameOver ? new Vector2(0, 365) : new Vector2(0, 190);
        Replay.AnchoredPosition = gameOver ? new Vector2(0, -245) : new Vector2(0, -230);
    }
}
