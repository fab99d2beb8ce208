using Quarterturn.Backend;

// Opens a window, draws the game's geometry the plain raylib way for one frame and prints the
// time from process start to that frame and the peak memory, as `quarterturn bench --first-frame` does.
var frames = 0;
if (!DisplayCheck.Passes())
    return 1;
var code = BareLoop.Run(540, 960, ShippedFont(), _ => frames++, () => frames >= 1);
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

// The game's shipped font, embedded here the same way.
static byte[]? ShippedFont()
{
    using var stream = typeof(BareLoop).Assembly.GetManifestResourceStream("Quarterturn.Fonts.DejaVuSans-Bold.ttf");
    if (stream == null)
        return null;
    var bytes = new byte[stream.Length];
    stream.ReadExactly(bytes);
    return bytes;
}
