namespace Quarterturn.Tests.Support;

/// <summary>
/// A test of the native build in dist/ (scripts/publish, which scripts/test runs when clang is
/// there). Without that build it is skipped, except under CI=true, where it runs and fails. A test
/// that opens a window also needs an X display, as a window test does; one that runs a tool on it
/// (lintian), that tool.
/// </summary>
public sealed class NativeFactAttribute : FactAttribute
{
    private static bool InCi =>
        string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public NativeFactAttribute(bool needsDisplay = false, string? tool = null)
    {
        if (InCi)
            return;
        if (GameExecutable.NativePath == null)
            Skip = "no native build in dist/ (scripts/publish makes it)";
        else if (needsDisplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no X display (run scripts/test, which starts Xvfb when it can)";
        else if (tool != null && !Tool.IsInstalled(tool))
            Skip = $"{tool} is not installed (.ci/run installs it)";
    }
}
