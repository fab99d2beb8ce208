using Game;
using Quarterturn.Game.Services;
using Quarterturn.Platform;

/// <summary>
/// The undo button: undoes the last turn (or, right after a new game, the new game) when clicked,
/// and looks (and is) inactive while there is nothing to undo or a turn is running.
/// </summary>
public sealed class UndoControl : Component
{
    public GameKeeper Keeper = null!;
    public Button Button = null!;
    public Image Body = null!;
    public Text Label = null!;
    public Color BodyColor;
    public Color LabelColor;
    public Color DimLabelColor;

    private bool? _shownActive;

    protected override void OnEnable() => Button.AddListener(OnClick);

    protected override void OnDisable() => Button.RemoveListener(OnClick);

    private void OnClick() => Keeper.Undo();

    protected override void Update()
    {
        var active = Keeper.CanUndo && !Keeper.Controller.IsRotate;
        if (_shownActive == active)
            return;
        _shownActive = active;
        Button.Interactable = active;
        Body.Color = active ? BodyColor : BodyColor with { A = BodyColor.A * 0.45f };
        Label.Color = active ? LabelColor : DimLabelColor;
    }
}
