using Game;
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

    /// <summary>The question for a score, one sentence a line.</summary>
    public static string Question(int points) =>
        "Start a new game?\nYour score of " + NumberText.Of(points) + " will be lost.";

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
        Message.Value = Question(UI.CurrentRecord);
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
