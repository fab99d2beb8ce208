using System.Numerics;
using Game;
using Quarterturn.Game.Art;
using Quarterturn.Platform;
using static Quarterturn.Game.Scenes.UiBuilder;

namespace Quarterturn.Game.Scenes;

/// <summary>
/// Builds the keyboard controls of the game scene: the cell cursor with its ring, the focus of
/// panels and dialogs with its ring (the end panel, then the help with its sliders), and the single keys.
/// </summary>
public static class KeyboardControls
{
    public static (KeyboardCursor Cursor, KeyboardFocus Focus) Build(Scene scene, GameScene game, HelpOverlay help)
    {
        var focusObject = scene.CreateObject("KeyboardFocus");
        var focus = focusObject.AddComponent<KeyboardFocus>();
        focus.Ring = Ring(scene, focusObject.Node, RingArt.Button, RingArt.ButtonRim, 24);
        var screen = game.Screen;
        focus.Register(
            screen.Overlay,
            new[] { screen.Next, screen.Replay },
            () =>
            {
                // Esc on the congratulation plays on, as Next does; the game-over panel has nothing to close.
                if (screen.Next.Object.ActiveInHierarchy)
                    screen.Next.Click();
            }
        );

        // Registered after the end panel: the help can be opened over it and has the keys then.
        // Top to bottom as drawn; the focus starts on Close (Enter on opening closes), so Tab goes on at the top.
        var volumes = game.Volumes;
        focus.Register(
            help.Root,
            new Component[]
            {
                help.PaletteButton,
                help.LanguageButton,
                help.ViewButton!,
                volumes.Music,
                volumes.Effects,
                help.TutorialButton,
                help.CloseButton,
            },
            help.Close,
            first: help.CloseButton
        );

        var cursorObject = scene.CreateObject("KeyboardCursor");
        var cursor = cursorObject.AddComponent<KeyboardCursor>();
        cursor.FrontPanel = game.FrontPanel;
        cursor.RightPanel = game.RightPanel;
        cursor.Focus = focus;
        cursor.Ring = Ring(scene, cursorObject.Node, RingArt.Cell, RingArt.CellRim, 0);

        var keys = cursorObject.AddComponent<GameKeys>();
        keys.Music = screen.Sound;
        keys.Help = help;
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
