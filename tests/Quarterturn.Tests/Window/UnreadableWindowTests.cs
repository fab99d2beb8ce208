using Quarterturn.Game.Services;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>
/// game.json and settings.json at mode 000 in the player's own folder, read as that player: the
/// game plays in memory and both files are left byte for byte. Root reads any mode, so as root the
/// game is started by setpriv without the capabilities that skip permission checks.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UnreadableWindowTests
{
    private static readonly string[] WithoutPermissionBypass =
    {
        "setpriv",
        "--bounding-set=-dac_override,-dac_read_search",
        "--inh-caps=-all",
    };

    [WindowFact("setpriv")]
    public void AnUnreadableSavedGameAndSettingsAreLeftByteForByte()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var dir = new TempDataDir();
        dir.Seed("{\"ViewedTutorial\": 1, \"Record\": 30, \"Sound\": 1}");
        var gamePath = Path.Combine(dir.Path, FileGameFile.FileName);
        var settingsPath = Path.Combine(dir.Path, FileSettingsStore.FileName);
        File.WriteAllText(gamePath, "{\"a game of 30 points\": true}");
        var before = (File.ReadAllBytes(gamePath), File.ReadAllBytes(settingsPath));
        File.SetUnixFileMode(gamePath, UnixFileMode.None);
        File.SetUnixFileMode(settingsPath, UnixFileMode.None);

        var root = Environment.UserName == "root";
        using (
            var game = root ? GameWindow.Launched(WithoutPermissionBypass, dir.Path, 4) : new GameWindow(dir.Path, 4)
        )
        {
            // The mute is a change of a setting: it must stay in memory.
            game.Click(game.Button("sound"));
            game.Close();
            var log = game.Running.ErrorText;
            Assert.Contains("Saved game cannot be read", log);
            Assert.Contains("Settings file cannot be read", log);
        }
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(gamePath));
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(settingsPath));
        Assert.Equal(before.Item1, File.ReadAllBytes(gamePath));
        Assert.Equal(before.Item2, File.ReadAllBytes(settingsPath));
    }
}
