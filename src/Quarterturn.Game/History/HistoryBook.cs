namespace Quarterturn.Game.History;

/// <summary>
/// The history as the Statistics window reads it: the file is read once, on a worker thread as the
/// scene starts, and each game recorded afterwards is added in memory, so opening the window costs
/// a look-up, not a read of a hundred thousand lines. The figures are worked out again only after a
/// change.
/// </summary>
public sealed class HistoryBook
{
    private readonly Task<List<GameRecord>> _loading;
    private readonly List<GameRecord> _added = new();
    private List<GameRecord>? _records;
    private HistoryFigures? _figures;
    private DateOnly _figuresDay;

    public HistoryBook(HistoryFile? file)
    {
        if (file == null)
        {
            _loading = Task.FromResult(new List<GameRecord>());
            return;
        }
        // The read takes the files as they are now: a game that ends before it has run is in the
        // file and in Add, and must be counted once.
        var sizes = file.Sizes();
        _loading = Task.Run(() => file.ReadAll(out _, sizes));
    }

    /// <summary>Every game, oldest first (waits for the first read if it is still running).</summary>
    public IReadOnlyList<GameRecord> Records
    {
        get
        {
            if (_records == null)
            {
                _records = _loading.Result;
                _records.AddRange(_added);
                _added.Clear();
            }
            return _records;
        }
    }

    /// <summary>A game just recorded.</summary>
    public void Add(GameRecord record)
    {
        if (_records != null)
            _records.Add(record);
        else
            _added.Add(record);
        _figures = null;
    }

    /// <summary>Forgets every game (the file was reset).</summary>
    public void Clear()
    {
        _ = Records;
        _records!.Clear();
        _figures = null;
    }

    public HistoryFigures Figures(DateOnly today)
    {
        if (_figures == null || _figuresDay != today)
        {
            _figures = HistoryFigures.Of(Records, today);
            _figuresDay = today;
        }
        return _figures;
    }
}
