namespace Quarterturn.Platform;

/// <summary>
/// Where the game keeps its files, by the system's convention:
/// <list type="bullet">
/// <item>Linux: settings in the config folder (<c>$XDG_CONFIG_HOME/quarterturn</c>, else
/// <c>~/.config/quarterturn</c>); the log, the analytics, the replays and the saved game in the state folder
/// (<c>$XDG_STATE_HOME/quarterturn</c>, else <c>~/.local/state/quarterturn</c>). A relative XDG value is
/// ignored, as the base-directory rules say.</item>
/// <item>macOS: both in <c>~/Library/Application Support/Quarterturn</c>.</item>
/// <item>Windows: settings in <c>%APPDATA%\Quarterturn</c> (roaming with the user), the rest in
/// <c>%LOCALAPPDATA%\Quarterturn</c>.</item>
/// </list>
/// <c>--data-dir</c> puts everything in one folder. Without a usable home (HOME unset, relative, or
/// not an existing folder; on Windows, no absolute APPDATA or LOCALAPPDATA) a folder is null and the
/// game keeps that state in memory: a shared fallback such as the temporary folder could be prepared
/// by another user.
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

    /// <summary>The folders from the environment (<paramref name="getEnv"/> stands in for it in tests, and
    /// <paramref name="os"/> for the system).</summary>
    public static AppFolders FromEnvironment(Func<string, string?>? getEnv = null, HostOs? os = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        switch (os ?? HostPlatform.Current)
        {
            case HostOs.Windows:
                string? Folder(string variable) =>
                    HostPlatform.IsAbsoluteWindowsPath(getEnv(variable))
                        ? HostPlatform.WindowsPath(getEnv(variable)!, WindowsName)
                        : null;
                var profile = getEnv("USERPROFILE");
                return new AppFolders(
                    Folder("APPDATA"),
                    Folder("LOCALAPPDATA"),
                    HostPlatform.IsAbsoluteWindowsPath(profile) ? profile : null
                );
            case HostOs.MacOS:
                var macHome = UsableHome(getEnv);
                var support = macHome == null ? null : Path.Combine(macHome, "Library", "Application Support", MacName);
                return new AppFolders(support, support, macHome);
            default:
                var home = UsableHome(getEnv);
                return new AppFolders(
                    Resolve(getEnv("XDG_CONFIG_HOME"), home, ".config"),
                    Resolve(getEnv("XDG_STATE_HOME"), home, Path.Combine(".local", "state")),
                    home
                );
        }
    }

    /// <summary>The folder's name where the system's convention capitalises it (macOS, Windows).</summary>
    public const string MacName = "Quarterturn";

    public const string WindowsName = "Quarterturn";

    /// <summary>Where the files go without <c>--data-dir</c>, in the words of the system's help.</summary>
    public static string DefaultsText(HostOs os) =>
        os switch
        {
            HostOs.Windows => @"%APPDATA%\Quarterturn for the settings, %LOCALAPPDATA%\Quarterturn for the rest",
            HostOs.MacOS => "~/Library/Application Support/Quarterturn",
            _ => "$XDG_CONFIG_HOME/quarterturn for the settings, $XDG_STATE_HOME/quarterturn for the rest",
        };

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
