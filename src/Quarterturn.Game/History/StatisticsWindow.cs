using System.Globalization;
using System.Numerics;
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
    public Text FiguresLeft = null!;
    public Text FiguresRight = null!;
    public RectTransform[] Bars = null!;
    public Text[] BarCounts = null!;
    public RectTransform LineChart = null!;
    public RectTransform[] Dots = null!;
    public RectTransform BestLine = null!;
    public Text BestLabel = null!;
    public Button[] RowButtons = null!;
    public Text[] RowTexts = null!;
    public Text Empty = null!;
    public Button Reset = null!;
    public Button Close = null!;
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
        Quarterturn.Game.Input.LayerStack.Of(Scene)?.Refresh();
    }

    public void CloseWindow()
    {
        if (!IsOpen)
            return;
        Root.SetActive(false);
        Quarterturn.Game.Input.LayerStack.Of(Scene)?.Refresh();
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
        Close.Object.SetActive(!asking);
        Quarterturn.Game.Input.LayerStack.Of(Scene)?.Refresh();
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

    private static string Percent(double share) => I((int)Math.Round(share * 100)) + " %";

    /// <summary>Lays the window out from the figures (on opening and after a reset).</summary>
    public void Show()
    {
        var f = Book.Figures(Today());
        FiguresLeft.Value = string.Join(
            '\n',
            $"Games played: {I(f.Games)}",
            $"Best score: {I(f.BestScore)}",
            $"Mean score: {F(f.MeanScore)}",
            $"Median score: {F(f.MedianScore)}",
            $"Best number: {I(f.BestHighest)}"
        );
        FiguresRight.Value = string.Join(
            '\n',
            $"Time played: {HistoryReport.Duration(f.SecondsPlayed)}",
            $"With undo: {Percent(f.ShareWithUndo)}",
            $"With hints: {Percent(f.ShareWithHints)}",
            $"Daily games: {I(f.DailyGames)}",
            f.DailyBestToday is { } today ? $"Today's daily best: {I(today)}" : "Today's daily: not played"
        );
        ShowBars(f);
        ShowLine(f);
        ShowList();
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
        for (var i = 0; i < Dots.Length; i++)
        {
            var shown = i < scores.Length;
            Dots[i].Object.SetActive(shown);
            if (!shown)
                continue;
            var x = scores.Length == 1 ? width / 2 : width * i / (scores.Length - 1);
            Dots[i].AnchoredPosition = new Vector2(x, 6 + height * scores[i] / best);
        }
        BestLine.Object.SetActive(f.Games > 0);
        BestLabel.Object.SetActive(f.Games > 0);
        BestLine.AnchoredPosition = new Vector2(0, 6 + height);
        BestLabel.Value = $"best {I(f.BestScore)}";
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
            var mark = index == _selected ? "> " : "  ";
            var daily = g.Daily ? " daily" : "";
            var watch = g.Replay != null ? "  - watch" : "";
            RowTexts[r].Value =
                $"{mark}{g.Time.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)}  {I(g.Score)} points, "
                + $"highest {I(g.Highest)}, {I(g.Turns)} turns{daily}{watch}";
        }
    }
}
