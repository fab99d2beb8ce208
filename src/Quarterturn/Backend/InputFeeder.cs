using System.Numerics;
using Quarterturn.Game.Input;
using Quarterturn.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quarterturn.Backend;

/// <summary>
/// Copies the window's keyboard and mouse into the scene before each tick: held keys, keys
/// pressed since the last frame and the pointer in render pixels with y up. With
/// <see cref="InputCapture"/> every press and release counts in the order it came: a key tapped
/// within a frame goes down in the next one and reads as held in it (so Shift tapped with an arrow
/// still swipes), and a button pressed and released within a frame is pressed in one frame and
/// released in the next, a click. Without it, raylib's key queue and per-frame button state.
/// </summary>
internal sealed class InputFeeder
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyTable = BuildKeyTable();
    private readonly Key[] _byRaylibCode = new Key[512];
    private readonly bool[] _pressedNow = new bool[512];
    private bool _buttonDown;
    private Scene? _last;

    // A key pressed again before its first press was seen (quick taps while the window slept, or
    // within one frame) has each later press delivered in a frame of its own.
    private readonly bool[] _tapped = new bool[512];
    private readonly Queue<int> _later = new();

    // What the last Feed saw, to tell whether input came after it.
    private readonly bool[] _fedHeld = new bool[512];
    private Vector2 _fedMouse;
    private bool _fedButton;

    public InputFeeder()
    {
        foreach (var (key, rl) in KeyTable)
            _byRaylibCode[(int)rl] = key;
    }

    /// <summary>F11 or Alt+Enter came in the last <see cref="Feed"/> (from the key queue, so a tap shorter than a frame
    /// counts).</summary>
    public bool FullscreenAsked { get; private set; }

    /// <summary>Ctrl+Q came in the last <see cref="Feed"/>: the window closes as its close button does.</summary>
    public bool QuitAsked { get; private set; }

    /// <summary>Presses or button changes wait for the coming frames: the loop must not sleep yet.</summary>
    public bool HasPending => _later.Count > 0 || _buttons.Count > 0;

    /// <summary>
    /// True when input came after the last <see cref="Feed"/> that the next one would see: the end
    /// of a frame takes in the window's events, and a press taken in then makes no event for a
    /// wait to wake on.
    /// </summary>
    public bool ArrivedSinceFeed()
    {
        if (InputCapture.Pending > 0 || HasPending)
            return true;
        if (!InputCapture.Installed)
            for (var code = GetKeyPressed(); code != 0; code = GetKeyPressed())
                _later.Enqueue(code);
        if (_later.Count > 0 || GetMousePosition() != _fedMouse || GetMouseWheelMove() != 0)
            return true;
        if (IsMouseButtonDown(MouseButton.Left) != _fedButton)
            return true;
        foreach (var (_, rl) in KeyTable)
            if (IsKeyDown(rl) != _fedHeld[(int)rl])
                return true;
        return false;
    }

    public void Feed(Scene scene)
    {
        var keyboard = scene.Keyboard;
        // Input moves to another scene (a watched game, a practice board, and back): a key held
        // across the change is not a new press there.
        if (!ReferenceEquals(scene, _last))
        {
            _last = scene;
            foreach (var (key, rl) in KeyTable)
                keyboard.AdoptHeld(key, IsKeyDown(rl));
        }
        // Alt+Enter belongs to the window (fullscreen), so the game does not also see an Enter.
        var alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        FullscreenAsked = false;
        QuitAsked = false;
        var ctrl = IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl);
        Array.Clear(_pressedNow);
        Array.Clear(_tapped);
        for (var waiting = _later.Count; waiting > 0; waiting--)
            Press(keyboard, _later.Dequeue(), alt, ctrl);
        if (InputCapture.Installed)
        {
            while (GetKeyPressed() != 0) { } // the same presses, already taken from the capture
            TakeKeys(keyboard, ref alt);
        }
        else
            for (var code = GetKeyPressed(); code != 0; code = GetKeyPressed())
                Press(keyboard, code, alt, ctrl);
        foreach (var (key, rl) in KeyTable)
        {
            _fedHeld[(int)rl] = IsKeyDown(rl);
            keyboard.SetHeld(key, (_fedHeld[(int)rl] || _pressedNow[(int)rl]) && !(alt && key == Key.Enter));
        }
        // Characters as the keyboard's layout makes them: "?" is Shift+/ on some, a key of its own on others.
        for (var c = GetCharPressed(); c != 0; c = GetCharPressed())
            if (c == '?')
                keyboard.Tap(Key.Question);

        var window = new Vector2(GetScreenWidth(), GetScreenHeight());
        _fedMouse = GetMousePosition();
        var button = InputCapture.Installed ? TakeButton() : (bool)IsMouseButtonDown(MouseButton.Left);
        _fedButton = IsMouseButtonDown(MouseButton.Left);
        scene.Pointer.Set(PointerMapping.ToRender(_fedMouse, window, scene.ScreenSize), button);
        scene.Pointer.SecondaryPressed = IsMouseButtonDown(MouseButton.Right);
    }

    // Key events in order; the mouse's stay for TakeButton. A key pressed since the last frame reads as held
    // in this one, and so do the modifiers held at its press.
    private void TakeKeys(Keyboard keyboard, ref bool alt)
    {
        while (InputCapture.TryTake(out var t))
        {
            if (t.IsButton)
            {
                _buttons.Enqueue(t);
                continue;
            }
            if (!t.Down || t.Code <= 0 || t.Code >= _pressedNow.Length)
                continue;
            _pressedNow[t.Code] = true;
            // The modifiers held at the press count as held in its frame, however soon they went up.
            if ((t.Mods & InputCapture.ModShift) != 0 && !IsKeyDown(KeyboardKey.RightShift))
                _pressedNow[(int)KeyboardKey.LeftShift] = true;
            if ((t.Mods & InputCapture.ModControl) != 0 && !IsKeyDown(KeyboardKey.RightControl))
                _pressedNow[(int)KeyboardKey.LeftControl] = true;
            alt |= (t.Mods & InputCapture.ModAlt) != 0;
            Press(
                keyboard,
                t.Code,
                (t.Mods & InputCapture.ModAlt) != 0 || alt,
                (t.Mods & InputCapture.ModControl) != 0
            );
        }
    }

    private readonly Queue<InputCapture.Transition> _buttons = new();

    // The left button's state for this frame: its next change in the order they came (one a frame,
    // so a press and release within one frame become a press and then a release); with none
    // waiting, what raylib holds now.
    private bool TakeButton()
    {
        while (_buttons.TryDequeue(out var t))
        {
            if (t.Code != (int)MouseButton.Left || t.Down == _buttonDown)
                continue;
            _buttonDown = t.Down;
            return _buttonDown;
        }
        _buttonDown = IsMouseButtonDown(MouseButton.Left);
        return _buttonDown;
    }

    private void Press(Keyboard keyboard, int code, bool alt, bool ctrl)
    {
        if (code <= 0 || code >= _tapped.Length)
            return;
        // The key table's window keys (fullscreen, quit) act here, before the game sees the keys.
        // The game never sees Ctrl+Q's Q (a development key merges with it).
        var key = code == (int)KeyboardKey.KpEnter ? Key.Enter : _byRaylibCode[code];
        var window = key == Key.None ? null : Quarterturn.Game.Input.KeyTable.WindowAction(key, ctrl, alt);
        if (window == GameAction.Quit)
        {
            QuitAsked = true;
            return;
        }
        if (_tapped[code])
        {
            _later.Enqueue(code);
            return;
        }
        _tapped[code] = true;
        if (window == GameAction.Fullscreen)
            FullscreenAsked = true;
        if (
            code > 0
            && code < _byRaylibCode.Length
            && _byRaylibCode[code] != Key.None
            && !(alt && _byRaylibCode[code] == Key.Enter)
        )
            keyboard.Tap(_byRaylibCode[code]);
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
        list.Add((Key.Minus, KeyboardKey.Minus));
        list.Add((Key.KeypadMinus, KeyboardKey.KpSubtract));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        return list.ToArray();
    }
}
