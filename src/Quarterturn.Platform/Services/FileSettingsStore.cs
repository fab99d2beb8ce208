using System.Text;
using System.Text.Json;

namespace Quarterturn.Platform;

/// <summary>
/// Settings in a JSON file (see <see cref="SettingsFileFormat"/>), shared safely by instances of
/// the game on one folder. A write takes the folder's lock, reads the file again and changes only
/// the keys this run changed (keys with a merge rule combine both values: the best score keeps the
/// larger), then replaces the file atomically through <see cref="SafeFile"/>. So one instance
/// never undoes another's change or a hand edit. A failed write (disk full, folder gone) keeps
/// the changes, says why once in the log and in <see cref="Problem"/>, and is tried again at the
/// next change and at <see cref="Flush"/>. A damaged file is reported once, moved aside, and the
/// store starts from defaults. A file that is there but cannot be read (no permission, an I/O
/// error) is never written over: the values live in memory, <see cref="Problem"/> says so, and
/// each later change reads it again first. A settings file that is a link is written through only to a
/// regular file of the user's inside the home folder; any other link is replaced.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";
    public const string LockFileName = FileName + ".lock";
    private const long MaxFileBytes = 1 << 20;
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    private readonly Dictionary<string, int> _values = new();
    private readonly Dictionary<string, string> _others = new();
    private readonly HashSet<string> _changed = new();
    private readonly Dictionary<string, Func<int, int, int>> _rules = new();
    private readonly Log _log;
    private readonly string? _home;
    private string? _reportedNote;

    // Why the file could not be read at the last look (null: it could, or it is missing or set aside).
    private string? _unreadable;

    /// <param name="home">Links may be written through to files inside this folder; null: never.</param>
    public FileSettingsStore(string folder, Log log, string? home)
    {
        Folder = folder;
        _log = log;
        _home = home;
        Path = System.IO.Path.Combine(folder, FileName);
        SafeFile.RemoveStaleTemps(Path);
        Load();
    }

    /// <summary>A store whose links may lead into the user's home folder.</summary>
    public FileSettingsStore(string folder, Log log)
        : this(folder, log, AppFolders.FromEnvironment().Home) { }

    public string Folder { get; }
    public string Path { get; }

    public string? Problem { get; private set; }

    /// <summary>True while every change is on disk.</summary>
    public bool IsPersistent => _changed.Count == 0;

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetMergeRule(string key, Func<int, int, int> merge) => _rules[key] = merge;

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value && _changed.Count == 0)
            return;
        _values[key] = value;
        _others.Remove(key);
        _changed.Add(key);
        Save();
    }

    public bool Flush()
    {
        if (_changed.Count > 0)
            Save();
        return _changed.Count == 0;
    }

    public bool Refresh()
    {
        var disk = ReadDisk(setAsideDamaged: false);
        return disk != null && Merge(disk.Value.Values, disk.Value.Others);
    }

    private void Load()
    {
        var disk = ReadDisk(setAsideDamaged: true, reportOthers: true);
        if (disk != null)
            Merge(disk.Value.Values, disk.Value.Others);
        if (_unreadable != null)
            Problem = _unreadable;
    }

    // Null when there is nothing usable on disk (missing, damaged, unreadable).
    private (Dictionary<string, int> Values, Dictionary<string, string> Others)? ReadDisk(
        bool setAsideDamaged,
        bool reportOthers = false
    )
    {
        var read = SafeFile.Read(Path, MaxFileBytes);
        _unreadable = read.Outcome == FileOutcome.Failed ? $"{FileName} cannot be read ({read.Why})" : null;
        switch (read.Outcome)
        {
            case FileOutcome.Missing:
                return null;
            case FileOutcome.Refused or FileOutcome.TooLarge:
                if (setAsideDamaged)
                    SetAside(read.Why);
                return null;
            case FileOutcome.Failed:
                ReportOnce(
                    $"Settings file cannot be read ({read.Why}); it is left as it is and the settings are kept in "
                        + "memory"
                );
                return null;
        }
        try
        {
            return SettingsFileFormat.Parse(read.Bytes, reportOthers ? _log.Info : null);
        }
        // Invalid UTF-8 inside a key parses but fails on reading the name (InvalidOperationException).
        catch (Exception e)
            when (e is JsonException or DecoderFallbackException or ArgumentException or InvalidOperationException)
        {
            if (setAsideDamaged)
                SetAside($"settings file {Path} is corrupt ({e.Message})");
            return null;
        }
    }

    // Another instance's values win for keys this run has not changed; a rule combines both.
    private bool Merge(Dictionary<string, int> disk, Dictionary<string, string> others)
    {
        var changed = false;
        foreach (var (key, onDisk) in disk)
        {
            var have = _values.TryGetValue(key, out var ours);
            int merged;
            if (_rules.TryGetValue(key, out var rule))
                merged = have ? rule(onDisk, ours) : onDisk;
            else if (_changed.Contains(key))
                continue;
            else
                merged = onDisk;
            if (have && merged == ours)
                continue;
            _values[key] = merged;
            _others.Remove(key);
            changed = true;
        }
        foreach (var (key, raw) in others)
        {
            if (_changed.Contains(key))
                continue;
            _values.Remove(key);
            _others[key] = raw;
        }
        return changed;
    }

    private void SetAside(string why)
    {
        var moved = SafeFile.SetAside(Path, "corrupt");
        _log.Warn(
            moved.Ok
                ? $"Settings: {why}; moved aside to {moved.Note}; starting from defaults"
                : $"Settings: {why}; it cannot be moved aside ({moved.Why}); starting from defaults"
        );
    }

    private void Save()
    {
        var folder = SafeFile.PrepareFolder(Folder);
        if (!folder.Ok)
        {
            Failed(folder.Why);
            return;
        }
        if (folder.Note != null)
            _log.Info("Settings: " + folder.Note);
        using var held = FileLock.Acquire(System.IO.Path.Combine(Folder, LockFileName), LockWait, out var lockWhy);
        if (held == null)
            ReportOnce($"Settings lock cannot be taken ({lockWhy}); writing without it");
        var disk = ReadDisk(setAsideDamaged: true);
        if (_unreadable != null)
        {
            // Writing now would put defaults over every value the file holds.
            Failed(_unreadable);
            return;
        }
        if (disk != null)
            Merge(disk.Value.Values, disk.Value.Others);
        var written = SafeFile.Replace(Path, SettingsFileFormat.Write(_values, _others), _home);
        if (!written.Ok)
        {
            Failed(written.Why);
            return;
        }
        if (written.Note != null)
            ReportOnce("Settings: " + written.Note);
        _changed.Clear();
        if (Problem != null)
            _log.Info("Settings saved again");
        Problem = null;
    }

    private void Failed(string why)
    {
        if (Problem != why)
            _log.Warn($"Settings cannot be saved in {Folder} ({why}); trying again at the next change");
        Problem = why;
    }

    private void ReportOnce(string line)
    {
        if (line == _reportedNote)
            return;
        _reportedNote = line;
        _log.Info(line);
    }
}
