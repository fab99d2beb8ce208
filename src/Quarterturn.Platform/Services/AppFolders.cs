namespace Quarterturn.Platform;

/// <summary>
/// Where the game keeps its files. Settings go to the config folder
/// (<c>$XDG_CONFIG_HOME/quarterturn</c>, else <c>~/.config/quarterturn</c>); the log, the
/// analytics and the saved game to the state folder (<c>$XDG_STATE_HOME/quarterturn</c>, else
/// <c>~/.local/state/quarterturn</c>). A relative XDG value is ignored, as the base-directory
/// rules say. <c>--data-dir</c> puts everything in one folder. Without a usable home (HOME unset,
/// relative, or not an existing folder) a folder is null and the game keeps that state in memory:
/// a shared fallback such as the temporary folder could be prepared by another user.
/// </summary>
public sealed record AppFolders(string? Config, string? State, string? Home)
{
    public const string AppName = "quarterturn";

    /// <summary>True when at least one folder is missing and its files live in memory only.</summary>
    public bool InMemory => Config == null || State == null;

    /// <summary>Everything in one folder (<c>--data-dir</c>); a relative path is taken from the working
    /// folder.</summary>
    public static AppFolders ForDataDir(string dataDir, Func<string, string?>? getEnv = null)
    {
        if (string.IsNullOrWhiteSpace(dataDir))
            throw new ArgumentException("the data folder is empty", nameof(dataDir));
        var full = Path.GetFullPath(dataDir);
        return new AppFolders(full, full, UsableHome(getEnv ?? Environment.GetEnvironmentVariable));
    }

    /// <summary>The folders from the environment (<paramref name="getEnv"/> stands in for it in tests).</summary>
    public static AppFolders FromEnvironment(Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows())
        {
            var roaming = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return new AppFolders(
                Under(roaming),
                Under(local),
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)
            );
        }
        var home = UsableHome(getEnv);
        return new AppFolders(
            Resolve(getEnv("XDG_CONFIG_HOME"), home, ".config"),
            Resolve(getEnv("XDG_STATE_HOME"), home, Path.Combine(".local", "state")),
            home
        );
    }

    /// <summary>The folders for <c>--data-dir</c> when given, else from the environment.</summary>
    public static AppFolders Choose(string? dataDir) => dataDir == null ? FromEnvironment() : ForDataDir(dataDir);

    /// <summary>One line for the log saying where the files go, or that some stay in memory.</summary>
    public string Describe()
    {
        if (Config != null && Config == State)
            return $"Files in {Config}";
        const string memory = "memory only (no home folder)";
        return $"Settings in {Config ?? memory}; log and state in {State ?? memory}";
    }

    private static string? Resolve(string? xdg, string? home, string fallback)
    {
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, AppName);
        return home == null ? null : Path.Combine(home, fallback, AppName);
    }

    private static string? UsableHome(Func<string, string?> getEnv)
    {
        var home = getEnv("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home) || !Directory.Exists(home))
            return null;
        return Path.TrimEndingDirectorySeparator(home);
    }

    private static string? Under(string root) => string.IsNullOrEmpty(root) ? null : Path.Combine(root, AppName);
}
