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
    private const string TempInfix = ".tmp-";
    private readonly Dictionary<string, int> _values = new();
    private readonly Log _log;
    private bool _writeFailed;

    public FileSettingsStore(string folder, Log log)
    {
        Folder = folder;
        _log = log;
        Path = System.IO.Path.Combine(folder, FileName);
        RemoveStaleTempFiles();
        Load();
    }

    public string Folder { get; }
    public string Path { get; }

    /// <summary>False once a write has failed: values since then live in memory only.</summary>
    public bool IsPersistent => !_writeFailed;

    /// <summary>The folder settings go to: --data-dir, else $XDG_CONFIG_HOME/quarterturn, else ~/.config/quarterturn.</summary>
    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "quarterturn");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = System.IO.Path.GetTempPath();
        return System.IO.Path.Combine(home, ".config", "quarterturn");
    }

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
        try
        {
            if (Directory.Exists(Path))
            {
                SetAside($"{Path} is a folder, not a settings file");
                return;
            }
            if (!File.Exists(Path)) return;
            var info = new FileInfo(Path);
            if (info.Length > MaxFileBytes)
            {
                SetAside($"settings file {Path} is too large ({info.Length} bytes)");
                return;
            }
            var bytes = File.ReadAllBytes(Path);
            using var doc = JsonDocument.Parse(bytes);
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            _log.Info($"Settings file {Path} cannot be read ({e.Message}); starting from defaults");
        }
    }

    // A process killed between writing its temporary file and renaming it leaves that file behind;
    // without this, every such crash would add one more. Files of a running process are its own.
    private void RemoveStaleTempFiles()
    {
        try
        {
            var prefix = FileName + TempInfix;
            foreach (var file in Directory.EnumerateFiles(Folder, prefix + "*"))
            {
                var suffix = System.IO.Path.GetFileName(file)[prefix.Length..];
                if (int.TryParse(suffix, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid)
                    && pid != Environment.ProcessId && IsRunning(pid)) continue;
                File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed or written shows up on the first load or save.
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private void SetAside(string why)
    {
        var aside = Path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        try
        {
            if (Directory.Exists(Path)) Directory.Move(Path, aside);
            else File.Move(Path, aside, overwrite: true);
            _log.Info($"Settings: {why}; moved aside to {aside}; starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Info($"Settings: {why}; it cannot be moved aside ({e.Message}); starting from defaults");
        }
    }

    private void Save()
    {
        if (_writeFailed) return;
        var tmp = Path + TempInfix + Environment.ProcessId;
        try
        {
            Directory.CreateDirectory(Folder);
            var json = JsonSerializer.SerializeToUtf8Bytes(_values, SettingsJson.Default.DictionaryStringInt32);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(json);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeFailed = true;
            _log.Info($"Settings cannot be saved in {Folder} ({e.Message}); keeping them in memory for this run");
            try { File.Delete(tmp); } catch (Exception) { /* nothing more to do */ }
        }
    }
}
