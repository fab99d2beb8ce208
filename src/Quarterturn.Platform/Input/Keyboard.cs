namespace Quarterturn.Platform;

/// <summary>The keys the game and its tools know.</summary>
public enum Key
{
    None = 0,
    A,
    B,
    C,
    D,
    E,
    F,
    G,
    H,
    I,
    J,
    K,
    L,
    M,
    N,
    O,
    P,
    Q,
    R,
    S,
    T,
    U,
    V,
    W,
    X,
    Y,
    Z,
    Space,
    Enter,
    Escape,
    Delete,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    D0,
    D1,
    D2,
    D3,
    D4,
    D5,
    D6,
    D7,
    D8,
    D9,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,
    LeftShift,
    RightShift,
    LeftAlt,
    RightAlt,

    /// <summary>The key with = and +.</summary>
    Plus,
    KeypadPlus,
    LeftControl,
    RightControl,

    /// <summary>The character "?", with whatever keys the keyboard's layout makes it.</summary>
    Question,

    /// <summary>The key with - and _.</summary>
    Minus,
    KeypadMinus,
}

/// <summary>
/// Keyboard state for one frame. The backend (or a test) says which keys are held; a key "went
/// down" in the first frame after it changed from up to held (or was tapped). Holding a key does
/// not repeat it.
/// </summary>
public sealed class Keyboard
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _pressedSinceLastFrame = new bool[KeyCount];
    private bool _framePending;
    private bool _anyDown;

    /// <summary>Sets whether a key is held now (from the window or a test).</summary>
    public void SetHeld(Key key, bool held)
    {
        // Only a change from up to down is a press: a backend may report a held key every frame,
        // and a release and new press between two frames must not be lost.
        if (held && !_held[(int)key])
        {
            _pressedSinceLastFrame[(int)key] = true;
            _framePending = true;
        }
        _held[(int)key] = held;
    }

    /// <summary>
    /// Takes over keys already held without counting them as pressed: the window's input moves to
    /// another scene while a key is down (Esc that has just left a watched game).
    /// </summary>
    public void AdoptHeld(Key key, bool held) => _held[(int)key] = held;

    /// <summary>A press and release between two frames: counts as going down in the next frame.</summary>
    public void Tap(Key key)
    {
        _pressedSinceLastFrame[(int)key] = true;
        _framePending = true;
    }

    public void ReleaseAll() => Array.Clear(_held);

    public bool IsHeld(Key key) => _held[(int)key];

    /// <summary>Either Control key is held (shortcuts such as Ctrl+Z).</summary>
    public bool ControlHeld => _held[(int)Key.LeftControl] || _held[(int)Key.RightControl];

    /// <summary>True in the one frame in which the key went down.</summary>
    public bool WentDown(Key key) => _down[(int)key];

    /// <summary>True in a frame in which any key went down.</summary>
    public bool AnyWentDown => _anyDown;

    internal void BeginFrame()
    {
        // Nothing went down since the last frame and nothing went down in it: nothing to move.
        if (!_framePending)
            return;
        var any = false;
        for (var i = 0; i < KeyCount; i++)
        {
            _down[i] = _pressedSinceLastFrame[i];
            any |= _down[i];
            _pressedSinceLastFrame[i] = false;
        }
        _anyDown = any;
        _framePending = any; // the next frame clears this one's presses
    }
}
