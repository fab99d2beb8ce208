using System.Diagnostics;
using Quarterturn.Backend;

// Opens a window, draws the game's geometry the plain raylib way for one frame and prints the
// time from process start to that frame and the peak memory, as `quarterturn bench --first-frame` does.
var frames = 0;
if (!DisplayCheck.Passes())
    return 1;
var code = BareLoop.Run(540, 960, FindFont(), _ => frames++, () => frames >= 1);
if (code != 0)
    return code;
var peak =
    File.ReadLines("/proc/self/status")
        .FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal))
        ?[6..].Trim()
    ?? "0 kB";
Console.Out.WriteLine(
    FormattableString.Invariant($"first frame {BareLoop.FirstFrameSeconds:F3} s; peak memory {peak}")
);
return 0;

// The game's font, found the way the game finds it.
static string? FindFont()
{
    try
    {
        using var p = Process.Start(
            new ProcessStartInfo("fc-match", ["-f", "%{file}", "DejaVu Sans:bold"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            }
        );
        var file = p?.StandardOutput.ReadToEnd().Trim();
        p?.WaitForExit();
        return File.Exists(file) ? file : null;
    }
    catch (System.ComponentModel.Win32Exception)
    {
        return null;
    }
}
