/*
 * Plays seeded games to their end, records them, and checks that the record gives the same game
 * again. One group of tests feeds saved files, whole or altered, to the checker and reads its exit
 * code: 0 for the same end, 1 for a move or end that differs, 2 for a file that cannot be used. It
 * also covers which files the recorder keeps. The other group watches a finished game in a scene
 * of its own, shown in place of the player's, and checks that the player's game and stored data
 * stay as they were.
 */
using Game;
using Quarterturn.Game.Audio;
using Quarterturn.Game.Replays;
using Quarterturn.Game.Scenes;
using Quarterturn.Game.Search;
using Quarterturn.Game.Services;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Search;

public sealed class ReplayTests : IDisposable
{
    // The replay folder inside a state folder of the test's own, as the game keeps it.
    private readonly string _state = Directory.CreateTempSubdirectory("replays-").FullName;

    /// <summary>
    /// The test framework makes a new instance for each test, so every test has a state folder of
    /// its own, with an empty replay folder inside and no files from its neighbours.
    /// </summary>
    public ReplayTests() => Directory.CreateDirectory(ReplayDir);

    private string ReplayDir => Path.Combine(_state, "replays");

    public void Dispose() => Directory.Delete(_state, recursive: true);

    // A nearly full cube: a game of random swipes ends within a few dozen turns.
    private const string Dense =
        "F=2,4,8,2,4,8,2,4,0;U=8,2,4,8,2,4,8,0,4;R=4,8,2,4,8,2,4,8,0;B=2,4,8,2,4,8,2,4,8;"
        + "L=8,2,4,8,2,4,8,2,4;D=4,8,2,4,8,2,4,8,2";

    /// <summary>Plays one recorded game to its end, from a position when given; returns the saved file.</summary>
    private string PlayRecordedGame(
        int seed,
        string? position = null,
        int? restartAfter = null,
        Log? log = null,
        int games = 1
    )
    {
        // The tutorial is marked as seen, so the game starts as it would for a returning player.
        var settings = new MemorySettingsStore();
        settings.SetInt(CubeController.ViewedTutorialKey, 1);
        var driver = GameDriver.Headless(
            new GameSceneOptions
            {
                Seed = seed,
                Settings = settings,
                Log = log ?? new Log { Keep = false },
                RecordReplays = true,
                ReplayFolder = ReplayDir,
            },
            0.1f
        );
        // The swipes draw from a source of their own, apart from the game's seed. How many swipes
        // are tried therefore does not shift what the game itself draws.
        var random = new RandomSource(seed + 1);
        if (restartAfter is { } n)
        {
            // An unfinished game first: the next game must not depend on what it drew.
            for (var i = 0; i < n; i++)
                driver.Play(RandomSwipe(random));
            driver.Controller.Restart();
        }
        for (var game = 0; game < games; game++)
        {
            if (game > 0)
                driver.Controller.Restart();
            // Set after any restart, so that every game of the series begins from the given
            // position and not only the first.
            if (position != null)
                driver.SetBoard(position);
            // The cap stops a game that never ends; the assertion after the loop then reports it.
            for (var i = 0; i < 5000 && !driver.IsGameOver; i++)
                driver.Play(RandomSwipe(random));
            Assert.True(driver.IsGameOver);
        }
        // Empty when the recorder saved nothing, as when the replay folder cannot be used; callers
        // that need a file fail on reading it.
        return driver.Game.Recorder!.LastSavedPath ?? "";
    }

    /// <summary>
    /// Each swipe takes four draws in the order written, so one seed gives one sequence of swipes;
    /// reordering the arguments would give other games for the same seeds.
    /// </summary>
    private static SwipeMove RandomSwipe(RandomSource r) =>
        new(
            r.Range(0, 2) == 0 ? SwipePanelType.Front : SwipePanelType.Right,
            (SwipeType)r.Range(0, 4),
            r.Range(-1, 2),
            r.Range(-1, 2)
        );

    /// <summary>
    /// Runs the checker inside the test process with both streams caught, so a test can tell the
    /// verdict on output from a complaint on error.
    /// </summary>
    private static (int Code, string Out, string Err) Check(string path)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = ReplayCheck.Run(path, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData(3, null, null)]
    [InlineData(4, Dense, null)]
    [InlineData(5, null, 7)]
    public void ARecordedGameReplaysToTheSameEnd(int seed, string? position, int? restartAfter)
    {
        var path = PlayRecordedGame(seed, position, restartAfter);
        var file = ReplayFile.Parse(File.ReadAllText(path));
        // A game that began from its own seeded board has no position in the file, so null must
        // come back as null.
        Assert.Equal(position, file.Position);
        Assert.True(file.FinalGameOver);
        var (code, output, _) = Check(path);
        Assert.True(code == 0, output);
        Assert.Contains("same final board", output);
    }

    [Fact]
    public void ATamperedFileFailsAtTheMoveThatDiffers()
    {
        var path = PlayRecordedGame(6, Dense);
        var lines = File.ReadAllLines(path);
        // The first move line plus two is the third move, whatever number of header lines the file
        // has.
        var third = Array.FindIndex(lines, l => l.StartsWith("move ", StringComparison.Ordinal)) + 2;
        // A move line reads like "move F:U:0:0 F:1 3": the word, the swipe, the square of the new
        // number and the points, so index 2 is the square.
        var parts = lines[third].Split(' ');
        // Another spawn square than the one the seed gives.
        parts[2] = parts[2] == "F:0" ? "F:1" : "F:0";
        lines[third] = string.Join(' ', parts);
        File.WriteAllLines(path, lines);
        var (code, output, _) = Check(path);
        Assert.Equal(1, code);
        Assert.StartsWith("replay: move 3 (", output);

        // A changed final line is caught after the last move.
        var good = PlayRecordedGame(7, Dense);
        var text = File.ReadAllText(good);
        var final = text[text.IndexOf("final ", StringComparison.Ordinal)..].Split(' ');
        // Only the first number of the final line changes, so "final 0" would become "final 3".
        // Every move line still agrees, and the difference can only show once all of them have
        // been played.
        File.WriteAllText(good, text.Replace(string.Join(' ', final[..2]), "final " + (int.Parse(final[1]) + 3)));
        (code, output, _) = Check(good);
        Assert.Equal(1, code);
        Assert.Contains("after move", output);
    }

    [Fact]
    public void WithoutAFileTheReplayVerbTakesTheMostRecentGameOfTheDataFolder()
    {
        var data = Path.Combine(_state, "data");
        var replays = Directory.CreateDirectory(Path.Combine(data, "replays")).FullName;
        // Starts the real executable, so the verb, its options and the exit code are tested
        // together. The folder exists but is empty, which is an error with code 2 and not a check
        // that passes.
        var (code, _, error) = Support.GameExecutable.Run(
            TimeSpan.FromSeconds(30),
            "replay",
            "--check",
            "--data-dir",
            data
        );
        Assert.Equal(2, code);
        Assert.Contains("no game has been kept", error);

        // Older games are damaged: only the newest by its name's time passes the check.
        var newest = Path.Combine(replays, "20990101-000000-9" + ReplayRecorder.Extension);
        // The game is recorded into the test's usual replay folder, outside the data folder, so it
        // has to be copied under the name wanted here.
        File.Copy(PlayRecordedGame(8, Dense), newest);
        File.WriteAllText(Path.Combine(replays, "20260101-000000-1" + ReplayRecorder.Extension), "damaged");
        File.WriteAllText(Path.Combine(replays, "20990101-000000-9.replay.tmp"), "damaged");
        (code, var output, error) = Support.GameExecutable.Run(
            TimeSpan.FromSeconds(30),
            "replay",
            "--check",
            "--data-dir",
            data
        );
        Assert.True(code == 0, output + error);
        // The chosen path goes to the error stream and the verdict to output, so the two are
        // looked for separately.
        Assert.Contains(newest, error);
        Assert.Contains("same final board", output);
    }

    /// <summary>A changed square of the new 2 or changed points on one move line, the final line left as it was:
    /// the check names that move, the last one too (which the final line alone would not catch).</summary>
    [Theory]
    [InlineData("first", "spawn")]
    [InlineData("first", "points")]
    [InlineData("middle", "spawn")]
    [InlineData("last", "spawn")]
    [InlineData("last", "points")]
    public void AChangedMoveLineFailsAtThatMove(string which, string field)
    {
        var path = PlayRecordedGame(6, Dense);
        var lines = File.ReadAllLines(path);
        var moves = Enumerable
            .Range(0, lines.Length)
            .Where(i => lines[i].StartsWith("move ", StringComparison.Ordinal));
        var index = moves.ToArray();
        // With three moves the cases pick indexes 0, 1 and 2; with fewer, two of them would test
        // the same line.
        Assert.True(index.Length >= 3, $"only {index.Length} moves");
        var k = which switch
        {
            "first" => 0,
            "middle" => index.Length / 2,
            _ => index.Length - 1,
        };
        var parts = lines[index[k]].Split(' ');
        // Either way the field really changes: F:0 becomes F:1 and anything else becomes F:0,
        // while points grow by 2.
        if (field == "spawn")
            parts[2] = parts[2] == "F:0" ? "F:1" : "F:0";
        else
            parts[3] = (int.Parse(parts[3], System.Globalization.CultureInfo.InvariantCulture) + 2).ToString(
                System.Globalization.CultureInfo.InvariantCulture
            );
        lines[index[k]] = string.Join(' ', parts);
        File.WriteAllLines(path, lines);
        var (code, output, _) = Check(path);
        Assert.Equal(1, code);
        // The checker counts moves from 1, the array from 0.
        Assert.StartsWith($"replay: move {k + 1} (", output);
    }

    [Theory]
    [InlineData("", "not a replay")]
    [InlineData("quarterturn-replay 1\nseed x\n", "line 2")]
    [InlineData("quarterturn-replay 1\nseed 1\nmove F:Q:0:0 F:1 3\nfinal 0 16 over F=0\n", "line 3")]
    [InlineData("quarterturn-replay 1\nseed 1\nmove F:U:0:0 F:1 3\n", "line 4")]
    public void ABadFileGetsOneLineAndExitTwo(string text, string says)
    {
        var path = Path.Combine(ReplayDir, "bad.replay");
        File.WriteAllText(path, text);
        var (code, output, error) = Check(path);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Single(error.TrimEnd('\n').Split('\n'));
        Assert.Contains(says, error);
        // A file that does not exist ends with the same code as one that cannot be read as a
        // replay.
        Assert.Equal(2, Check(Path.Combine(ReplayDir, "missing.replay")).Code);
    }

    [Fact]
    public void OnlyTheLastFiftyGamesAreKept()
    {
        // The names run from 000000 to 000054 in a year long past, so they sort before the new
        // game. With it there are 56 files, and trimming to fifty removes the six oldest, 000000
        // to 000005.
        for (var i = 0; i < 55; i++)
            File.WriteAllText(Path.Combine(ReplayDir, $"20000101-0000{i:00}-1.replay"), "old");
        var path = PlayRecordedGame(8, Dense);
        var files = Directory.GetFiles(ReplayDir, "*.replay");
        Assert.Equal(ReplayRecorder.Kept, files.Length);
        Assert.Contains(path, files);
        Assert.DoesNotContain(files, f => f.EndsWith("000000-1.replay", StringComparison.Ordinal));
    }

    // In a folder of another user's, a planted replays link once had the finished game written
    // through it and the victim's folder trimmed to 50 (55 of its replays became 49).
    [Fact]
    public void APlantedReplaysLinkIsNeitherWrittenThroughNorTrimmed()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var victim = Path.Combine(_state, "victim");
        Directory.CreateDirectory(victim);
        for (var i = 0; i < 55; i++)
            File.WriteAllText(Path.Combine(victim, $"20000101-0000{i:00}-1.replay"), "theirs");
        // The folder is still empty, so a plain delete is enough, and the link can then take its
        // name.
        Directory.Delete(ReplayDir);
        Directory.CreateSymbolicLink(ReplayDir, victim);
        var log = new Log();
        // Two games in one run, because the log must name the trouble once and not again for each
        // game.
        PlayRecordedGame(8, Dense, log: log, games: 2);
        // The count shows that nothing was added or trimmed in the linked folder, the contents
        // that nothing was overwritten.
        Assert.Equal(55, Directory.GetFiles(victim).Length);
        Assert.All(Directory.GetFiles(victim), f => Assert.Equal("theirs", File.ReadAllText(f)));
        Assert.True(SafeFile.IsLink(ReplayDir));
        Assert.Single(log.Lines, l => l.Contains("Replays cannot be kept"));
    }
}

public sealed class ReplayPlayerTests
{
    private const string Dense =
        "F=2,4,8,2,4,8,2,4,0;U=8,2,4,8,2,4,8,0,4;R=4,8,2,4,8,2,4,8,0;B=2,4,8,2,4,8,2,4,8;"
        + "L=8,2,4,8,2,4,8,2,4;D=4,8,2,4,8,2,4,8,2";

    /// <summary>
    /// Plays a fixed game from the dense board and returns its driver. The seeds for board and
    /// swipes are constant, so each test watches the same game; file and analytics are passed in
    /// only by a test that compares them afterwards.
    /// </summary>
    private static GameDriver FinishedGame(MemoryGameFile? file = null, LocalAnalytics? analytics = null)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(CubeController.ViewedTutorialKey, 1);
        var driver = GameDriver.Headless(
            new GameSceneOptions
            {
                Seed = 9,
                Settings = settings,
                Log = new Log { Keep = false },
                RecordReplays = true,
                GameFile = file,
                Analytics = analytics,
            },
            1f / 30
        );
        driver.SetBoard(Dense);
        var random = new RandomSource(10);
        for (var i = 0; i < 5000 && !driver.IsGameOver; i++)
            driver.Play(
                new SwipeMove(
                    random.Range(0, 2) == 0 ? SwipePanelType.Front : SwipePanelType.Right,
                    (SwipeType)random.Range(0, 4),
                    random.Range(-1, 2),
                    random.Range(-1, 2)
                )
            );
        driver.Tick(5);
        return driver;
    }

    /// <summary>
    /// The key is read in a frame of the scene it was tapped in, so callers pass the scene that is
    /// on show, not the player's scene behind it.
    /// </summary>
    private static void Press(Scene scene, Key key)
    {
        scene.Keyboard.Tap(key);
        scene.Tick(1f / 30);
    }

    [Fact]
    public void WatchAgainShowsTheFinishedGameInASceneOfItsOwnToTheSameEndAndEscGoesBack()
    {
        var driver = FinishedGame();
        var recorded = driver.Game.Recorder!.LastFinished!;
        var watch = driver.Game.Screen.WatchReplay;
        Assert.True(watch.Object.ActiveInHierarchy);
        // Taken before the click, to compare once the watched game has ended and again after going
        // back.
        var (board, points) = (driver.Board, driver.Points);
        driver.Click(watch);
        var shown = driver.Game.Watch!.Current!;
        Assert.Same(shown.Game.Scene, driver.Scene.Guest);
        var player = shown.Player;
        Assert.True(player.IsPlaying);
        Assert.False(shown.Game.FrontPanel.Object.ActiveSelf);
        var moments = 0;
        for (var i = 0; i < 100_000 && !player.HasEnded; i++)
        {
            driver.Tick(); // the player's scene passes its frames to the scene shown in its place
            // The caption comes and goes, so it is looked for in every frame and counted, not only
            // at the end.
            if (shown.Game.Screen.Moments!.Text.Object.ActiveSelf)
                moments++;
            Assert.False(shown.Game.Screen.PanelMenu.ActiveSelf, "a panel with buttons over a watched game");
        }
        Assert.True(player.HasEnded);
        // A second driver around the watched game reads its board and points in the same way as
        // the player's.
        var watched = new GameDriver(shown.Game);
        Assert.Equal(
            (recorded.FinalBoard, recorded.FinalPoints, true),
            (watched.Board, watched.Points, watched.IsGameOver)
        );
        Assert.True(moments > 0, "the game's end showed no caption");
        // The player's game stood still meanwhile, and Esc brings it back as it was.
        Assert.Equal((board, points), (driver.Board, driver.Points));
        Press(driver.Scene.Shown, Key.Escape);
        Assert.Null(driver.Scene.Guest);
        Assert.Null(driver.Game.Watch.Current);
        Assert.Equal((board, points, true), (driver.Board, driver.Points, driver.IsGameOver));
        // The very same object: the watched game ended too, but did not become the player's last
        // finished one.
        Assert.Same(recorded, driver.Game.Recorder.LastFinished);
        Assert.True(watch.Object.ActiveSelf);
    }

    [Fact]
    public void SpacePausesTheRightArrowStepsPlusAndMinusSetTheSpeedAndTheBackButtonLeaves()
    {
        var driver = FinishedGame();
        driver.Click(driver.Game.Screen.WatchReplay);
        var shown = driver.Game.Watch!.Current!;
        var player = shown.Player;
        var scene = shown.Game.Scene;
        // Pressed before any frame of the player's scene has run, so no move has been shown yet
        // and the count must stay at 0.
        Press(scene, Key.Space);
        driver.Tick(60);
        Assert.True(player.IsPaused);
        Assert.Equal(0, player.Played);
        Press(scene, Key.Right);
        // Sixty frames after the step the count is still 1: Right shows a single move and leaves
        // the pause in force.
        driver.Tick(60);
        Assert.Equal(1, player.Played);
        // The speed doubles from 1 and stops at 16, so the second press at 16 changes nothing;
        // minus halves it. The main and keypad keys are mixed to show that both work.
        foreach (
            var (key, speed) in new[]
            {
                (Key.Plus, 2),
                (Key.KeypadPlus, 4),
                (Key.Plus, 8),
                (Key.Plus, 16),
                (Key.Plus, 16),
                (Key.Minus, 8),
                (Key.KeypadMinus, 4),
            }
        )
        {
            Press(scene, key);
            Assert.Equal(speed, player.Speed);
        }
        // From 4, two presses reach 1 and the other three must leave it there.
        for (var i = 0; i < 5; i++)
            Press(scene, Key.Minus);
        Assert.Equal(1, player.Speed);
        Press(scene, Key.Space);
        driver.Tick(120);
        Assert.True(player.Played > 2);
        new GameDriver(shown.Game).Click(shown.Game.Screen.BackButton!);
        Assert.Null(driver.Scene.Guest);
    }

    // Watching and going back leaves the player's saved game, settings and analytics as they were, byte for byte.
    [Fact]
    public void WatchingWritesNothingOfThePlayers()
    {
        var file = new MemoryGameFile();
        var analytics = new LocalAnalytics(new Log { Keep = false });
        var driver = FinishedGame(file, analytics);
        var settings = (MemorySettingsStore)driver.Scene.Settings;
        // A missing key is told apart from one that holds 0, so writing a default value where
        // there was none also counts as a change.
        string Settings() =>
            string.Join(
                ",",
                new[] { "Record", "Sound", "ViewedTutorial", "Palette", "MusicVolume", "EffectsVolume" }.Select(k =>
                    settings.HasKey(k) ? k + "=" + settings.GetInt(k, 0) : k + " absent"
                )
            );
        var (game, stored, events) = (file.Text, Settings(), analytics.Recorded.Count);
        var finished = driver.Game.Recorder!.LastFinished;
        driver.Click(driver.Game.Screen.WatchReplay);
        var shown = driver.Game.Watch!.Current!;
        for (var i = 0; i < 100_000 && !shown.Player.HasEnded; i++)
            driver.Tick();
        Press(shown.Game.Scene, Key.Escape);
        // Some frames back in the player's own game, so that a write made on returning would also
        // be seen.
        driver.Tick(10);
        Assert.Equal(game, file.Text);
        Assert.Equal(stored, Settings());
        Assert.Equal(events, analytics.Recorded.Count);
        Assert.Same(finished, driver.Game.Recorder.LastFinished);
    }

    // The watched game shows the player's colours and volumes, read once.
    [Fact]
    public void AWatchedGameReadsThePlayersPaletteAndVolumes()
    {
        var player = new MemorySettingsStore();
        player.SetInt(Palette.SettingKey, (int)PaletteKind.HighContrast);
        player.SetInt(GameAudio.MusicVolumeKey, 20);
        player.SetInt(GameAudio.EffectsVolumeKey, 30);
        player.SetInt(UIController.SoundKey, 0);
        // This game was played with settings of its own, so the values checked below can only come
        // from the player's store.
        var file = FinishedGame().Game.Recorder!.LastFinished!;
        var watch = WatchScene.Build(file, player, new Log { Keep = false }, new System.Numerics.Vector2(540, 960));
        watch.Start(file);
        Assert.Equal(PaletteKind.HighContrast, watch.Game.PaletteChoice.Kind);
        Assert.Equal((20, 30), (watch.Game.Audio.MusicVolume, watch.Game.Audio.EffectsVolume));
        // The sound switch reads the other way round: a stored 0 shows as on, which means muted.
        Assert.True(watch.Game.Screen.Sound.IsOn, "muted as the player has it");
        // The watched game changes its palette for itself, and the player's store must still hold
        // the old choice.
        watch.Game.PaletteChoice.Toggle();
        Assert.Equal((int)PaletteKind.HighContrast, player.GetInt(Palette.SettingKey, 0));
    }
}
