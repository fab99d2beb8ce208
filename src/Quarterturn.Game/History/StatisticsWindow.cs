using System.Globalization;
using System.Numerics;
using Quarterturn.Game.Localization;
using Quarterturn.Platform;

namespace Quarterturn.Game.History;

/// <summary>
/// The Statistics window: the figures of every game played, a bar chart of the highest numbers
/// reached, the last scores with the best marked, and the recent games, newest first (Up and Down
/// move through them, Enter or a click watches one whose replay is kept). Reset statistics asks
/// first and keeps the best score. Opened by S, the Game Over panel and the help; a layer of the
/// screen's stack, so nothing under it takes keys or clicks while it is open.
/// </summary>
public sealed class StatisticsWindow : Component
{
    public SceneObject Root = null!;
    public HistoryBook Book = null!;
    public Button Backdrop = null!;

    /// <summary>The figures' lines: five in the left column, five in the right.</summary>
    public Text[] Figures = null!;
    public RectTransform[] Bars = null!;
    public Text[] BarCounts = null!;
    public RectTransform LineChart = null!;
    public RectTransform[] Dots = null!;

    /// <summary>The line through the dots.</summary>
    public Quarterturn.Game.Art.PolylineArt Line = null!;
    public RectTransform BestLine = null!;
    public Text BestLabel = null!;
    public Button[] RowButtons = null!;
    public Text[] RowTexts = null!;
    public Text Empty = null!;
    public Button Reset = null!;
    public Button Close = null!;

    /// <summary>Today's game (or back to the player's own from it).</summary>
    public Button Daily = null!;
    public Text Question = null!;
    public Button Yes = null!;
    public Button No = null!;

    /// <summary>Watches a listed game: its replay file's name in the replay folder.</summary>
    public Action<string>? Watch;

    /// <summary>Clears the history file (the window clears what it shows).</summary>
    public Func<bool>? ResetHistory;

    /// <summary>The UTC date whose daily game the figures name (tests fix it).</summary>
    public Func<DateOnly> Today = () => DailyGame.DateOf(DateTime.UtcNow);

    private int _top; // the newest game shown first in the list, counted from the newest
    private int _selected;

    public bool IsOpen => Root.ActiveSelf;

    /// <summary>The game shown in the list's first row (0 is the newest game).</summary>
    public int Top => _top;

    /// <summary>The row that Up, Down and Enter act on (0 is the newest game).</summary>
    public int Selected => _selected;

    public bool Asking => Question.Object.ActiveSelf;

    protected override void Start()
    {
        Texts.Changed += () =>
        {
            if (IsOpen)
                Show();
        };
        if (Root.ActiveSelf)
            Root.SetActive(false);
        Backdrop.AddListener(CloseWindow);
        Close.AddListener(CloseWindow);
        Reset.AddListener(() => ShowQuestion(true));
        No.AddListener(() => ShowQuestion(false));
        Yes.AddListener(ResetNow);
        for (var r = 0; r < RowButtons.Length; r++)
        {
            var row = r;
            RowButtons[r].AddListener(() => WatchRow(_top + row));
        }
    }

    public void Open()
    {
        if (IsOpen)
            return;
        _top = _selected = 0;
        Root.SetActive(true);
        ShowQuestion(false);
        Show();
        Quarterturn.Game.Input.LayerOwner.Of(Scene)?.Refresh();
    }

    public void CloseWindow()
    {
        if (!IsOpen)
            return;
        Root.SetActive(false);
        Quarterturn.Game.Input.LayerOwner.Of(Scene)?.Refresh();
    }

    /// <summary>Esc: a question open is answered No, else the window closes.</summary>
    public void Escape()
    {
        if (Asking)
            ShowQuestion(false);
        else
            CloseWindow();
    }

    /// <summary>Moves the selection through the list (−1 newer, +1 older), scrolling it.</summary>
    public void MoveSelection(int by)
    {
        var count = Book.Records.Count;
        if (count == 0)
            return;
        _selected = Math.Clamp(_selected + by, 0, count - 1);
        if (_selected < _top)
            _top = _selected;
        else if (_selected >= _top + RowButtons.Length)
            _top = _selected - RowButtons.Length + 1;
        ShowList();
    }

    /// <summary>Enter on the list: watches the selected game when its replay is kept.</summary>
    public void WatchSelected() => WatchRow(_selected);

    private void WatchRow(int fromNewest)
    {
        var records = Book.Records;
        if (fromNewest < 0 || fromNewest >= records.Count)
            return;
        if (records[records.Count - 1 - fromNewest].Replay is not { } replay || Watch == null)
            return;
        CloseWindow();
        Watch(replay);
    }

    private void ShowQuestion(bool asking)
    {
        Question.Object.SetActive(asking);
        Yes.Object.SetActive(asking);
        No.Object.SetActive(asking);
        Reset.Object.SetActive(!asking);
        Daily.Object.SetActive(!asking);
        Close.Object.SetActive(!asking);
        Quarterturn.Game.Input.LayerOwner.Of(Scene)?.Refresh();
    }

    private void ResetNow()
    {
        if (ResetHistory?.Invoke() != false)
            Book.Clear();
        ShowQuestion(false);
        _top = _selected = 0;
        Show();
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string F(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    private static string Percent(double share) => I((int)Math.Round(share * 100));

    private GameTexts Texts => GameTexts.Of(Scene) ?? throw new InvalidOperationException("no catalogue of texts");

    /// <summary>All the figures' lines, for tools and tests.</summary>
    public string FigureText => string.Join('\n', Figures.Select(t => t.Value));

    /// <summary>Lays the window out from the figures (on opening, after a reset, after a change of language).</summary>
    public void Show()
    {
        var f = Book.Figures(Today());
        var texts = Texts;
        texts.Say(Figures[0], nameof(Strings.StatsGamesPlayed), I(f.Games));
        texts.Say(Figures[1], nameof(Strings.StatsBestScore), I(f.BestScore));
        texts.Say(Figures[2], nameof(Strings.StatsMeanScore), F(f.MeanScore));
        texts.Say(Figures[3], nameof(Strings.StatsMedianScore), F(f.MedianScore));
        texts.Say(Figures[4], nameof(Strings.StatsBestNumber), I(f.BestHighest));
        texts.Say(Figures[5], nameof(Strings.StatsTimePlayed), Duration(texts.Catalogue, f.SecondsPlayed));
        texts.Say(Figures[6], nameof(Strings.StatsWithUndo), Percent(f.ShareWithUndo));
        texts.Say(Figures[7], nameof(Strings.StatsWithHints), Percent(f.ShareWithHints));
        texts.Say(Figures[8], nameof(Strings.StatsDailyGames), I(f.DailyGames));
        if (f.DailyBestToday is { } today)
            texts.Say(Figures[9], nameof(Strings.StatsDailyBest), I(today));
        else
            texts.Say(Figures[9], nameof(Strings.StatsDailyNotPlayed));
        ShowBars(f);
        ShowLine(f);
        ShowList();
    }

    private static string Duration(TextCatalogue catalogue, double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, Math.Round(seconds)));
        return t.TotalHours >= 1
            ? catalogue.Format(
                nameof(Strings.DurationHours),
                I((int)t.TotalHours),
                t.Minutes.ToString("00", CultureInfo.InvariantCulture)
            )
            : catalogue.Format(
                nameof(Strings.DurationMinutes),
                I(t.Minutes),
                t.Seconds.ToString("00", CultureInfo.InvariantCulture)
            );
    }

    private void ShowBars(HistoryFigures f)
    {
        var most = Math.Max(1, f.GamesByHighest.Max());
        for (var b = 0; b < Bars.Length; b++)
        {
            var count = f.GamesByHighest[b];
            var height = count == 0 ? 0 : MathF.Max(4, (Scenes.StatisticsScreen.BarArea - 90) * count / most);
            Bars[b].SizeDelta = new Vector2(Bars[b].SizeDelta.X, height);
            BarCounts[b].Value = count == 0 ? "" : I(count);
            BarCounts[b].Rect.AnchoredPosition = new Vector2(BarCounts[b].Rect.AnchoredPosition.X, 44 + height);
        }
    }

    private void ShowLine(HistoryFigures f)
    {
        var scores = f.LastScores;
        var best = Math.Max(1, f.BestScore);
        var width = Scenes.StatisticsScreen.ChartWidth;
        var height = Scenes.StatisticsScreen.LineArea - 40;
        Span<Vector2> points = stackalloc Vector2[Dots.Length];
        for (var i = 0; i < Dots.Length; i++)
        {
            var shown = i < scores.Length;
            Dots[i].Object.SetActive(shown);
            if (!shown)
                continue;
            var x = scores.Length == 1 ? width / 2 : width * i / (scores.Length - 1);
            Dots[i].AnchoredPosition = points[i] = new Vector2(x, 6 + height * scores[i] / best);
        }
        Line.Set(points[..Math.Min(scores.Length, Dots.Length)]);
        BestLine.Object.SetActive(f.Games > 0);
        BestLabel.Object.SetActive(f.Games > 0);
        BestLine.AnchoredPosition = new Vector2(0, 6 + height);
        Texts.Say(BestLabel, nameof(Strings.StatsBest), I(f.BestScore));
        BestLabel.Rect.AnchoredPosition = new Vector2(width, 14 + height);
    }

    private void ShowList()
    {
        var records = Book.Records;
        Empty.Object.SetActive(records.Count == 0);
        for (var r = 0; r < RowButtons.Length; r++)
        {
            var index = _top + r;
            var shown = index < records.Count;
            RowButtons[r].Object.SetActive(shown);
            if (!shown)
                continue;
            var g = records[records.Count - 1 - index];
            Texts.Say(
                RowTexts[r],
                g.Replay != null ? nameof(Strings.StatsRowWatch) : nameof(Strings.StatsRow),
                g.Time.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
                I(g.Score),
                I(g.Highest),
                I(g.Turns)
            );
        }
    }
}
