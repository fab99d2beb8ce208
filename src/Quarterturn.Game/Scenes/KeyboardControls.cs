using System.Numerics;
using Game;
using Quarterturn.Game.Art;
using Quarterturn.Platform;
using static Quarterturn.Game.Scenes.UiBuilder;

namespace Quarterturn.Game.Scenes;

/// <summary>
/// Builds the keyboard controls of the game scene: the cell cursor with its ring and the focus
/// ring of panels and dialogs. Which key does what is the key table's; the layer stack routes it.
/// </summary>
public static class KeyboardControls
{
    public static (KeyboardCursor Cursor, KeyboardFocus Focus) Build(Scene scene, GameScene game)
    {
        var focusObject = scene.CreateObject("KeyboardFocus");
        var focus = focusObject.AddComponent<KeyboardFocus>();
        focus.Ring = Ring(scene, focusObject.Node, RingArt.Button, RingArt.ButtonRim, 24);

        var cursorObject = scene.CreateObject("KeyboardCursor");
        var cursor = cursorObject.AddComponent<KeyboardCursor>();
        cursor.FrontPanel = game.FrontPanel;
        cursor.RightPanel = game.RightPanel;
        cursor.Ring = Ring(scene, cursorObject.Node, RingArt.Cell, RingArt.CellRim, 0);
        return (cursor, focus);
    }

    // A ring in the screen's text colour on a dark rim, stretched over its parent and grown by
    // `grow` units each side (so a button's ring stands clear of the button).
    private static SceneObject Ring(Scene scene, Node parent, RingArt art, RingArt rimArt, float grow)
    {
        const float Rim = 3;
        var o = scene.CreateObject("Ring", parent);
        var rt = o.AddComponent<RectTransform>().Stretch();
        rt.SizeDelta = new Vector2(2 * (grow + Rim), 2 * (grow + Rim));
        AddImage(rt, Palette.PieceBody).Art = rimArt;
        var ring = scene.CreateObject("Band", o.Node);
        var ringRt = ring.AddComponent<RectTransform>().Stretch();
        ringRt.SizeDelta = new Vector2(-2 * Rim, -2 * Rim);
        AddImage(ringRt, Palette.UiText).Art = art;
        return o;
    }
}
