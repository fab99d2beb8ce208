using Quarterturn.Game.Input;
using Quarterturn.Platform;

namespace Game;

/// <summary>
/// The About window: the version with the commit it was built from, the licence, the credits (the
/// libraries and the shipped font, with the font's notice) and where to find the game and report
/// a problem. Opened from the help's About button or by Shift+F1; Esc, Shift+F1, Close or a click
/// beside the panel closes it. A layer of the screen's stack above the others: the game clock
/// stands still while it is open.
/// </summary>
public sealed class AboutWindow : Component
{
    /// <summary>Shown while open: the dimmed backdrop and the panel.</summary>
    public SceneObject Root = null!;
    public Button Backdrop = null!;
    public Button CloseButton = null!;

    /// <summary>The line with the version and commit.</summary>
    public Text Version = null!;

    public bool IsOpen => Root.ActiveSelf;

    protected override void Start()
    {
        if (Root.ActiveSelf)
            Root.SetActive(false);
        CloseButton.AddListener(Close);
        Backdrop.AddListener(Close);
    }

    public void Open()
    {
        if (IsOpen)
            return;
        Root.SetActive(true);
        LayerOwner.Of(Scene)?.Refresh();
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        Root.SetActive(false);
        LayerOwner.Of(Scene)?.Refresh();
    }
}
