using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>No home folder and no XDG folders: the game plays in memory and never uses a shared folder.</summary>
[Collection(WindowCollection.Name)]
public sealed class NoHomeWindowTests : IDisposable
{
    private readonly string _tmp = Directory.CreateTempSubdirectory("quarterturn-tmpdir-").FullName;

    public void Dispose() => Directory.Delete(_tmp, recursive: true);

    [WindowFact]
    public void WithoutAHomeTheGamePlaysInMemoryAndSaysSo()
    {
        // Another user could have made a folder in the shared temporary folder first: it must stay unused.
        var planted = Directory.CreateDirectory(Path.Combine(_tmp, ".config", "quarterturn")).FullName;
        File.WriteAllText(Path.Combine(planted, "settings.json"), "{\"Record\": 999999, \"ViewedTutorial\": 1}");
        using var game = new RunningGame(
            new Dictionary<string, string>
            {
                ["HOME"] = "",
                ["XDG_CONFIG_HOME"] = "",
                ["XDG_STATE_HOME"] = "",
                ["TMPDIR"] = _tmp,
            },
            "play",
            "--window",
            "540x960",
            "--log-state"
        );
        Assert.True(
            game.WaitForLine(l => l.StartsWith("state: best", StringComparison.Ordinal), GameWindow.StartTimeout),
            "no state: " + game.ErrorText
        );
        Assert.Contains("state: best 0", game.Lines);
        Assert.Contains("memory only", game.ErrorText);
        Assert.Equal(0, game.Close(TimeSpan.FromSeconds(30)));
        Assert.Equal(
            new[] { Path.Combine(planted, "settings.json") },
            Directory.GetFiles(_tmp, "*", SearchOption.AllDirectories)
        );
    }
}
