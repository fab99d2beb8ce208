using System.Collections;
using Quarterturn.Platform;

/// <summary>Owns the background image and fades it to the background colour of a number over one second.</summary>
public class BackgroundController : Component
{
    internal Image _imageBackground = null!;
    private Color CurrentColor = Color.Clear;
    private Color NextColor = Color.Clear;

    public Color CurrentColorValue => CurrentColor;
    public Color NextColorValue => NextColor;

    protected override void Start()
    {
        CurrentColor = Config.Of(Scene)!.GetColorComponent(0).ColorBackground;
        NextColor = CurrentColor;
        SetBackgroundColor(0);
    }

    /// <summary>Shows a colour at once, without a fade (a restored game or an undo).</summary>
    public void ShowColor(Color color)
    {
        StopTasks(nameof(SetBackgroundColorEffect));
        CurrentColor = color;
        NextColor = color;
        _imageBackground.Color = color;
    }

    public void SetBackgroundColor(int number)
    {
        NextColor = Config.Of(Scene)!.GetColorComponent(number).ColorBackground;
        StopTasks(nameof(SetBackgroundColorEffect));
        StartTask(SetBackgroundColorEffect());
    }

    private IEnumerator SetBackgroundColorEffect()
    {
        foreach (var f in Tween.Over(Clock, 1.0f))
        {
            _imageBackground.Color = MathX.Lerp(CurrentColor, NextColor, f);
            yield return null;
        }
        CurrentColor = NextColor;
        _imageBackground.Color = NextColor;
    }
}
