namespace Quarterturn.Game.History;

/// <summary>
/// What the history needs to know of the game being played, kept with the saved game so that a
/// game resumed after a relaunch stays one game.
/// </summary>
public sealed class GameTally
{
    public int Seed { get; set; }
    public bool Daily { get; set; }
    public int Turns { get; set; }
    public double Seconds { get; set; }
    public int Undos { get; set; }
    public int Hints { get; set; }
    public int Targets { get; set; }
    public int Score { get; set; }
    public int Highest { get; set; }

    public GameTally Copy() => (GameTally)MemberwiseClone();
}
