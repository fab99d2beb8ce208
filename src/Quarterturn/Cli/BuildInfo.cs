using System.Reflection;

namespace Quarterturn.Cli;

/// <summary>The version and the commit this executable was built from (stamped in by the build; "unknown" outside
/// git).</summary>
internal static class BuildInfo
{
    public static string Version
    {
        get
        {
            var assembly = typeof(BuildInfo).Assembly;
            return assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? assembly.GetName().Version?.ToString()
                ?? "unknown";
        }
    }

    public static string Commit =>
        typeof(BuildInfo)
            .Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "Commit")
            ?.Value
            is { Length: > 0 } commit
            ? commit
            : "unknown";

    /// <summary>What <c>--version</c> prints.</summary>
    public static string Line => $"quarterturn {Version} (commit {Commit})";
}
