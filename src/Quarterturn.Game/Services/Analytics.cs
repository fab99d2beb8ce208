using System.Text.Json;
using Quarterturn.Platform;

/// <summary>The publisher's analytics layer, as the game calls it.</summary>
public interface IAnalytics
{
    void ProgressionEvent(string status, string level, string subLevel, int score);
    void DesignEvent(string eventId, string eventValue);
}

/// <summary>One event as the local analytics layer recorded it.</summary>
public sealed record AnalyticsEvent(string Kind, string[] Arguments, int? Score);

/// <summary>
/// Our stand-in for the publisher's analytics layer: every event becomes one JSON line (time,
/// kind, the arguments as passed) appended to a file in the data folder, and one log line. Events
/// are also kept in memory for tests and tools.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";
    private readonly Log _log;
    private readonly string? _path;
    private readonly Func<DateTimeOffset> _now;
    private readonly bool _keepInMemory;
    private bool _fileFailed;
    private bool _folderReady;

    /// <param name="keepInMemory">Also keep every event in <see cref="Recorded"/> (tests and tools);
    /// the window leaves it off, or a long session would keep every event it ever sent.</param>
    public LocalAnalytics(Log log, string? path = null, Func<DateTimeOffset>? now = null, bool keepInMemory = true)
    {
        _log = log;
        _path = path;
        _now = now ?? (() => DateTimeOffset.UtcNow);
        _keepInMemory = keepInMemory;
    }

    public List<AnalyticsEvent> Recorded { get; } = new();

    public void ProgressionEvent(string status, string level, string subLevel, int score)
    {
        if (_keepInMemory)
            Recorded.Add(new AnalyticsEvent("progression", new[] { status, level, subLevel }, score));
        Write(
            JsonSerializer.Serialize(
                new ProgressionLine(Now(), "progression", status, level, subLevel, score),
                AnalyticsJson.Lines.ProgressionLine
            )
        );
    }

    public void DesignEvent(string eventId, string eventValue)
    {
        if (_keepInMemory)
            Recorded.Add(new AnalyticsEvent("design", new[] { eventId, eventValue }, null));
        Write(
            JsonSerializer.Serialize(
                new DesignLine(Now(), "design", eventId, eventValue),
                AnalyticsJson.Lines.DesignLine
            )
        );
    }

    private string Now() => _now().ToString("O", System.Globalization.CultureInfo.InvariantCulture);

    private void Write(string line)
    {
        _log.Info("analytics " + line);
        if (_path == null || _fileFailed)
            return;
        // Opened per event, never through a link or into a FIFO; the folder is the game's own.
        var folder = _folderReady
            ? FileResult.Success()
            : SafeFile.PrepareFolder(Path.GetDirectoryName(Path.GetFullPath(_path))!);
        _folderReady = folder.Ok;
        var written = folder.Ok ? SafeFile.Append(_path, System.Text.Encoding.UTF8.GetBytes(line + "\n")) : folder;
        if (written.Ok)
            return;
        _fileFailed = true;
        _log.Warn($"Analytics events cannot be written ({written.Why}); keeping them in the log only");
    }
}

/// <summary>Sends the game's level progress and button events to the analytics layer.</summary>
public class MarrowbyTrackingEvents
{
    private readonly IAnalytics _analytics;

    public MarrowbyTrackingEvents(IAnalytics analytics) => _analytics = analytics;

    public void EventStartLevel(int lvl) => _analytics.ProgressionEvent("Start", Log.Decimal(lvl), "", -1);

    /// <summary>A hint was shown; the value is the swipe it named (sim's notation).</summary>
    public void EventHint(string swipe) => _analytics.DesignEvent("hint", swipe);

    public void EventCompleteLevel(int lvl) => _analytics.ProgressionEvent("Complete", Log.Decimal(lvl), "", -1);

    public void EventFallLevel(int lvl) => _analytics.ProgressionEvent("Fail", Log.Decimal(lvl), "", -1);

    /// <summary>A design event; note the value comes first here and the id first in the analytics call.</summary>
    public void Events(string eventValue, string eventId) => _analytics.DesignEvent(eventId, eventValue);
}
