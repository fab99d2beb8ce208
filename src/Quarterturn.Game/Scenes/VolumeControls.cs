using System.Numerics;
using Game;
using Quarterturn.Game.Audio;
using Quarterturn.Game.Localization;
using Quarterturn.Platform;
using static Quarterturn.Game.Scenes.UiBuilder;

namespace Quarterturn.Game.Scenes;

/// <summary>
/// Builds the two volume sliders, music and effects, in the room the help overlay keeps for them,
/// and binds them to the game's sound (<see cref="VolumeSliders"/>).
/// </summary>
public static class VolumeControls
{
    private const float RowHeight = 130;

    public static VolumeSliders Build(Scene scene, HelpOverlay help, GameAudio audio)
    {
        var slot =
            FindNamed(help.Root.Node, HelpScreen.VolumeSlotName)
            ?? throw new InvalidOperationException("the help overlay has no room for the volume controls");
        var binding = scene.CreateObject("VolumeSliders").AddComponent<VolumeSliders>();
        binding.Audio = audio;
        (binding.Music, binding.MusicValue) = Row(scene, slot, nameof(Strings.Music), 0);
        (binding.Effects, binding.EffectsValue) = Row(scene, slot, nameof(Strings.Effects), 1);
        return binding;
    }

    /// <summary>A caption on the left, a track with its fill and knob, and the value as a number on the right, one
    /// row down per <paramref name="index"/>.</summary>
    private static (Slider, Text) Row(Scene scene, Node slot, string caption, int index)
    {
        var top = new Vector2(0, 1);
        var y = -RowHeight * index - RowHeight / 2;
        AddLabel(
            Element(scene, caption + "Caption", slot, top, new(240, 80), new(20, y), new(0, 0.5f)),
            caption,
            44,
            Palette.UiText,
            TextAlign.Left
        );
        var track = Element(scene, caption + "Volume", slot, new(1, 1), new(470, 44), new(-130, y), new(1, 0.5f));
        AddImage(track, Palette.UiMuted with { A = 0.35f }, ImageShape.RoundedRectangle, raycast: true).Roundness =
            0.5f;
        var fill = Element(scene, "Fill", track.Node, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        AddImage(fill, Palette.ButtonSecondary, ImageShape.RoundedRectangle).Roundness = 0.5f;
        // Centred on its value, so that grabbing the knob by its middle does not move it.
        var knob = Element(scene, "Knob", track.Node, new(0, 0.5f), new(64, 64), Vector2.Zero, new(0.5f, 0.5f));
        AddImage(knob, Palette.UiText, ImageShape.Circle);
        var slider = track.Object.AddComponent<Slider>();
        slider.Fill = fill;
        slider.Knob = knob;
        var value = AddText(
            Element(scene, caption + "Value", slot, new(1, 1), new(100, 80), new(-5, y), new(1, 0.5f)),
            "",
            40,
            Palette.UiText,
            TextAlign.Right
        );
        return (slider, value);
    }

    private static Node? FindNamed(Node node, string name)
    {
        if (node.Object.Name == name)
            return node;
        for (var i = 0; i < node.ChildCount; i++)
            if (FindNamed(node.GetChild(i), name) is { } found)
                return found;
        return null;
    }
}
