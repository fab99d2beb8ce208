using System.Collections.Concurrent;
using System.Diagnostics;

namespace Quarterturn.Tests.Support;

/// <summary>
/// The real <c>quarterturn</c> executable as scripts/test builds it (Release), found from the test
/// assembly by walking up to the repository root. Every process started here is killed by the end.
/// </summary>
public static class GameExecutable
{
    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(System.IO.Path.Combine(dir.FullName, "Quarterturn.slnx")))
                    return dir.FullName;
            throw new InvalidOperationException(
                "repository root (Quarterturn.slnx) not found above " + AppContext.BaseDirectory
            );
        }
    }

    public static string Path
    {
        get
        {
            var path = System.IO.Path.Combine(
                RepoRoot,
                "src",
                "Quarterturn",
                "bin",
                "Release",
                "net10.0",
                OperatingSystem.IsWindows() ? "quarterturn.exe" : "quarterturn"
            );
            if (!File.Exists(path))
                throw new InvalidOperationException(
                    $"{path} is missing: build the solution in Release first (scripts/test does)"
                );
            return path;
        }
    }

    /// <summary>
    /// The test host: the same command line plus what only tests use (<c>--scene demo</c>, the
    /// <c>settings-writer</c> verb), built beside the game by scripts/test.
    /// </summary>
    public static string TestHostPath
    {
        get
        {
            var path = System.IO.Path.Combine(
                RepoRoot,
                "tests",
                "Quarterturn.TestHost",
                "bin",
                "Release",
                "net10.0",
                OperatingSystem.IsWindows() ? "quarterturn-testhost.exe" : "quarterturn-testhost"
            );
            if (!File.Exists(path))
                throw new InvalidOperationException(
                    $"{path} is missing: build the solution in Release first (scripts/test does)"
                );
            return path;
        }
    }

    /// <summary>The native build scripts/publish makes (dist/quarterturn), or null when there is none.</summary>
    public static string? NativePath
    {
        get
        {
            var path = System.IO.Path.Combine(
                RepoRoot,
                "dist",
                OperatingSystem.IsWindows() ? "quarterturn.exe" : "quarterturn"
            );
            return File.Exists(path) ? path : null;
        }
    }

    /// <summary>Runs the executable to the end (killed after <paramref name="timeout"/>); returns exit code and
    /// output.</summary>
    public static (int ExitCode, string StdOut, string StdErr) Run(TimeSpan timeout, params string[] args) =>
        RunProgram(Path, null, timeout, args);

    /// <summary>Runs <paramref name="program"/> (the JIT or the native build) to the end, as <see
    /// cref="Run"/>.</summary>
    public static (int ExitCode, string StdOut, string StdErr) RunProgram(
        string program,
        IReadOnlyDictionary<string, string?>? environment,
        TimeSpan timeout,
        params string[] args
    )
    {
        using var p = StartProgram(program, environment, args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException(
                $"{program} {string.Join(' ', args)} did not finish within {timeout.TotalSeconds} s"
            );
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    public static Process Start(params string[] args) => Start(null, args);

    public static Process Start(IReadOnlyDictionary<string, string>? environment, params string[] args) =>
        StartProgram(Path, environment?.ToDictionary(e => e.Key, e => (string?)e.Value), args);

    private static readonly bool SignalsIgnoredHere = ReadSignalsIgnored();

    private static bool ReadSignalsIgnored()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                    return Convert.ToUInt64(line[7..].Trim(), 16) != 0;
        }
        catch (IOException) { }
        return false;
    }

    /// <summary>Starts <paramref name="program"/>; an environment value of null removes that variable.</summary>
    public static Process StartProgram(
        string program,
        IReadOnlyDictionary<string, string?>? environment,
        params string[] args
    )
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (SignalsIgnoredHere)
        {
            // Started from nohup or a background job, this process ignores SIGHUP, SIGINT or SIGQUIT,
            // and a child would inherit that; the game is started as a desktop starts it instead.
            info.FileName = "env";
            info.ArgumentList.Add("--default-signal");
            info.ArgumentList.Add(program);
        }
        foreach (var a in args)
            info.ArgumentList.Add(a);
        // English whatever the developer's own locale, unless a test names one.
        info.Environment.Remove("LC_ALL");
        info.Environment.Remove("LC_MESSAGES");
        info.Environment["LANG"] = "C.UTF-8";
        if (environment != null)
            foreach (var (k, v) in environment)
                if (v == null)
                    info.Environment.Remove(k);
                else
                    info.Environment[k] = v;
        return Process.Start(info) ?? throw new InvalidOperationException("cannot start " + program);
    }
}

/// <summary>A running executable whose stdout lines are collected as they come; killed on dispose.</summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly ConcurrentQueue<string> _errors = new();

    public RunningGame(params string[] args)
        : this(null, args) { }

    public RunningGame(IReadOnlyDictionary<string, string>? environment, params string[] args)
        : this(GameExecutable.Path, environment, args) { }

    /// <summary>The game started by a launcher that runs the rest of its command line (<c>setpriv …</c>).</summary>
    public static RunningGame Launched(
        string[] launcher,
        IReadOnlyDictionary<string, string>? environment,
        params string[] args
    ) => new(launcher[0], environment, [.. launcher[1..], GameExecutable.Path, .. args]);

    /// <summary>Starts the test host (see <see cref="GameExecutable.TestHostPath"/>) instead of the game.</summary>
    public static RunningGame TestHost(params string[] args) => new(GameExecutable.TestHostPath, null, args);

    private RunningGame(string program, IReadOnlyDictionary<string, string>? environment, string[] args)
    {
        _process = GameExecutable.StartProgram(
            program,
            environment?.ToDictionary(e => e.Key, e => (string?)e.Value),
            args
        );
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null)
                _lines.Enqueue(e.Data);
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
                _errors.Enqueue(e.Data);
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public IReadOnlyCollection<string> Lines => _lines.ToArray();

    public int ProcessId => _process.Id;

    public string ErrorText => string.Join('\n', _errors);

    public Process Process => _process;

    /// <summary>Waits until a stdout line satisfies <paramref name="match"/>; false on timeout or exit.</summary>
    public bool WaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            if (_lines.Any(match))
                return true;
            if (_process.HasExited)
                return _lines.Any(match);
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>
    /// Asks the game to close as a window manager or a terminal would (SIGTERM) and waits for it;
    /// returns its exit code, or null when it had to be killed after <paramref name="timeout"/>.
    /// </summary>
    public int? Close(TimeSpan timeout)
    {
        Signal("TERM");
        if (_process.WaitForExit(timeout))
        {
            _process.WaitForExit(); // lets the output readers finish
            return _process.ExitCode;
        }
        _process.Kill(entireProcessTree: true);
        return null;
    }

    /// <summary>Sends a signal by name (TERM, HUP, KILL, …) unless the game has exited.</summary>
    public void Signal(string name)
    {
        if (_process.HasExited)
            return;
        using var kill = Process.Start(
            new ProcessStartInfo("kill")
            {
                ArgumentList = { "-" + name, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) },
                UseShellExecute = false,
            }
        );
        kill?.WaitForExit(5000);
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        _process.WaitForExit(5000);
        _process.Dispose();
    }
}
