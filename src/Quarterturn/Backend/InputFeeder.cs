using System.Numerics;
using Quarterturn.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quarterturn.Backend;

/// <summary>
/// Copies the window's keyboard and mouse into the scene before each tick: held keys, keys
/// pressed since the last frame (raylib's queue, so short taps are not lost) and the pointer in
/// render pixels with y up.
/// </summary>
internal sealed class InputFeeder
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyTable = BuildKeyTable();
    private readonly Key[] _byRaylibCode = new Key[512];

    public InputFeeder()
    {
        foreach (var (key, rl) in KeyTable)
            _byRaylibCode[(int)rl] = key;
    }

    /// <summary>F11 or Alt+Enter came in the last <see cref="Feed"/> (from the key queue, so a tap shorter than a frame
    /// counts).</summary>
    public bool FullscreenAsked { get; private set; }

    public void Feed(Scene scene)
    {
        var keyboard = scene.Keyboard;
        // Alt+Enter belongs to the window (fullscreen), so the game does not also see an Enter.
        var alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        foreach (var (key, rl) in KeyTable)
            keyboard.SetHeld(key, IsKeyDown(rl) && !(alt && key == Key.Enter));
        FullscreenAsked = false;
        for (var code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            if (
                code == (int)KeyboardKey.F11
                || (alt && (code == (int)KeyboardKey.Enter || code == (int)KeyboardKey.KpEnter))
            )
                FullscreenAsked = true;
            if (
                code > 0
                && code < _byRaylibCode.Length
                && _byRaylibCode[code] != Key.None
                && !(alt && _byRaylibCode[code] == Key.Enter)
            )
                keyboard.Tap(_byRaylibCode[code]);
        }

        var window = new Vector2(GetScreenWidth(), GetScreenHeight());
        scene.Pointer.Set(
            PointerMapping.ToRender(GetMousePosition(), window, scene.ScreenSize),
            IsMouseButtonDown(MouseButton.Left)
        );
        scene.Pointer.SecondaryPressed = IsMouseButtonDown(MouseButton.Right);
    }

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++)
            list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.D0; k <= Key.D9; k++)
            list.Add((k, KeyboardKey.Zero + (k - Key.D0)));
        for (var k = Key.F1; k <= Key.F12; k++)
            list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Delete, KeyboardKey.Delete));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((Key.RightAlt, KeyboardKey.RightAlt));
        list.Add((Key.Plus, KeyboardKey.Equal));
        list.Add((Key.KeypadPlus, KeyboardKey.KpAdd));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        return list.ToArray();
    }
}
