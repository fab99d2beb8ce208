using System.Numerics;
using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Screen;

/// <summary>Buttons show where the pointer is and what it holds, from the frame a press arrives.</summary>
public class ButtonLookTests
{
    private static Vector2 Centre(Component button)
    {
        var rt = button.Object.GetComponent<RectTransform>()!;
        var p = Vector3.Transform(Vector3.Zero, rt.Canvas!.ElementToTarget(rt));
        return new Vector2(p.X, p.Y);
    }

    private static ButtonLook Look(Component button) => button.Object.GetComponent<ButtonLook>()!;

    [Theory]
    [InlineData(PaletteKind.Standard)]
    [InlineData(PaletteKind.HighContrast)]
    public void HoverPressAndRefusalEachHaveTheirOwnLook(PaletteKind palette)
    {
        var h = new GameHarness();
        h.Game.PaletteChoice.Set(palette);
        var hint = h.Game.Screen.HintButton;
        var look = Look(hint);
        var pointer = h.Scene.Pointer;
        var away = new Vector2(5, 5);
        pointer.Set(away, false);
        h.Tick();
        Assert.Equal(ButtonState.Normal, look.State);
        var veils = new List<Color> { look.Veil.Color };

        pointer.Set(Centre(hint), false);
        h.Tick();
        Assert.Equal(ButtonState.Hovered, look.State);
        veils.Add(look.Veil.Color);
        pointer.Set(Centre(hint), true);
        h.Tick(); // the press is shown in the frame it arrives
        Assert.Equal(ButtonState.Pressed, look.State);
        veils.Add(look.Veil.Color);
        pointer.Set(away, true); // dragged off while held: no longer pressed, nor hovered
        h.Tick();
        Assert.Equal(ButtonState.Normal, look.State);
        pointer.Set(away, false);
        h.Tick();
        pointer.Set(Centre(hint), false);
        h.Tick();
        Assert.Equal(ButtonState.Hovered, look.State);

        // Nothing to undo yet: the Undo button refuses clicks and looks it.
        var undo = Look(h.Game.Screen.Undo);
        Assert.Equal(ButtonState.Disabled, undo.State);
        veils.Add(undo.Veil.Color);
        Assert.Equal(4, veils.Distinct().Count());
    }
}
