/*
 * Replays each recorded JSON file through the real executable and compares what it prints. A file
 * gives the arguments, the number of lines and a SHA-256 hash of the output, and may also hold the
 * lines themselves. Runs lists the files by name, so a new recording in the folder becomes a test
 * case without a change here.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Rules;

/// <summary>
/// Recorded runs of the <c>sim</c> verb (seeds, positions, frame times, the tutorial, victories
/// and a game played past its end): faster internals must print the very same bytes.
/// </summary>
public sealed class SimGoldenTests
{
    public static TheoryData<string> Runs()
    {
        var data = new TheoryData<string>();
        // Ordinal order does not depend on the machine's culture or file system.
        foreach (var f in Directory.GetFiles(Folder, "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    private static string Folder => Path.Combine(AppContext.BaseDirectory, "Rules", "SimGolden");

    [Theory]
    [MemberData(nameof(Runs))]
    public void PrintsTheRecordedBytes(string run)
    {
        using var golden = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, run + ".json")));
        var root = golden.RootElement;
        var args = root.GetProperty("args").EnumerateArray().Select(a => a.GetString()!).Prepend("sim").ToArray();
        var (code, stdout, stderr) = GameExecutable.Run(TimeSpan.FromSeconds(60), args);
        Assert.True(code == 0, stderr);
        // Where the lines are recorded they are compared first, because a differing line tells
        // more than a differing hash.
        if (root.TryGetProperty("output", out var lines))
            Assert.Equal(
                lines.EnumerateArray().Select(l => l.GetString()!).ToArray(),
                stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            );
        Assert.Equal(root.GetProperty("lines").GetInt32(), stdout.Count(c => c == '\n'));
        Assert.Equal(
            root.GetProperty("sha256").GetString(),
            Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(stdout)))
        );
    }
}
