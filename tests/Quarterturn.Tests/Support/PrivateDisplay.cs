using System.Diagnostics;
using System.Globalization;

namespace Quarterturn.Tests.Support;

/// <summary>
/// An X server of the test's own (Xvfb on a free display number), for what must not touch the
/// shared test display: a window manager, or a display scale set through Xft.dpi. The server
/// runs with -noreset, so properties set on its root window stay while no client is connected.
/// Every process started here is killed on dispose.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    private readonly Process _server;
    private Process? _windowManager;

    public PrivateDisplay(int width, int height)
    {
        var info = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (
            var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-noreset", "-nolisten", "tcp" }
        )
            info.ArgumentList.Add(a);
        _server = Process.Start(info) ?? throw new InvalidOperationException("cannot start Xvfb");
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(number.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report its display number");
        }
        Name = ":" + number.Result.Trim();
        Environment = new Dictionary<string, string> { ["DISPLAY"] = Name };
    }

    /// <summary>The display, e.g. ":5".</summary>
    public string Name { get; }

    /// <summary>The environment that points a program at this display.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; }

    /// <summary>Sets Xft.dpi (GLFW's content scale: 192 is 2×) for programs that start afterwards.</summary>
    public void SetDpi(int dpi) =>
        Tool.Run(
            Environment,
            "xprop",
            Tool.DefaultTimeout,
            "-root",
            "-f",
            "RESOURCE_MANAGER",
            "8s",
            "-set",
            "RESOURCE_MANAGER",
            "Xft.dpi:\t" + dpi.ToString(CultureInfo.InvariantCulture) + "\n"
        );

    /// <summary>Starts openbox and waits until it has taken the screen.</summary>
    public void StartWindowManager()
    {
        var info = new ProcessStartInfo("openbox")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            ArgumentList = { "--sm-disable" },
        };
        foreach (var (k, v) in Environment)
            info.Environment[k] = v;
        _windowManager = Process.Start(info) ?? throw new InvalidOperationException("cannot start openbox");
        _windowManager.OutputDataReceived += (_, _) => { };
        _windowManager.ErrorDataReceived += (_, _) => { };
        _windowManager.BeginOutputReadLine();
        _windowManager.BeginErrorReadLine();
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(10))
        {
            var info2 = new ProcessStartInfo("xprop")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                ArgumentList = { "-root", "_NET_SUPPORTING_WM_CHECK" },
            };
            foreach (var (k, v) in Environment)
                info2.Environment[k] = v;
            using var p = Process.Start(info2)!;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (output.Contains("window id", StringComparison.Ordinal))
                return;
            Thread.Sleep(50);
        }
        throw new TimeoutException("openbox did not take the screen within 10 s");
    }

    public void Dispose()
    {
        foreach (var p in new[] { _windowManager, _server })
        {
            if (p == null)
                continue;
            try
            {
                if (!p.HasExited)
                    p.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException) { }
            p.WaitForExit(5000);
            p.Dispose();
        }
    }
}
