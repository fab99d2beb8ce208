using Game;
using Quarterturn.Game.Input;
using Quarterturn.Platform;

namespace Quarterturn.Game.Scenes;

/// <summary>
/// The layers of the game's screen, bottom first as they are drawn: the game, the congratulation
/// and Game Over panel, the new-game question, the help, the Statistics window and the About
/// window. A scene that shows a recorded game has
/// one layer only, watching, whose keys play the file and leave. Each says when it is
/// open, what the pointer may reach on it, its controls in focus order and what its keys do.
/// A later window is one more <see cref="LayerOwner.Add"/> after these.
/// </summary>
public sealed class ScreenLayers
{
    public Layer? EndPanel { get; private init; }
    public Layer? Question { get; private init; }
    public Layer? Help { get; private init; }
    public Layer? About { get; private init; }

    /// <summary>The bottom layer: the player's game, or watching a recorded one.</summary>
    public Layer Game { get; private init; } = null!;

    public static ScreenLayers Build(
        GameScene g,
        LayerOwner stack,
        bool dev,
        bool watching = false,
        bool practice = false
    )
    {
        var screen = g.Screen;
        var help = g.Help;
        stack.DevKeys = dev;
        stack.Focus = g.Focus;
        if (watching)
        {
            var player = g.Player!;
            var watch = stack.Add(new Layer("Watching", BindingScope.Watching));
            watch
                .On(GameAction.WatchPause, player.TogglePause)
                .On(GameAction.WatchStep, player.Step)
                .On(GameAction.WatchFaster, player.Faster)
                .On(GameAction.WatchSlower, player.Slower);
            return new ScreenLayers { Game = watch };
        }

        var game = stack.Add(new Layer("Game", BindingScope.Game));
        game.On(GameAction.MoveCursor, d => g.Cursor.Arrow((SwipeType)d, turn: false))
            .On(GameAction.TurnLayer, d => g.Cursor.Arrow((SwipeType)d, turn: true))
            .On(GameAction.SecondView, g.Views.Switch);
        // A practice board plays the cube and leaves (Esc); the rest of the player's controls are not there.
        if (practice)
            return new ScreenLayers { Game = game };
        game.On(GameAction.Undo, () => g.Keeper.Undo())
            .On(GameAction.NewGame, screen.Dialog.Ask)
            .On(GameAction.Hint, screen.Hint.ShowHint)
            .On(GameAction.DevSpawn, g.Controller.DevSpawn)
            .On(GameAction.DevRestart, g.Controller.DevRestart)
            .On(GameAction.DevMerge, g.Controller.DevMerge)
            .On(GameAction.DevNextTarget, g.UI.DevNextTarget);

        var endPanel = stack.Add(
            new Layer("EndPanel", BindingScope.Panel)
            {
                IsOpen = () => screen.Overlay.ActiveSelf || screen.PanelMenu.ActiveSelf,
                Roots = [screen.Overlay, screen.PanelMenu],
                Controls = [screen.Next, screen.Replay, screen.WatchReplay, screen.Statistics, screen.SavePicture],
                // Esc on the congratulation plays on, as Next does; the game-over panel has nothing to close.
                Escape = () =>
                {
                    if (screen.Next.Object.ActiveInHierarchy)
                        screen.Next.Click();
                },
            }
        );
        // Undo reaches back past the end of a game, as the Undo button does; Ctrl+N starts over
        // (after a loss at once, after a congratulation with the question over the panel).
        endPanel.On(GameAction.Undo, () => g.Keeper.Undo()).On(GameAction.NewGame, screen.Dialog.Ask);

        var dialog = screen.Dialog;
        var question = stack.Add(
            new Layer("Question", BindingScope.Panel)
            {
                IsOpen = () => dialog.IsOpen,
                Roots = [dialog.Root],
                Controls = [screen.DialogYes, screen.DialogNo],
                Escape = dialog.No,
            }
        );

        var volumes = g.Volumes;
        var helpLayer = stack.Add(
            new Layer("Help", BindingScope.Panel)
            {
                IsOpen = () => help.IsOpen,
                Roots = [help.Root],
                // Top to bottom as drawn; the focus starts on Close (Enter on opening closes).
                Controls = new Component?[]
                {
                    help.PaletteButton,
                    help.LanguageButton,
                    help.ViewButton,
                    volumes.Music,
                    volumes.Effects,
                    help.TutorialButton,
                    help.CloseButton,
                    // Beside Close on its row, after it, so Shift+Tab from Close still goes up the help.
                    help.StatisticsButton,
                    // Beside the title: Tab from the bottom row goes on at the top.
                    help.KeysButton,
                    help.AboutButton,
                }
                    .OfType<Component>()
                    .ToArray(),
                First = help.CloseButton,
                Escape = help.Close,
                PausesClock = true,
            }
        );
        helpLayer.On(GameAction.Help, help.Close);

        var music = screen.Sound;
        stack.Global(
            GameAction.Sound,
            () =>
            {
                if (music.Interactable && music.IsActiveAndEnabled)
                    music.IsOn = !music.IsOn;
            }
        );
        var stats = g.Statistics;
        Layer? statsLayer = null;
        statsLayer = stack.Add(
            new Layer("Statistics", BindingScope.Panel)
            {
                IsOpen = () => stats.IsOpen,
                Roots = [stats.Root],
                Controls = [.. stats.RowButtons, stats.Reset, stats.Daily, stats.Close, stats.Yes, stats.No],
                Escape = stats.Escape,
                PausesClock = true,
            }
        );
        // Up and Down move the ring through the list's rows (scrolling it at the ends); Enter on a
        // row watches that game.
        statsLayer.On(
            GameAction.ListMove,
            by =>
            {
                if (stats.Asking)
                    return;
                stats.MoveSelection(by);
                statsLayer.FocusIndex = stats.Selected - stats.Top;
                stack.Refresh();
            }
        );
        // The About window, above every other: Esc, Shift+F1 or Close goes back to what was under it.
        var about = g.About;
        var aboutLayer = stack.Add(
            new Layer("About", BindingScope.Panel)
            {
                IsOpen = () => about.IsOpen,
                Roots = [about.Root],
                Controls = [about.CloseButton],
                Escape = about.Close,
                PausesClock = true,
            }
        );
        aboutLayer.On(GameAction.About, about.Close);
        stack.Global(GameAction.About, about.Open);
        // F1 shows the help: the windows drawn above it (Statistics, About) make way, or it would
        // open out of sight under them.
        stack.Global(
            GameAction.Help,
            () =>
            {
                about.Close();
                stats.CloseWindow();
                help.Open();
            }
        );
        game.On(GameAction.Statistics, stats.Open);
        endPanel.On(GameAction.Statistics, stats.Open);
        game.On(GameAction.SavePicture, g.Picture.Save);
        game.On(GameAction.Daily, g.SwitchDaily);
        endPanel.On(GameAction.SavePicture, g.Picture.Save);
        stack.KeyPressed += () =>
        {
            if (screen.Hint.Current != null || screen.Hint.IsThinking)
                screen.Hint.Hide();
        };
        return new ScreenLayers
        {
            Game = game,
            EndPanel = endPanel,
            Question = question,
            Help = helpLayer,
            About = aboutLayer,
        };
    }
}
