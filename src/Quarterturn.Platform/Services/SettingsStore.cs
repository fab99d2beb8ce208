using System.Text;
using System.Text.Json;

namespace Quarterturn.Platform;

/// <summary>The persistent store of integers by text key.</summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    bool HasKey(string key);
}

/// <summary>A store that lives in memory only (tests, and the fallback when nothing can be saved).</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> _values = new();

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
}

/// <summary>
/// Settings in a JSON file (an object of integers). Every write replaces the file atomically: the
/// new content goes to a temporary file in the same folder, is flushed to disk, then renamed over
/// the old one, so a crash at any moment leaves either the old or the new file. A file that
/// cannot be read or parsed is reported once, moved aside, and the store starts from defaults; a
/// folder that cannot be written is reported once and the store goes on in memory.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";
    private const long MaxFileBytes = 1 << 20;
    private readonly Dictionary<string, int> _values = new();
    private readonly Log _log;
    private bool _writeFailed;

    public FileSettingsStore(string folder, Log log)
    {
        Folder = folder;
        _log = log;
        Path = System.IO.Path.Combine(folder, FileName);
        SafeFile.RemoveStaleTemps(Path);
        Load();
    }

    public string Folder { get; }
    public string Path { get; }

    /// <summary>False once a write has failed: values since then live in memory only.</summary>
    public bool IsPersistent => !_writeFailed;

    /// <summary>The settings folder without --data-dir (see <see cref="AppFolders"/>); null when there is none.</summary>
    public static string? DefaultFolder() => AppFolders.FromEnvironment().Config;

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value && File.Exists(Path)) return;
        _values[key] = value;
        Save();
    }

    private void Load()
    {
        var read = SafeFile.Read(Path, MaxFileBytes);
        switch (read.Outcome)
        {
            case FileOutcome.Missing:
                return;
            case FileOutcome.Refused or FileOutcome.TooLarge:
                SetAside(read.Why);
                return;
            case FileOutcome.Failed:
                _log.Info($"Settings file cannot be read ({read.Why}); starting from defaults");
                return;
        }
        try
        {
            using var doc = JsonDocument.Parse(read.Bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) _values[p.Name] = v;
                else _log.Info($"Settings value \"{p.Name}\" is not an integer; using its default");
            }
        }
        // Invalid UTF-8 inside a key parses but fails on reading the name (InvalidOperationException).
        catch (Exception e) when (e is JsonException or DecoderFallbackException or ArgumentException or InvalidOperationException)
        {
            _values.Clear();
            SetAside($"settings file {Path} is corrupt ({e.Message})");
        }
    }

    private void SetAside(string why)
    {
        var moved = SafeFile.SetAside(Path, "corrupt");
        _log.Info(moved.Ok
            ? $"Settings: {why}; moved aside to {moved.Note}; starting from defaults"
            : $"Settings: {why}; it cannot be moved aside ({moved.Why}); starting from defaults");
    }

    private void Save()
    {
        if (_writeFailed) return;
        var folder = SafeFile.PrepareFolder(Folder);
        if (folder.Note != null) _log.Info("Settings: " + folder.Note);
        var written = folder.Ok ? SafeFile.Replace(Path, JsonSerializer.SerializeToUtf8Bytes(_values, SettingsJson.Default.DictionaryStringInt32)) : folder;
        if (written.Note != null) _log.Info("Settings: " + written.Note);
        if (written.Ok) return;
        _writeFailed = true;
        _log.Info($"Settings cannot be saved in {Folder} ({written.Why}); keeping them in memory for this run");
    }
}
