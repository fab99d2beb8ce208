namespace Quarterturn.Tests.Support;

/// <summary>
/// A test that needs an X display (and the named programs, e.g. a window manager). Without them
/// it is skipped with a reason, except under CI=true, where it runs (and fails) so that a missing
/// display or program never passes silently.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(params string[] programs)
    {
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no X display (run scripts/test, which starts Xvfb when it can)";
        else if (programs.FirstOrDefault(p => !Tool.IsInstalled(p)) is { } missing)
            Skip = $"{missing} is not installed (.ci/run installs it)";
    }
}
