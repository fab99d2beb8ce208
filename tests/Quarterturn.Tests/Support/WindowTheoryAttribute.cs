namespace Quarterturn.Tests.Support;

/// <summary>A table of cases that need an X display; skipped like <see cref="WindowFactAttribute"/> without
/// one.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && !string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)
        )
            Skip = "no X display (run scripts/test, which starts Xvfb when it can)";
    }
}
