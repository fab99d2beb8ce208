using System.Numerics;
using Game;
using Quarterturn.Game.Localization;
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;

namespace Quarterturn.Game.Input;

/// <summary>
/// The player's ways of seeing the hidden faces. V (or the help's button) switches the second view
/// on and off, kept in the settings. Holding L or the right mouse button looks round: the main view
/// swings to the opposite corner (Back, Left and Down in sight) and back on release; no turn starts
/// until it is home again. Its keys are the key table's (V is an action of the game's layer; L
/// counts while held and the game is on top).
/// </summary>
public sealed class ViewControls : Component
{
    public const string SecondViewKey = "SecondView";
    public const Key SwitchKey = Key.V;
    public const Key LookKey = Key.L;

    /// <summary>Seconds the view takes to swing round (and back).</summary>
    public const float LookSeconds = 0.3f;

    public ViewLayout Layout = null!;
    public CubeController Controller = null!;
    public HelpOverlay? Help;

    /// <summary>The help's button for the second view and its label.</summary>
    public Button? Button;
    public Text? ButtonLabel;

    /// <summary>Turns the swing into a cut (reduced motion).</summary>
    public bool Cut;

    private Vector3 _home;
    private float _look; // 0 at home, 1 turned round
    private bool _held;

    // Swinging: the window must keep drawing until the view stands still.
    protected override bool IsAnimating => _look != (_held ? 1f : 0f);

    /// <summary>How far the main view has swung round, 0 (home) to 1 (the opposite corner).</summary>
    public float Look => _look;

    protected override void Start()
    {
        _home = Layout.Main.Direction;
        Layout.SetSecondView(Scene.Settings.GetInt(SecondViewKey, 1) != 0);
        Button?.AddListener(Switch);
        ShowLabel();
        if (GameTexts.Of(Scene) is { } texts)
            texts.Changed += ShowLabel;
    }

    /// <summary>The second view on or off, and stored.</summary>
    public void Switch()
    {
        Layout.SetSecondView(!Layout.ShowsSecondView);
        Scene.Settings.SetInt(SecondViewKey, Layout.ShowsSecondView ? 1 : 0);
        ShowLabel();
    }

    protected override void Update()
    {
        var layers = LayerOwner.Of(Scene);
        var onTop = layers == null || ReferenceEquals(layers.Top, layers.Base);
        var held =
            (layers?.IsHeld(GameAction.LookRound) ?? Scene.Keyboard.IsHeld(LookKey))
            || (onTop && Scene.Pointer.SecondaryPressed);
        _held = held;
        var target = held ? 1f : 0f;
        var step = Cut ? 1f : Clock.UnscaledDeltaTime / LookSeconds;
        var look = target > _look ? MathF.Min(target, _look + step) : MathF.Max(target, _look - step);
        // Held from the press until the view is home again: a turn meanwhile would be blind.
        Controller.TurnsHeld = held || look > 0;
        if (look == _look)
            return;
        _look = look;
        Layout.Main.Direction = Swing(_home, Smooth(_look));
        Layout.Main.Invalidate();
        Layout.Main.Frame();
    }

    private void ShowLabel()
    {
        if (ButtonLabel != null && GameTexts.Of(Scene) is { } texts)
            texts.Say(
                ButtonLabel,
                Layout.ShowsSecondView ? nameof(Strings.BackViewShown) : nameof(Strings.BackViewHidden)
            );
    }

    private static float Smooth(float t) => t * t * (3 - 2 * t);

    /// <summary>The direction <paramref name="t"/> of the way round: half a turn about the vertical while the height
    /// goes over to the other side, so that t = 1 is the opposite corner.</summary>
    public static Vector3 Swing(Vector3 home, float t)
    {
        var azimuth = MathF.Atan2(home.Z, home.X) + MathF.PI * t;
        var elevation = MathF.Asin(Math.Clamp(home.Y / home.Length(), -1, 1)) * (1 - 2 * t);
        return new Vector3(
            MathF.Cos(elevation) * MathF.Cos(azimuth),
            MathF.Sin(elevation),
            MathF.Cos(elevation) * MathF.Sin(azimuth)
        );
    }
}
