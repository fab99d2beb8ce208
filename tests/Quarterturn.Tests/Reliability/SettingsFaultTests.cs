using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Reliability;

/// <summary>The settings file under crashes, unwritable folders and bad contents: the game always starts.</summary>
public sealed class SettingsFaultTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quarterturn-settings-faults-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string SettingsPath => Path.Combine(_dir, FileSettingsStore.FileName);

    [Fact]
    public void AWriterKilledAtAnyMomentLeavesTheOldOrTheNewFile()
    {
        var random = new Random(20240611);
        var last = 0;
        var sw = Stopwatch.StartNew();
        var kills = 0;
        for (; kills < 60 && sw.Elapsed < TimeSpan.FromSeconds(40); kills++)
        {
            using var writer = GameExecutable.StartProgram(
                GameExecutable.TestHostPath,
                null,
                "settings-writer",
                "--data-dir",
                _dir
            );
            // Wait for the first write of this run, then kill it somewhere in its write loop.
            Assert.StartsWith("wrote", writer.StandardOutput.ReadLine() ?? "");
            Thread.Sleep(random.Next(0, 25));
            writer.Kill(); // SIGKILL: no handler runs
            Assert.True(writer.WaitForExit(5000));

            var counter = ReadValidSettings(File.ReadAllBytes(SettingsPath), kills);
            Assert.True(counter >= last, $"kill {kills}: the counter went back from {last} to {counter}");
            last = counter;
            // The next start clears what the killed one left; at most the last one's is left now.
            var temps = Directory.GetFiles(_dir, FileSettingsStore.FileName + ".tmp-*");
            Assert.True(temps.Length <= 1, $"kill {kills}: {temps.Length} temporary files left");
        }
        Assert.True(kills >= 30, $"only {kills} kills in the time allowed");
        Assert.True(last > kills, "the writer never got past its first writes");
    }

    /// <summary>
    /// A kill at each step of a write leaves one of a few disk states: the old file with no
    /// temporary, an empty one, part of the new content, all of it not yet renamed, or the new file.
    /// A thousand such kills, the step and the cut chosen in turn, each followed by the next start:
    /// it reads the old or the new value, never a damaged file, and clears what the dead writer left.
    /// (Real SIGKILLs above prove the writer leaves nothing else; a process start per kill would
    /// cost minutes for a thousand.)
    /// </summary>
    [Fact]
    public void AThousandKillsAcrossTheWriteStepsEachLeaveTheOldOrTheNewValue()
    {
        var dead = DeadPid();
        var random = new Random(15);
        var store = new FileSettingsStore(_dir, new Log());
        store.SetInt("Counter", 0);
        var counter = 0;
        for (var kill = 0; kill < 1000; kill++)
        {
            var old = File.ReadAllBytes(SettingsPath);
            new FileSettingsStore(_dir, new Log()).SetInt("Counter", counter + 1);
            var written = File.ReadAllBytes(SettingsPath);
            var step = kill % 5; // 0 before the temporary, 1 empty, 2 part, 3 whole, 4 renamed
            if (step < 4)
            {
                File.WriteAllBytes(SettingsPath, old);
                var temp =
                    SettingsPath
                    + SafeFile.TempInfix
                    + dead
                    + "-"
                    + kill.ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
                if (step > 0)
                    File.WriteAllBytes(
                        temp,
                        step == 1 ? Array.Empty<byte>()
                            : step == 2 ? written[..random.Next(written.Length)]
                            : written
                    );
            }
            var log = new Log();
            var next = new FileSettingsStore(_dir, log);
            var expected = step == 4 ? counter + 1 : counter;
            Assert.True(
                next.GetInt("Counter", -1) == expected,
                $"kill {kill} at step {step}: {next.GetInt("Counter", -1)} instead of {expected}"
            );
            Assert.Empty(log.Lines);
            Assert.Empty(Directory.GetFiles(_dir, FileSettingsStore.FileName + ".tmp-*"));
            counter = expected;
        }
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
    }

    private static int DeadPid()
    {
        for (var pid = 4_000_000; ; pid++)
            if (!Directory.Exists("/proc/" + pid.ToString(System.Globalization.CultureInfo.InvariantCulture)))
                return pid;
    }

    private static int ReadValidSettings(byte[] bytes, int kill)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            Assert.Equal(1, root.GetProperty("Sound").GetInt32());
            Assert.Equal(42, root.GetProperty("Record").GetInt32());
            return root.GetProperty("Counter").GetInt32();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException)
        {
            throw new Xunit.Sdk.XunitException(
                $"kill {kill}: settings.json is not a whole file: {Encoding.UTF8.GetString(bytes)}"
            );
        }
    }

    /// <summary>Builds and starts the game on a file store in <paramref name="folder"/>, plays one turn.</summary>
    private static (GameScene Game, Log Log) StartGame(string folder)
    {
        var log = new Log();
        var store = new FileSettingsStore(folder, log);
        var driver = GameDriver.Headless(
            new GameSceneOptions
            {
                Seed = 3,
                Settings = store,
                Log = log,
            }
        );
        // With a tutorial the first accepted swipe is Up.
        Assert.True(driver.Play(new SwipeMove(SwipePanelType.Front, SwipeType.Up, 0, 0)));
        driver.Tick(60);
        Assert.Equal(1, driver.TurnsCompleted);
        return (driver.Game, log);
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeIsReportedOnceAndTheGameRuns()
    {
        // Root ignores permissions, so the folder is made impossible: its parent is a regular file.
        var file = Path.Combine(_dir, "a-file");
        File.WriteAllText(file, "");
        var (game, log) = StartGame(Path.Combine(file, "data"));
        game.Screen.Sound.IsOn = true; // more writes: none may be reported again
        game.Screen.Sound.IsOn = false;
        Assert.Single(log.Lines, l => l.Contains("cannot be saved", StringComparison.Ordinal));
        Assert.Equal(1, game.Scene.Settings.GetInt(UIController.SoundKey, -1));
    }

    public static TheoryData<string> BadFiles => new() { "folder", "empty", "junk", "huge", "nul-bytes" };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadSettingsFileIsReportedOnceSetAsideAndTheGameStartsOnDefaults(string kind)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(SettingsPath);
                break;
            case "empty":
                File.WriteAllBytes(SettingsPath, Array.Empty<byte>());
                break;
            case "junk":
                File.WriteAllBytes(SettingsPath, new byte[] { 0xFF, 0xFE, 0x7B, 0x22, 0xC3, 0x28, 0x00, 0x9F });
                break;
            case "huge":
                File.WriteAllText(SettingsPath, "{\"Record\": 5" + new string(' ', 3 << 20) + "}");
                break;
            case "nul-bytes":
                File.WriteAllBytes(SettingsPath, new byte[4096]);
                break;
        }
        var (game, log) = StartGame(_dir);
        Assert.Single(log.Lines, l => l.StartsWith("Settings", StringComparison.Ordinal));
        Assert.Equal(0, game.UI.BestBeforeGame); // as loaded: the turn played since raised the shown best
        Assert.False(game.Screen.Sound.IsOn);
        Assert.True(game.Controller.IsShowTutorial, "defaults include the first-time tutorial");
        // The game writes a whole new file in its place.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
        Assert.Equal(1, doc.RootElement.GetProperty(UIController.SoundKey).GetInt32());
    }

    [Theory]
    [InlineData("{\"Sound\": 5, \"Record\": -7}", true, -7)]
    [InlineData("{\"Sound\": -2147483648, \"Record\": 2147483647}", true, 2147483647)]
    [InlineData("{\"Sound\": 1, \"Record\": 99999999999}", false, 0)]
    [InlineData("{\"Sound\": \"on\", \"Record\": 1.5}", false, 0)]
    [InlineData("[1, 2, 3]", false, 0)]
    public void OutOfRangeValuesAreTakenAsTheGameReadsThem(string json, bool muted, int best)
    {
        File.WriteAllText(SettingsPath, json);
        var (game, _) = StartGame(_dir);
        // Any Sound other than 1 mutes; Record is taken as it is; a value that is no integer is absent.
        Assert.Equal(muted, game.Screen.Sound.IsOn);
        Assert.Equal(best, game.UI.BestBeforeGame);
        Assert.Equal(muted ? 0 : 1, new FileSettingsStore(_dir, new Log()).GetInt(UIController.SoundKey, -1));
    }

    private const string AllTwos =
        "F=2,2,2,2,2,2,2,2,2;U=2,2,2,2,2,2,2,2,2;R=2,2,2,2,2,2,2,2,2;B=2,2,2,2,2,2,2,2,2;"
        + "L=2,2,2,2,2,2,2,2,2;D=2,2,2,2,2,2,2,2,2";

    [Fact]
    public void ABeatenBestIsOnDiskAsSoonAsTheTurnEndsAndTheNoticeShowsWhileItCannotBe()
    {
        // The folder's place is taken by a file at first: every write fails until it goes.
        var folder = Path.Combine(_dir, "data");
        File.WriteAllText(folder, "in the way");
        var log = new Log();
        var store = new FileSettingsStore(folder, log);
        store.SetInt(CubeController.ViewedTutorialKey, 1);
        var driver = GameDriver.Headless(
            new GameSceneOptions
            {
                Seed = 5,
                Settings = store,
                Log = log,
            }
        );
        var screen = driver.Game.Screen;
        driver.Tick();
        Assert.True(screen.SaveNotice.Object.ActiveInHierarchy, "the notice shows while nothing can be saved");

        File.Delete(folder);
        driver.SetBoard(AllTwos);
        Assert.True(driver.Play(new SwipeMove(SwipePanelType.Front, SwipeType.Up, 0, 0)));
        Assert.True(driver.Points > 0);
        // No quit, no Game Over: a kill now would lose nothing.
        Assert.Equal(driver.Points, new FileSettingsStore(folder, new Log()).GetInt(UIController.RecordKey, -1));
        Assert.Equal(1, new FileSettingsStore(folder, new Log()).GetInt(CubeController.ViewedTutorialKey, -1));
        driver.Tick();
        Assert.False(screen.SaveNotice.Object.ActiveInHierarchy, "the notice goes once a write succeeds");
    }
}
