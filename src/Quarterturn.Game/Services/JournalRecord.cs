namespace Quarterturn.Game.Services;

/// <summary>
/// One line of the journal kept beside game.json: a save's change to the undo history and the
/// game as it stands (everything of <see cref="SavedGame"/> but its undo list). It belongs to the
/// snapshot whose <see cref="SavedGame.Generation"/> it names and comes <see cref="Seq"/>-th after it.
/// </summary>
public sealed class JournalRecord
{
    public long Gen { get; set; }
    public long Seq { get; set; }
    public UndoChange Undo { get; set; } = new();
    public SavedGame Game { get; set; } = new();

    public string? Problem()
    {
        if (Undo == null || Game == null)
            return "incomplete";
        if (Game.Undo is { Count: > 0 })
            return "undo steps outside the change";
        return Undo.Problem() ?? Game.Problem();
    }
}
