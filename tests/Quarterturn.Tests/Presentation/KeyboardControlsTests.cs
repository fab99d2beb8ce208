using System.Numerics;
using Game;
using Quarterturn.Game.Audio;
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Presentation;

// One file though long: every key of play and the cursor's every way across the faces, against one set of helpers.

public class KeyboardControlsTests
{
    private static GameDriver Game(int seed = 5, bool tutorialSeen = true, MemorySettingsStore? settings = null)
    {
        settings ??= new MemorySettingsStore();
        if (tutorialSeen)
            settings.SetInt(CubeController.ViewedTutorialKey, 1);
        return GameDriver.Headless(new GameSceneOptions { Seed = seed, Settings = settings });
    }

    /// <summary>Presses a key for one frame (with Shift held when asked), as the window delivers it.</summary>
    private static void Press(GameDriver d, Key key, bool shift = false)
    {
        var keys = d.Scene.Keyboard;
        if (shift)
            keys.SetHeld(Key.LeftShift, true);
        keys.Tap(key);
        d.Tick();
        if (shift)
            keys.SetHeld(Key.LeftShift, false);
    }

    private static Key Parse(char c) =>
        c switch
        {
            'L' => Key.Left,
            'R' => Key.Right,
            'U' => Key.Up,
            'D' => Key.Down,
            _ => throw new ArgumentException(c.ToString()),
        };

    // The first arrow shows the cursor at the Front's centre; the rest move it.
    [Theory]
    [InlineData("R", 'F', 0, 0)]
    [InlineData("RR", 'F', 1, 0)]
    [InlineData("RRR", 'R', -1, 0)] // from the Front's right column into the Right's left column
    [InlineData("RRRL", 'F', 1, 0)] // and back
    [InlineData("RRRRRR", 'R', 1, 0)] // the Right face's right edge holds
    [InlineData("RLLLL", 'F', -1, 0)] // the Front face's left edge holds
    [InlineData("RUUUD", 'F', 0, 0)]
    [InlineData("RDDRRU", 'R', -1, 0)]
    public void ArrowsMoveTheCursorCellByCellAcrossBothFaces(string keys, char panel, int x, int y)
    {
        var d = Game();
        foreach (var c in keys)
            Press(d, Parse(c));
        var cursor = d.Game.Cursor;
        Assert.True(cursor.IsShown);
        Assert.Equal(
            (panel == 'F' ? SwipePanelType.Front : SwipePanelType.Right, x, y),
            (cursor.Panel, cursor.X, cursor.Y)
        );
        var cell = cursor.Cell();
        Assert.Equal((cursor.Panel, x, y), (cell.TypeThisPanel, cell.CoordinateX, cell.CoordinateY));
        Assert.Same(cell.Node, cursor.Ring.Node.Parent);
        Assert.True(cursor.Ring.ActiveInHierarchy);
    }

    // Moves to a cell, then Shift+arrow: the board must be what a swipe of that cell gives.
    [Theory]
    [InlineData("RD", 'R', "F:R:0:-1")] // a Front row
    [InlineData("RRRU", 'U', "R:U:-1:1")] // the Right face's slice next to the Front
    [InlineData("RRRRR", 'D', "R:D:1:0")]
    [InlineData("RL", 'L', "F:L:-1:0")]
    [InlineData("RU", 'U', "F:U:0:1")]
    public void ShiftArrowTurnsTheLayerThroughTheCursorAsADragWould(string moves, char turn, string swipe)
    {
        var keyboard = Game();
        var pointer = Game();
        foreach (var c in moves)
            Press(keyboard, Parse(c));
        Press(keyboard, Parse(turn), shift: true);
        Assert.True(keyboard.IsTurning, "no turn started");
        keyboard.FinishTurn();
        Assert.True(pointer.Play(SwipeMove.Parse(swipe)));
        Assert.Equal(pointer.Board, keyboard.Board);
        Assert.Equal(1, keyboard.TurnsCompleted);
    }

    [Fact]
    public void TheTutorialRefusesAKeyboardTurnItDoesNotAskFor()
    {
        var d = Game(tutorialSeen: false);
        var before = d.Board;
        Press(d, Key.Right);
        Press(d, Key.Down, shift: true); // the tutorial asks for a swipe up first
        d.Tick(30);
        Assert.Equal(0, d.TurnsStarted);
        Assert.Equal(before, d.Board);
        Press(d, Key.Up, shift: true);
        Assert.Equal(1, d.TurnsStarted);
    }

    [Fact]
    public void TheMouseHidesTheCursorAndTheNextArrowBringsItBackWhereItWas()
    {
        var d = Game();
        Press(d, Key.Right);
        Press(d, Key.Right);
        d.Scene.Pointer.Set(new Vector2(10, 10), false);
        d.Tick();
        Assert.False(d.Game.Cursor.IsShown);
        Assert.False(d.Game.Cursor.Ring.ActiveInHierarchy);
        Press(d, Key.Up); // shows, does not move
        Assert.True(d.Game.Cursor.IsShown);
        Assert.Equal((SwipePanelType.Front, 1, 0), (d.Game.Cursor.Panel, d.Game.Cursor.X, d.Game.Cursor.Y));
    }

    private static void Victory(GameDriver d)
    {
        d.UI.ShowVictorious(16);
        d.Tick(1f / 60, 90); // the overlay fades in, then the panel shows
        Assert.True(d.Game.Screen.PanelMenu.ActiveInHierarchy);
    }

    [Fact]
    public void EnterOnTheVictoryPanelIsNextAndTabThenEnterIsReplay()
    {
        var d = Game();
        var started = 0;
        d.Controller.GameStarted += () => started++;
        Victory(d);
        Assert.Same(d.Game.Screen.Next, d.Game.Focus.Focused);
        Assert.Same(d.Game.Screen.Next.Node, d.Game.Focus.Ring.Node.Parent);
        Assert.True(d.Game.Focus.Ring.ActiveInHierarchy);
        Press(d, Key.Enter);
        Assert.False(d.Game.Screen.Overlay.ActiveInHierarchy);
        Assert.Equal(0, started);

        Victory(d);
        Press(d, Key.Tab);
        Assert.Same(d.Game.Screen.Replay, d.Game.Focus.Focused);
        Assert.Same(d.Game.Screen.Replay.Node, d.Game.Focus.Ring.Node.Parent);
        Press(d, Key.Tab);
        Assert.Same(d.Game.Screen.Next, d.Game.Focus.Focused);
        Press(d, Key.Tab, shift: true);
        Press(d, Key.Enter);
        Assert.Equal(1, started);
        Assert.False(d.Game.Screen.Overlay.ActiveInHierarchy);
    }

    [Fact]
    public void EscapeClosesTheCongratulationAndTheCubeKeysWaitWhileItShows()
    {
        var d = Game();
        Victory(d);
        var before = d.Board;
        Press(d, Key.Right);
        Press(d, Key.Up, shift: true);
        Assert.False(d.Game.Cursor.IsShown);
        Assert.Equal(before, d.Board);
        Press(d, Key.Escape);
        Assert.False(d.Game.Screen.Overlay.ActiveInHierarchy);
        Assert.False(d.Game.Focus.Ring.ActiveInHierarchy);
    }

    [Fact]
    public void OnTheGameOverPanelEnterIsReplay()
    {
        var d = Game();
        var started = 0;
        d.Controller.GameStarted += () => started++;
        d.UI.ShowGameOver();
        d.Tick();
        Assert.Same(d.Game.Screen.Replay, d.Game.Focus.Focused);
        Press(d, Key.Escape);
        Assert.True(d.Game.Screen.PanelMenu.ActiveInHierarchy);
        Press(d, Key.Enter);
        Assert.Equal(1, started);
    }

    [Fact]
    public void MSwitchesTheMusic()
    {
        var d = Game();
        var sound = d.Game.Screen.Sound;
        var on = sound.IsOn;
        Press(d, Key.M);
        Assert.NotEqual(on, sound.IsOn);
        Assert.Equal(sound.IsOn ? 0 : 1, d.Scene.Settings.GetInt(UIController.SoundKey, 1));
        Press(d, Key.M);
        Assert.Equal(on, sound.IsOn);
    }

    // The help's focus starts on Close and goes on at the top, down the panel as it is drawn, through both
    // sliders; the ring follows.
    [Fact]
    public void TabStopsOnBothVolumeSlidersInTheHelpAndTheRingGoesRoundThem()
    {
        var d = Game();
        var help = d.Game.Help;
        var volumes = d.Game.Volumes;
        Press(d, Key.F1);
        d.Tick(); // the focus takes the help the frame after it opens
        var ring = d.Game.Focus.Ring;
        Component[] order =
        {
            help.PaletteButton,
            help.LanguageButton,
            help.ViewButton!,
            volumes.Music,
            volumes.Effects,
            help.TutorialButton,
            help.CloseButton,
        };
        Assert.Same(help.CloseButton, d.Game.Focus.Focused);
        // Close's neighbour on its row comes first, then the help from the top: Keys and About in
        // the title's row, left to right.
        Press(d, Key.Tab);
        Assert.Same(help.StatisticsButton, d.Game.Focus.Focused);
        Press(d, Key.Tab);
        Assert.Same(help.KeysButton, d.Game.Focus.Focused);
        Press(d, Key.Tab);
        Assert.Same(help.AboutButton, d.Game.Focus.Focused);
        Assert.True(
            Bounds(help.AboutButton.Object.GetComponent<RectTransform>()!).Center.X
                > Bounds(help.KeysButton.Object.GetComponent<RectTransform>()!).Center.X
        );
        var above = Bounds(help.KeysButton.Object.GetComponent<RectTransform>()!).Center.Y;
        foreach (var expected in order)
        {
            Press(d, Key.Tab);
            Assert.Same(expected, d.Game.Focus.Focused);
            Assert.Same(expected.Node, ring.Node.Parent);
            Assert.True(ring.ActiveInHierarchy);
            if (expected is Slider slider)
                AssertRingHoldsTheKnobsTravel(ring, slider);
            // Each stop is drawn below the one before (y up).
            var y = Bounds(expected.Object.GetComponent<RectTransform>()!).Center.Y;
            Assert.True(y < above, $"{expected.Object.Name} is not below the stop before it");
            above = y;
        }
        // Back from Close: the tutorial, the effects slider, then the music slider.
        Press(d, Key.Tab, shift: true);
        Assert.Same(help.TutorialButton, d.Game.Focus.Focused);
        Press(d, Key.Tab, shift: true);
        Press(d, Key.Tab, shift: true);
        Assert.Same(volumes.Music, d.Game.Focus.Focused);

        // Enter on a slider leaves it, the help and the settings as they were.
        Press(d, Key.Enter);
        Assert.True(help.IsOpen);
        Assert.Equal(GameAudio.DefaultMusicVolume, volumes.Music.Value);
        Assert.False(d.Scene.Settings.HasKey(GameAudio.MusicVolumeKey));

        // Back on a button the ring takes the button's own shape again.
        Press(d, Key.Tab);
        Press(d, Key.Tab);
        Press(d, Key.Tab);
        Assert.Same(help.CloseButton, d.Game.Focus.Focused);
        var around = Bounds(ring.GetComponent<RectTransform>()!);
        var close = Bounds(help.CloseButton.Object.GetComponent<RectTransform>()!);
        var grow = (around.Max - around.Min) - (close.Max - close.Min);
        Assert.True(
            Vector2.Distance(close.Center, around.Center) < 0.01f && MathF.Abs(grow.X - grow.Y) < 0.01f,
            $"the ring ({around.Min}–{around.Max}) is not centred evenly round Close ({close.Min}–{close.Max})"
        );
    }

    private static (Vector2 Min, Vector2 Max, Vector2 Center) Bounds(RectTransform rt)
    {
        var m = rt.Canvas!.ElementToTarget(rt);
        var a = Vector3.Transform(new Vector3(rt.LocalRect.Min, 0), m);
        var b = Vector3.Transform(new Vector3(rt.LocalRect.Max, 0), m);
        var min = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        var max = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return (min, max, (min + max) / 2);
    }

    // The knob at 0 and at 100 lies inside the ring, clear of its band.
    private static void AssertRingHoldsTheKnobsTravel(SceneObject ring, Slider slider)
    {
        var outer = Bounds(ring.GetComponent<RectTransform>()!);
        var value = slider.Value;
        foreach (var end in new[] { 0, 100 })
        {
            slider.SetValueWithoutNotify(end);
            var knob = Bounds(slider.Knob!);
            var band = 0.12f * (outer.Max.Y - outer.Min.Y); // rim and ring together
            Assert.True(
                knob.Min.X >= outer.Min.X + band
                    && knob.Max.X <= outer.Max.X - band
                    && knob.Min.Y >= outer.Min.Y + band
                    && knob.Max.Y <= outer.Max.Y - band,
                $"the knob at {end} ({knob.Min}–{knob.Max}) reaches the ring ({outer.Min}–{outer.Max})"
            );
        }
        slider.SetValueWithoutNotify(value);
    }

    // Volumes stored before, the slider (music 'M', effects 'E') and the arrows pressed on it:
    // each step lands on a multiple of 5, sounds at once and is stored at once.
    [Theory]
    [InlineData(100, 'M', "L", 95)]
    [InlineData(100, 'M', "LDR", 95)]
    [InlineData(37, 'E', "R", 40)]
    [InlineData(37, 'E', "L", 35)]
    [InlineData(3, 'M', "LL", 0)]
    [InlineData(0, 'E', "DU", 5)]
    [InlineData(100, 'E', "RU", 100)] // at the top nothing moves and nothing is written
    public void ArrowsStepTheFocusedSliderAndStoreEachStep(int stored, char which, string arrows, int expected)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(GameAudio.MusicVolumeKey, stored);
        settings.SetInt(GameAudio.EffectsVolumeKey, stored);
        var d = Game(settings: settings);
        var music = which == 'M';
        var key = music ? GameAudio.MusicVolumeKey : GameAudio.EffectsVolumeKey;
        var slider = music ? d.Game.Volumes.Music : d.Game.Volumes.Effects;
        int Heard() => music ? d.Game.Audio.MusicVolume : d.Game.Audio.EffectsVolume;
        var writes = 0;
        Press(d, Key.F1);
        Press(d, Key.Tab, shift: true); // back up from Close: the tutorial, the effects, the music
        Press(d, Key.Tab, shift: true);
        if (music)
            Press(d, Key.Tab, shift: true);
        Assert.Same(slider, d.Game.Focus.Focused);
        slider.Committed += _ => writes++;

        foreach (var c in arrows)
        {
            var (before, writesBefore) = (slider.Value, writes);
            Press(d, Parse(c));
            Assert.Equal(slider.Value, Heard());
            Assert.Equal(slider.Value, settings.GetInt(key, -1));
            Assert.Equal(slider.Value == before ? writesBefore : writesBefore + 1, writes);
        }
        Assert.Equal(expected, slider.Value);
        var other = music ? GameAudio.EffectsVolumeKey : GameAudio.MusicVolumeKey;
        Assert.Equal(stored, settings.GetInt(other, -1)); // the other slider's volume stays
    }

    [Fact]
    public void TheArrowsOnASliderLeaveTheCubeAloneAndMoveTheCursorOnceTheHelpIsClosed()
    {
        var d = Game();
        var before = d.Board;
        Press(d, Key.F1);
        Press(d, Key.Tab, shift: true); // back up from Close past the tutorial
        Press(d, Key.Tab, shift: true);
        Assert.Same(d.Game.Volumes.Effects, d.Game.Focus.Focused);
        foreach (var k in new[] { Key.Right, Key.Left, Key.Up, Key.Down })
        {
            Press(d, k);
            Press(d, k, shift: true);
        }
        Assert.False(d.Game.Cursor.IsShown);
        Assert.Equal(0, d.TurnsStarted);
        Press(d, Key.Escape);
        d.Tick(30);
        Assert.Equal(0, d.TurnsStarted);
        Assert.Equal(before, d.Board);
        // With and without Shift the arrows stepped the slider: 100 (the top holds), 100, 95, 90, 95, 100, 95, 90.
        Assert.Equal(90, d.Game.Audio.EffectsVolume);
        Press(d, Key.Right);
        Assert.True(d.Game.Cursor.IsShown);
        Press(d, Key.Right);
        Assert.Equal((SwipePanelType.Front, 1, 0), (d.Game.Cursor.Panel, d.Game.Cursor.X, d.Game.Cursor.Y));
        Assert.Equal(90, d.Game.Audio.EffectsVolume);
    }
}
