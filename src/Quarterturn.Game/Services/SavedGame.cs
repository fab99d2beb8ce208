namespace Quarterturn.Game.Services;

/// <summary>
/// The game in progress as game.json keeps it: the moment on screen, whether that game has ended,
/// the undo history (the moment before each turn, oldest first) and the game a new game replaced.
/// </summary>
public sealed class SavedGame
{
    public const int CurrentVersion = 1;

    /// <summary>The most turns that can be undone: older steps are dropped (the log says how many).</summary>
    public const int MaxUndoSteps = 10_000;

    public int Version { get; set; } = CurrentVersion;
    public GameMoment Current { get; set; } = new();
    public bool Ended { get; set; }

    /// <summary>The best score when this game began (its end says "New best!" against it).</summary>
    public int BestBefore { get; set; }
    public List<GameMoment> Undo { get; set; } = new();

    /// <summary>Hints shown in this game (absent in older files: 0).</summary>
    public int Hints { get; set; }

    /// <summary>What the history needs of this game (absent in older files: the game starts a fresh tally).</summary>
    public Quarterturn.Game.History.GameTally? Tally { get; set; }

    /// <summary>Names this snapshot for the journal lines written after it (absent in older files, which have
    /// no journal: 0).</summary>
    public long Generation { get; set; }

    /// <summary>This game with another undo list and snapshot name (every other field as it is).</summary>
    public SavedGame With(List<GameMoment> undo, long generation)
    {
        var copy = (SavedGame)MemberwiseClone();
        copy.Undo = undo;
        copy.Generation = generation;
        return copy;
    }

    /// <summary>
    /// The game that the last new game (Replay or New game) replaced, kept until the new game's
    /// first turn so that an undo brings it back whole; its own previous game is not kept.
    /// </summary>
    public SavedGame? Previous { get; set; }

    /// <summary>The date (yyyy-MM-dd, UTC) whose game of the day this is; null for the player's own game.</summary>
    public string? Daily { get; set; }

    /// <summary>
    /// The other game the keeper holds: the player's own game while a game of the day is played
    /// (it comes back after it), or the day's game while the player's own is.
    /// </summary>
    public SavedGame? Parked { get; set; }

    /// <summary>Why this file cannot be restored, or null when it can.</summary>
    public string? Problem()
    {
        if (Version != CurrentVersion)
            return "unknown version " + Version.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Current == null || Undo == null)
            return "incomplete";
        if (Current.Problem() is { } p)
            return p;
        // A long history (a start checks up to ten thousand steps) on several cores at once.
        var bad =
            Undo.Count >= 1_000
                ? Undo.AsParallel().Any(m => m == null || m.Problem() is not null)
                : Undo.Exists(m => m == null || m.Problem() is not null);
        return bad ? "bad undo step" : null;
    }
}
