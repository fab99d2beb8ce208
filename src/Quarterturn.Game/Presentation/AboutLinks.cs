using System.Reflection;

namespace Game;

/// <summary>
/// Where the game lives and where its problems go, as the desktop metainfo names them (the build
/// copies them from there into the assembly).
/// </summary>
public static class AboutLinks
{
    public static string Homepage => Read("Homepage");

    public static string BugTracker => Read("BugTracker");

    private static string Read(string key) =>
        typeof(AboutLinks)
            .Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == key)
            ?.Value
            is { Length: > 0 } value
            ? value
            : "unknown";
}
