namespace Quarterturn.Tests.Support;

/// <summary>
/// A test that needs a command-line tool (a validator). Without it the test is skipped, except
/// under CI=true, where .ci/run installs it and a missing tool must fail.
/// </summary>
public sealed class ToolFactAttribute : FactAttribute
{
    public ToolFactAttribute(string tool)
    {
        if (
            !Tool.IsInstalled(tool)
            && !string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)
        )
            Skip = $"{tool} is not installed";
    }
}
