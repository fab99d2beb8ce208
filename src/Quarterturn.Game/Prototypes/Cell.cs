using System.Collections;
using System.Numerics;
using Game;
using Quarterturn.Platform;

/// <summary>
/// One square tile of a flat number grid: a coloured image with a number label. It can show a
/// number, make a new one appear, double it, remove it and flash a colour that fades back to the
/// tile's resting colour, each with a short frame task named after its routine. Starting an
/// effect stops running tasks of the same name first (and a new number also stops a removal);
/// tasks of other names go on, and whichever runs later in a frame sets what is shown.
/// </summary>
public class Cell : Component
{
    /// <summary>Gets the trigger "Start" whenever the number doubles.</summary>
    public Animator AnimatorCell = null!;
    public Text ValueCell = null!;

    /// <summary>The tile; the colour effects change its colour.</summary>
    public Image ImageCell = null!;

    /// <summary>The tile's place in its grid; the tile itself never reads them.</summary>
    public int CoordinateX;
    public int CoordinateY;

    /// <summary>The resting colour every colour effect fades to (a scene setting; clear when unset).</summary>
    internal Color _defaultColor = new(0, 0, 0, 0);

    private Node _transform = null!;
    private int _value;

    private const float ColorTime = 0.3f;
    private const float NumberTime = 0.2f;
    private static readonly Vector3 Grown = new(1.1f, 1.1f, 1.1f);

    /// <summary>The number held, 0 for none. Writing stores v when v &gt; 0 and 0 otherwise, and shows it (empty for
    /// 0).</summary>
    public int Value
    {
        get => _value;
        set
        {
            _value = value > 0 ? value : 0;
            ValueCell.Value = value > 0 ? NumberText.Of(_value) : "";
        }
    }

    protected override void Awake()
    {
        Value = 0;
        _transform = Node;
    }

    /// <summary>Flashes the tile in <paramref name="color"/>, fading to the resting colour over 0.3 s.</summary>
    public void SetCollor(Color color)
    {
        StopTasks(nameof(StartCollorSwipeEffect));
        StartTask(StartCollorSwipeEffect(color));
    }

    /// <summary>Shows a new number at once and grows the tile from nothing over 0.2 s; cuts a running removal
    /// short.</summary>
    public void SpawnNumber(int value)
    {
        Value = value;
        StopTasks(nameof(StartSpawnNumberEffet));
        StopTasks(nameof(StartDeleteNumberEffet));
        StartTask(StartSpawnNumberEffet());
    }

    /// <summary>
    /// Doubles the number with a 32-bit shift (so 2^30 and above come out not positive and the tile
    /// empties), flashes white and pops the tile, and sets the animator's trigger "Start".
    /// </summary>
    public void UpdateNumber()
    {
        Value = _value << 1;
        StopTasks(nameof(StartUpdateNumberEffet));
        StartTask(StartUpdateNumberEffet());
        AnimatorCell.SetTrigger("Start");
    }

    /// <summary>Empties the tile at once and shrinks it to nothing over 0.2 s, then shows it at full size.</summary>
    public void DeleteNumber()
    {
        Value = 0;
        StopTasks(nameof(StartDeleteNumberEffet));
        StartTask(StartDeleteNumberEffet());
    }

    // Each tween's first step runs inside the call that starts it, before the time is tested.

    private IEnumerator StartCollorSwipeEffect(Color color)
    {
        foreach (var f in Tween.Over(Clock, ColorTime))
        {
            ImageCell.Color = MathX.Lerp(color, _defaultColor, f);
            yield return null;
        }
        ImageCell.Color = _defaultColor;
    }

    private IEnumerator StartSpawnNumberEffet()
    {
        foreach (var f in Tween.Over(Clock, NumberTime))
        {
            _transform.LocalScale = MathX.Lerp(Vector3.Zero, Vector3.One, f);
            yield return null;
        }
    }

    private IEnumerator StartDeleteNumberEffet()
    {
        foreach (var f in Tween.Over(Clock, NumberTime))
        {
            _transform.LocalScale = MathX.Lerp(Vector3.One, Vector3.Zero, f);
            yield return null;
        }
        _transform.LocalScale = Vector3.One;
    }

    private IEnumerator StartUpdateNumberEffet()
    {
        ImageCell.Color = Color.White;
        foreach (var f in Tween.Over(Clock, NumberTime))
        {
            _transform.LocalScale = MathX.Lerp(Vector3.Zero, Grown, f);
            yield return null;
        }
        _transform.LocalScale = Vector3.One;

        // The fade back to the resting colour starts in the same frame.
        foreach (var f in Tween.Over(Clock, NumberTime))
        {
            ImageCell.Color = MathX.Lerp(Color.White, _defaultColor, f);
            yield return null;
        }
    }
}
