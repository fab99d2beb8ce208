namespace Quarterturn.Tests.Support;

/// <summary>
/// A test that needs an X display. Without one it is skipped with a reason, except under
/// CI=true, where it runs (and fails) so that a missing display never passes silently.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            !string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Skip = "no X display (run scripts/test, which starts Xvfb when it can)";
    }
}
