using System.Numerics;
using Quarterturn.Platform;

namespace Game;

/// <summary>
/// One outer square of a piece: its number (0 = empty, else a power of two), the face it looks
/// out of, and an upright label. Game logic reads the stored <see cref="Value"/> only; the label
/// and body colour catch up during the effects (see StickerEffects).
/// </summary>
public partial class Sticker : Component
{
    /// <summary>Shows the number; empty text for 0.</summary>
    public TextLabel ValueCell = null!;

    /// <summary>
    /// The label platform: carries the label and is oriented relative to the cube. Reading it
    /// first turns a label its face change left behind (see <see cref="SetPlaneType"/>).
    /// </summary>
    public Node RotatePlatform
    {
        get
        {
            if (_labelStale)
                OrientLabel();
            return _rotatePlatform;
        }
        set => _rotatePlatform = value;
    }

    private Node _rotatePlatform = null!;

    /// <summary>The sticker's own node, scaled and spun by the effects; the platform hangs under it.</summary>
    public Node TransformSticker = null!;

    public MeshRenderer MeshSticker = null!;
    public MeshRenderer MeshShine = null!;

    // Per-number colour settings of the template. Nothing reads them: colours come from the palette.
    public Color Color_0 = Color.White,
        Color_2 = Color.White,
        Color_4 = Color.White,
        Color_8 = Color.White,
        Color_16 = Color.White,
        Color_32 = Color.White,
        Color_64 = Color.White,
        Color_128 = Color.White,
        Color_256 = Color.White,
        Color_512 = Color.White,
        Color_1024 = Color.White,
        Color_2048 = Color.White,
        Color_4096 = Color.White,
        Color_8192 = Color.White,
        Color_16384 = Color.White,
        Color_32768 = Color.White,
        Color_65536 = Color.White;

    private PlaneType _currentPlane;
    private int _value;

    /// <summary>The face the sticker looks out of; written only through <see cref="SetPlaneType"/>.</summary>
    public PlaneType CurrentPlane => _currentPlane;

    /// <summary>
    /// The stored number. Writing stores v when v &gt; 0 and 0 otherwise, shows it on the label
    /// (empty for 0) and gives the body the palette colour of the stored number.
    /// </summary>
    public int Value
    {
        get => _value;
        set
        {
            _value = value > 0 ? value : 0;
            ValueCell.Text = value > 0 ? NumberText.Of(_value) : "";
            ApplyPaletteColor();
        }
    }

    protected override void Awake()
    {
        Value = 0;
        ApplyPaletteColor();
    }

    /// <summary>Gives the body and the label the palette colours of the stored number (also after a palette
    /// change).</summary>
    public void ApplyPaletteColor()
    {
        var entry = Config.Of(Scene)!.GetColorComponent(_value);
        MeshSticker.Material.Color = entry.ColorSticker;
        ValueCell.Color = entry.ColorLabel;
    }

    /// <summary>Places a new number: the value and label show it at once and the sticker grows in.</summary>
    public void SpawnValue(int val)
    {
        StopEffect();
        StartEffect(EffectKind.Spawn, val);
    }

    /// <summary>Doubles the stored number at once; the label follows at the effect's turning point.</summary>
    public void UpdateValue()
    {
        StopEffect();
        _value <<= 1;
        StartEffect(EffectKind.Update);
    }

    /// <summary>Empties the sticker at once; the label follows at the effect's turning point.</summary>
    public void ClearValue()
    {
        StopEffect();
        _value = 0;
        StartEffect(EffectKind.Clear);
    }

    /// <summary>
    /// Records the face; the label platform is turned so that the number reads upright on that
    /// face before the next picture is drawn (or when <see cref="RotatePlatform"/> is read). Only
    /// the picture needs the label, and a turn gives 54 stickers a new face: headless play never
    /// turns a label.
    /// </summary>
    public void SetPlaneType(PlaneType plane)
    {
        _currentPlane = plane;
        _labelStale = true;
        if (_labelQueued)
            return;
        var generator = Generator;
        if (generator == null)
        {
            OrientLabel();
            return;
        }
        _labelQueued = true;
        generator.QueueLabel(this);
    }

    private bool _labelStale;
    private bool _labelQueued;

    /// <summary>
    /// Before a picture is drawn: turns the label if it is behind and shown. True when the sticker
    /// can leave the queue (turned, or gone); a hidden one waits until it is shown.
    /// </summary>
    internal bool OrientQueuedLabel()
    {
        if (IsDestroyed || !_labelStale)
        {
            _labelQueued = false;
            return true;
        }
        if (!Object.ActiveInHierarchy)
            return false;
        OrientLabel();
        _labelQueued = false;
        return true;
    }

    private CubeGenerator? Generator => _generator ??= Scene.Bound<CubeGenerator>();

    private void OrientLabel()
    {
        _labelStale = false;
        var index = (int)_currentPlane;
        if (index < 0 || index >= PlatformEuler.Length)
            return;

        // The platform's orientation is worked out against the sticker node at rest (no spin of an
        // effect), so a label set while its sticker is mid-effect still ends upright once the
        // effect puts the node back to rest. Position and scale of the platform never change.
        var generator = Generator!;
        var mount = TransformSticker.Parent;
        if (mount != null && RotationInCube(mount, generator) is { } rest)
        {
            // The platform turned by its face's orientation, undoing the rotation the sticker node
            // has within the cube: the cube's own turn cancels out, so no world value is needed.
            _rotatePlatform.LocalRotation = Quaternion.Normalize(
                Quaternion.Concatenate(PlatformEuler[index], Quaternion.Inverse(rest))
            );
            return;
        }
        // Not inside the cube's node: the same through world rotations.
        var wanted = Quaternion.Concatenate(PlatformEuler[index], generator.CubeParentTransform.Rotation);
        var world = mount?.Rotation ?? Quaternion.Identity;
        _rotatePlatform.LocalRotation = Quaternion.Normalize(Quaternion.Concatenate(wanted, Quaternion.Inverse(world)));
    }

    private CubeGenerator? _generator;

    // The rotation of a mount relative to the cube's node, from the local rotations up to it; null
    // when it is not below it. A turn carries its layer under the pivot (unturned when the turn
    // began) and puts it back turned, so the pivot's rotation is left out for the other pieces:
    // the face a label is for is the one its piece had before the turn.
    private static Quaternion? RotationInCube(Node mount, CubeGenerator generator)
    {
        var cube = generator.CubeParentTransform;
        var pivot = generator.CubeCenterPiece?.Node;
        var rotation = mount.LocalRotation;
        for (var n = mount.Parent; n != null; n = n.Parent)
        {
            if (n == cube)
                return rotation;
            if (n == pivot && n != mount.Parent)
                continue;
            rotation = Quaternion.Concatenate(rotation, n.LocalRotation);
        }
        return null;
    }

    // Platform orientation per face, relative to the cube: its y axis points out of the face and,
    // on the four side faces, its z axis points to the cube's top.
    private static readonly Quaternion[] PlatformEuler =
    {
        MathX.Euler(-90, 0, 0), // FrontPlane
        MathX.Euler(0, 0, 180), // DownPlane: upright as the second view sees it, from below and behind
        MathX.Euler(-90, 0, 180), // BackPlane
        MathX.Euler(0, 0, 0), // UpPlane
        MathX.Euler(-90, 0, 90), // LeftPlane
        MathX.Euler(-90, 0, -90), // RightPlane
    };
}
