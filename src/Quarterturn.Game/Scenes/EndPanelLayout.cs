using System.Numerics;
using Quarterturn.Platform;

namespace Quarterturn.Game.Scenes;

/// <summary>
/// The end panel's two arrangements. After a congratulation: the two-line message, then Next and
/// Replay. After a loss the panel is taller: "Game Over", the score, "New best!", the highest
/// number and the turns, each on a line of its own, then Watch again beside Statistics and Replay
/// beside Save picture, so no line
/// meets a button. On a short canvas (a wide, low window) the panel shrinks to the room between
/// the header and the row of controls under the cube, so it covers neither's text.
/// </summary>
public sealed class EndPanelLayout : Component
{
    public static readonly Vector2 VictorySize = new(920, 760);
    public static readonly Vector2 GameOverSize = new(920, 900);

    public RectTransform Panel = null!;
    public RectTransform Status = null!;
    public RectTransform Replay = null!;

    /// <summary>Canvas units kept clear at the top (the header down to the target line) and at the foot.</summary>
    public const float HeaderRoom = 300,
        FootRoom = 150;

    public bool IsGameOver { get; private set; }

    protected override void Update() => Fit();

    /// <summary>Scales and places the panel for the canvas as it is now.</summary>
    public void Fit()
    {
        if (Panel.Canvas is not { } canvas)
            return;
        var height = canvas.CanvasSize.Y;
        var size = IsGameOver ? GameOverSize : VictorySize;
        var room = height - HeaderRoom - FootRoom;
        var scale = Math.Clamp(room / size.Y, 0.3f, 1f);
        var half = size.Y * scale / 2;
        var y = half <= height / 2 - HeaderRoom && half <= height / 2 - FootRoom ? 0 : (FootRoom - HeaderRoom) / 2;
        var s = new Vector3(scale, scale, 1);
        if (Panel.Node.LocalScale != s)
            Panel.Node.LocalScale = s;
        if (Panel.AnchoredPosition.Y != y)
            Panel.AnchoredPosition = new Vector2(0, y);
    }

    public void Show(bool gameOver)
    {
        IsGameOver = gameOver;
        Panel.SizeDelta = gameOver ? GameOverSize : VictorySize;
        // The message: two lines over Next, or one line at the top.
        Status.SizeDelta = gameOver ? new Vector2(860, 110) : new Vector2(860, 280);
        Status.AnchoredPosition = gameOver ? new Vector2(0, 365) : new Vector2(0, 190);
        // After a loss Replay shares its row with Save picture.
        Replay.AnchoredPosition = gameOver ? new Vector2(-220, -245) : new Vector2(0, -230);
        Replay.SizeDelta = gameOver ? new Vector2(420, 150) : new Vector2(520, 150);
        if (
            Replay.Object.Node.Children.Count > 0
            && Replay.Object.Node.Children[0].Object.GetComponent<RectTransform>() is { } label
        )
            label.SizeDelta = Replay.SizeDelta - new Vector2(20, 10);
        Fit();
    }
}
