namespace Quarterturn.Game.Services;

/// <summary>
/// The game in progress as game.json keeps it: the moment on screen, whether that game has ended,
/// and the undo history (the moment before each turn, oldest first).
/// </summary>
public sealed class SavedGame
{
    public const int CurrentVersion = 1;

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

    /// <summary>Why this file cannot be restored, or null when it can.</summary>
    public string? Problem()
    {
        if (Version != CurrentVersion)
            return "unknown version " + Version.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Current == null || Undo == null)
            return "incomplete";
        if (Current.Problem() is { } p)
            return p;
        foreach (var m in Undo)
            if (m == null || m.Problem() is not null)
                return "bad undo step";
        return null;
    }
}
