namespace Quarterturn.Game.Services;

/// <summary>
/// What happened to the undo history between two saves, in a form that any sequence of steps
/// reduces to: start over when <see cref="Clear"/>, take <see cref="Pop"/> steps off the top, put
/// <see cref="Push"/> on it, then drop the <see cref="Drop"/> oldest. The keeper records each step
/// as it changes its own history; the writer applies the same change to its copy, and the journal
/// stores it, so a save costs the size of the change, never that of the history.
/// </summary>
public sealed class UndoChange
{
    public bool Clear { get; set; }
    public int Pop { get; set; }
    public List<GameMoment> Push { get; set; } = new();
    public int Drop { get; set; }

    public bool IsEmpty => !Clear && Pop == 0 && Push.Count == 0 && Drop == 0;

    public void Pushed(GameMoment moment) => Push.Add(moment);

    // A step taken off the top takes back a push of this change first. Drops stay where they are:
    // the keeper drops only from a history longer than its bound, so the top and the bottom never meet.
    public void Popped()
    {
        if (Push.Count > 0)
            Push.RemoveAt(Push.Count - 1);
        else
            Pop++;
    }

    public void Dropped() => Drop++;

    public void Cleared()
    {
        Clear = true;
        Pop = 0;
        Drop = 0;
        Push.Clear();
    }

    /// <summary>Adds a later change to this one: applying the sum equals applying both in turn.</summary>
    public void Then(UndoChange later)
    {
        if (later.Clear)
        {
            Cleared();
            Clear = true;
        }
        else
            for (var i = 0; i < later.Pop; i++)
                Popped();
        Push.AddRange(later.Push);
        Drop += later.Drop;
    }

    public void ApplyTo(List<GameMoment> history)
    {
        if (Clear)
            history.Clear();
        var pop = Math.Min(Pop, history.Count);
        history.RemoveRange(history.Count - pop, pop);
        history.AddRange(Push);
        history.RemoveRange(0, Math.Min(Drop, history.Count));
    }

    /// <summary>
    /// Applies this change to the history <c>history[start..]</c>, taking its dropped steps off the
    /// front by moving <paramref name="start"/> only: a start applies thousands of journal lines to
    /// ten thousand steps, and cuts the front once at the end.
    /// </summary>
    public void ApplyTo(List<GameMoment> history, ref int start)
    {
        if (Clear)
        {
            history.Clear();
            start = 0;
        }
        var pop = Math.Min(Pop, history.Count - start);
        history.RemoveRange(history.Count - pop, pop);
        history.AddRange(Push);
        start += Math.Min(Drop, history.Count - start);
    }

    /// <summary>Why this change cannot be applied, or null when it can.</summary>
    public string? Problem()
    {
        if (Pop < 0 || Drop < 0 || Push == null)
            return "bad undo change";
        foreach (var m in Push)
            if (m == null || m.Problem() is not null)
                return "bad undo step";
        return null;
    }
}
