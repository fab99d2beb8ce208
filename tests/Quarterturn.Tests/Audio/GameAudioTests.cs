using Game;
using Quarterturn.Game.Audio;
using Quarterturn.Game.Scenes;
using Quarterturn.Game.Services;
using Quarterturn.Platform;
using Quarterturn.Platform.Audio;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Audio;

/// <summary>The game heard through its own mixer, rendered in step with the frames as the window's sound thread
/// would.</summary>
public class GameAudioTests
{
    private const int Rate = SynthRender.Rate;
    private const string Empty = "0,0,0,0,0,0,0,0,0";

    /// <summary>The game with its music turned down, so that what is heard is the effects alone.</summary>
    private sealed class Listener
    {
        public Listener(MemorySettingsStore? settings = null, IGameFile? gameFile = null)
        {
            Harness = new GameHarness(settings: settings, gameFile: gameFile);
            Audio.SetMusicVolume(0, store: false);
            Listen(1); // the start of the game is over
        }

        public GameHarness Harness { get; }
        public GameDriver Driver => Harness.Driver;
        public GameAudio Audio => Harness.Game.Audio;
        public AudioMixer Mixer => Audio.Output.Mixer;

        /// <summary>Ticks frames of 1/60 s for <paramref name="seconds"/>, rendering each frame's share of sound after
        /// it.</summary>
        public float[] Listen(double seconds)
        {
            var frames = (int)Math.Round(seconds * 60);
            var perFrame = Rate / 60;
            var sound = new float[frames * perFrame];
            for (var f = 0; f < frames; f++)
            {
                Driver.Tick();
                Mixer.Render(sound.AsSpan(f * perFrame, perFrame));
            }
            return sound;
        }

        public float[] SwipeAndListen(string move, double seconds)
        {
            Assert.True(Driver.Swipe(SwipeMove.Parse(move)), "the swipe was refused");
            var perFrame = Rate / 60;
            var first = new float[perFrame];
            Mixer.Render(first); // the frame of the swipe itself
            return first.Concat(Listen(seconds)).ToArray();
        }
    }

    [Fact]
    public void EachActionIsHeard()
    {
        var l = new Listener();
        Assert.True(SignalAnalysis.PeakDb(l.Listen(1)) < -90, "the effects bus should be quiet at rest");
        var turn = l.SwipeAndListen("F:U:1:0", 0.6);
        Assert.True(SignalAnalysis.RmsDb(turn.AsSpan(0, Rate / 4)) > -40, "the turn was not heard");

        l.Driver.SetBoard($"F=8,8,0,0,0,0,0,0,0;U={Empty};R={Empty};B={Empty};L={Empty};D={Empty}");
        var victory = l.SwipeAndListen("F:U:1:0", 1.5);
        Assert.Equal(1, l.Driver.Victories);
        Assert.Equal(1, l.Audio.MusicLayers);
        // The victory's bells ring on after the whoosh and the merge's pop have ended.
        Assert.True(SignalAnalysis.RmsDb(victory.AsSpan((int)(0.9 * Rate), Rate / 2)) > -45, "no fanfare");

        l.Driver.Click(l.Harness.Game.Screen.Replay);
        Assert.True(SignalAnalysis.PeakDb(l.Listen(0.2)) > -40, "the button was not heard");
        Assert.Equal(0, l.Audio.MusicLayers);
    }

    [Fact]
    public void TheSwitchMutesEffectsAndMusicAtOnce()
    {
        var l = new Listener();
        l.Audio.SetMusicVolume(100, store: false);
        Assert.True(SignalAnalysis.RmsDb(l.Listen(2)) > -30, "no music");
        l.Harness.Game.Screen.Sound.IsOn = true; // the speaker switch: on means muted
        l.Mixer.Render(new float[Rate / 60]); // the frame of the click fades out
        Assert.Equal(0, l.Listen(2).Max(MathF.Abs));
        Assert.Equal(0, l.SwipeAndListen("F:U:1:0", 0.5).Max(MathF.Abs));
        Assert.Equal(0, l.Harness.Settings.GetInt(UIController.SoundKey, 1));
        l.Harness.Game.Screen.Sound.IsOn = false;
        Assert.True(SignalAnalysis.RmsDb(l.Listen(1)) > -30, "the music did not come back");
    }

    [Fact]
    public void MergesOfOneTurnPopOneAfterAnother()
    {
        var l = new Listener();
        l.Driver.SetBoard($"F=2,2,0,8,8,0,0,0,0;U={Empty};R={Empty};B={Empty};L={Empty};D={Empty}");
        var before = l.Driver.Merges;
        var sound = l.SwipeAndListen("F:U:1:0", 1);
        Assert.Equal(2, l.Driver.Merges - before);
        // Each pop has its own pitch (4 → C5, 16 → F5): find when each one starts.
        var onsets = new[] { SoundEffects.MergePitch(4), SoundEffects.MergePitch(16) }
            .Select(hz => Onset(sound, hz))
            .Order()
            .ToArray();
        Assert.True(onsets[1] - onsets[0] >= 0.05, $"pops at {onsets[0]:F3} s and {onsets[1]:F3} s");
    }

    [Fact]
    public void UndoPlaysTheTurnsWhooshBackwards()
    {
        var l = new Listener(gameFile: new MemoryGameFile());
        var turn = l.SwipeAndListen("F:U:1:0", 1)[..(Rate * 3 / 10)];
        l.Driver.Click(l.Harness.Game.Screen.Undo);
        var perFrame = Rate / 60;
        var undo = new float[perFrame];
        l.Mixer.Render(undo); // the frame of the click
        undo = undo.Concat(l.Listen(0.5)).ToArray()[..(Rate * 3 / 10)];
        Assert.True(SignalAnalysis.RmsDb(undo) > -40, "the undo was not heard");
        // The whoosh swells fast and fades slowly; backwards its energy comes late.
        Assert.True(
            Centre(turn) < 0.14 && Centre(undo) > 0.16,
            $"energy centres: turn {Centre(turn):F3} s, undo {Centre(undo):F3} s"
        );
    }

    /// <summary>The time (seconds) around which the energy of <paramref name="sound"/> is centred.</summary>
    private static double Centre(float[] sound)
    {
        double sum = 0,
            weighted = 0;
        for (var i = 0; i < sound.Length; i++)
        {
            sum += sound[i] * sound[i];
            weighted += i * (double)sound[i] * sound[i];
        }
        return weighted / sum / Rate;
    }

    /// <summary>When the energy at <paramref name="hz"/> (10 ms windows) first reaches half its peak.</summary>
    private static double Onset(float[] sound, double hz)
    {
        var w = Rate / 100;
        var energy = new double[sound.Length / w];
        var c = 2 * Math.Cos(Math.Tau * hz / Rate);
        for (var k = 0; k < energy.Length; k++)
        {
            double s1 = 0,
                s2 = 0;
            for (var i = k * w; i < (k + 1) * w; i++)
            {
                var s0 = sound[i] + c * s1 - s2;
                s2 = s1;
                s1 = s0;
            }
            energy[k] = s1 * s1 + s2 * s2 - c * s1 * s2;
        }
        var peak = energy.Max();
        return Array.FindIndex(energy, e => e >= peak / 2) * 0.01;
    }

    [Fact]
    public void AnArrowStepOfTheEffectsSliderRingsTheBellAndNothingElseThereDoes()
    {
        var l = new Listener();
        float[] After(Key key)
        {
            l.Harness.Scene.Keyboard.Tap(key);
            return l.Listen(0.5);
        }
        After(Key.F1);
        l.Harness.Scene.Keyboard.SetHeld(Key.LeftShift, true); // back up from Close past the tutorial
        After(Key.Tab);
        After(Key.Tab);
        l.Harness.Scene.Keyboard.SetHeld(Key.LeftShift, false);
        Assert.Same(l.Harness.Game.Volumes.Effects, l.Harness.Game.Focus.Focused);
        Assert.True(SignalAnalysis.PeakDb(After(Key.Right)) < -90, "a bell at the top, where the step changed nothing");
        Assert.True(SignalAnalysis.PeakDb(After(Key.Left)) > -40, "the step down was not heard");
        Assert.Equal(95, l.Harness.Settings.GetInt(GameAudio.EffectsVolumeKey, -1));
        Assert.True(SignalAnalysis.PeakDb(After(Key.Enter)) < -90, "Enter on the slider made a sound");
    }

    [Theory]
    [InlineData(40, 40)]
    [InlineData(100, 100)] // an explicit full volume outlives the quieter default
    [InlineData(500, 100)]
    [InlineData(-3, 0)]
    public void VolumesAreKeptInTheSettings(int stored, int expected)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(GameAudio.MusicVolumeKey, stored);
        var audio = new GameHarness(settings: settings).Game.Audio;
        Assert.Equal(expected, audio.MusicVolume);
        Assert.Equal(GameAudio.DefaultEffectsVolume, audio.EffectsVolume);
        audio.SetEffectsVolume(30);
        Assert.Equal(30, settings.GetInt(GameAudio.EffectsVolumeKey, 0));
        Assert.Equal(30, new GameHarness(settings: settings).Game.Audio.EffectsVolume);
    }
}
