using Game;
using Quarterturn.Game.Localization;
using Quarterturn.Game.Services;
using Quarterturn.Platform;

/// <summary>
/// The new-game control's question. A game that has had a turn (one not undone) asks first:
/// "Start a new game? Your score of N will be lost.", with Yes and No; a game without one, or
/// one that has ended, starts over at once. Yes starts the new game the way Replay does.
/// </summary>
public sealed class NewGameDialog : Component
{
    public GameKeeper Keeper = null!;
    public UIController UI = null!;
    public SceneObject Root = null!;
    public Text Message = null!;
    public Button YesButton = null!;
    public Button NoButton = null!;

    public bool IsOpen => Root.ActiveSelf;

    /// <summary>A new game was started from here (by the question's Yes, or at once).</summary>
    public event Action? Started;

    protected override void OnEnable()
    {
        YesButton.AddListener(Yes);
        NoButton.AddListener(No);
    }

    protected override void OnDisable()
    {
        YesButton.RemoveListener(Yes);
        NoButton.RemoveListener(No);
    }

    /// <summary>The new-game control: asks when there is something to lose, else starts over.</summary>
    public void Ask()
    {
        if (IsOpen)
            return;
        if (!Keeper.HasPlayed || Keeper.Controller.IsGameOver)
        {
            StartNew();
            return;
        }
        // One sentence a line; the points in the plural form they take.
        GameTexts.Of(Scene)!.SayCount(Message, nameof(Strings.NewGameQuestion_other), UI.CurrentRecord);
        Root.SetActive(true);
    }

    public void Yes()
    {
        if (!IsOpen)
            return;
        Root.SetActive(false);
        StartNew();
    }

    private void StartNew()
    {
        UI.NewGame();
        Started?.Invoke();
    }

    public void No() => Root.SetActive(false);
}
