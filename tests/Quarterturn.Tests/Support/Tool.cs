using System.Diagnostics;

namespace Quarterturn.Tests.Support;

/// <summary>Outside programs the window tests run (xdotool, kill, import): one way to start them, with a time
/// limit.</summary>
public static class Tool
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Runs <paramref name="tool"/> and returns its trimmed stdout; fails the test on a non-zero exit or a
    /// hang.</summary>
    public static string Run(string tool, TimeSpan timeout, params string[] args) => Run(null, tool, timeout, args);

    /// <summary>The same with extra environment variables (another X display).</summary>
    public static string Run(
        IReadOnlyDictionary<string, string>? environment,
        string tool,
        TimeSpan timeout,
        params string[] args
    )
    {
        var info = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment)
                info.Environment[k] = v;
        using var p = Process.Start(info) ?? throw new InvalidOperationException("cannot start " + tool);
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill();
            throw new TimeoutException($"{tool} {string.Join(' ', args)} took longer than {timeout.TotalSeconds} s");
        }
        Assert.True(p.ExitCode == 0, $"{tool} {string.Join(' ', args)} failed: {error.Result}");
        return output.Result.Trim();
    }

    public static string Run(string tool, params string[] args) => Run(tool, DefaultTimeout, args);

    /// <summary>xdotool with the given arguments (window search, pointer, keys).</summary>
    public static string Xdotool(params string[] args) => Run("xdotool", DefaultTimeout, args);

    public static string Xdotool(TimeSpan timeout, params string[] args) => Run("xdotool", timeout, args);

    /// <summary>True when <paramref name="name"/> is a file in a folder on PATH.</summary>
    public static bool IsInstalled(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, name)));
}
