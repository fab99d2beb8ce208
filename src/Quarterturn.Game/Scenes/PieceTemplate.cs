using System.Numerics;
using Game;
using Quarterturn.Platform;

namespace Quarterturn.Game.Scenes;

/// <summary>
/// The piece template: a dark unit body and six stickers, one per side, all switched off.
/// Each sticker: a mount on the side (its −z looks out of the piece), the sticker node the
/// effects scale and spin, the coloured square, the shine square over it, and the label platform
/// carrying the number label.
/// </summary>
public static class PieceTemplate
{
    public const float StickerSize = 0.88f;

    /// <summary>Height of the numerals as a share of the sticker's.</summary>
    public const float NumeralHeight = 0.5f;

    /// <summary>Height of the label font's digits as a share of its line (DejaVu Sans Bold: 1493 of 2048
    /// units).</summary>
    public const float DigitHeight = 0.729f;

    // Mount orientation per slot (Up, Down, Front, Back, Left, Right): turns the mount's −z onto
    // the side's outward normal. Names and rotations are made once: every new game builds 27 pieces.
    private static readonly (string Name, Vector3 Position, Quaternion Rotation)[] Sides =
    {
        ("StickerUp", new(0, 0.5f, 0), MathX.Euler(90, 0, 0)),
        ("StickerDown", new(0, -0.5f, 0), MathX.Euler(-90, 0, 0)),
        ("StickerFront", new(0, 0, -0.5f), MathX.Euler(0, 0, 0)),
        ("StickerBack", new(0, 0, 0.5f), MathX.Euler(0, 180, 0)),
        ("StickerLeft", new(-0.5f, 0, 0), MathX.Euler(0, 90, 0)),
        ("StickerRight", new(0.5f, 0, 0), MathX.Euler(0, -90, 0)),
    };

    // The label lies in the platform's x-z plane, facing out along the platform's y axis.
    private static readonly Quaternion LabelRotation = MathX.Euler(90, 0, 0);

    public static Prefab<CubePiece> Create() => new((scene, parent) => Build(scene, parent));

    private static CubePiece Build(Scene scene, Node? parent)
    {
        var root = scene.CreateObject("Piece", parent);
        var piece = root.AddComponent<CubePiece>();
        piece.CubeGameObject = root;

        var body = scene.CreateObject("Body", root.Node);
        var bodyMesh = body.AddComponent<MeshRenderer>();
        bodyMesh.Mesh = MeshKind.Cube;
        bodyMesh.Material.Color = Palette.PieceBody;

        var stickers = new Sticker[6];
        for (var i = 0; i < 6; i++)
        {
            var (name, position, rotation) = Sides[i];
            stickers[i] = BuildSticker(scene, root.Node, name, position, rotation);
            piece.ListSticker.Add(stickers[i].Object);
        }
        piece.UpPlane = stickers[0];
        piece.DownPlane = stickers[1];
        piece.FrontPlane = stickers[2];
        piece.BackPlane = stickers[3];
        piece.LeftPlane = stickers[4];
        piece.RightPlane = stickers[5];
        return piece;
    }

    private static Sticker BuildSticker(Scene scene, Node piece, string name, Vector3 position, Quaternion rotation)
    {
        var mount = scene.CreateObject(name, piece);
        mount.Node.LocalPosition = position;
        mount.Node.LocalRotation = rotation;
        mount.SetActive(false);
        var sticker = mount.AddComponent<Sticker>();

        var transform = scene.CreateObject("Transform", mount.Node);
        sticker.TransformSticker = transform.Node;

        var square = scene.CreateObject("Square", transform.Node);
        square.Node.LocalPosition = new Vector3(0, 0, -0.004f);
        square.Node.LocalScale = new Vector3(StickerSize, StickerSize, 1);
        sticker.MeshSticker = square.AddComponent<MeshRenderer>();
        sticker.MeshSticker.Mesh = MeshKind.RoundedQuad;
        sticker.MeshSticker.Layer = 1;
        sticker.MeshSticker.DoubleSided = false; // only ever seen from outside the cube

        var shine = scene.CreateObject("Shine", transform.Node);
        shine.Node.LocalPosition = new Vector3(0, 0, -0.008f);
        shine.Node.LocalScale = new Vector3(StickerSize, StickerSize, 1);
        sticker.MeshShine = shine.AddComponent<MeshRenderer>();
        sticker.MeshShine.Mesh = MeshKind.RoundedQuad;
        sticker.MeshShine.Transparent = true;
        sticker.MeshShine.Layer = 2;
        sticker.MeshShine.DoubleSided = false;
        sticker.MeshShine.Material.Color = Color.Clear;

        var platform = scene.CreateObject("LabelPlatform", transform.Node);
        platform.Node.LocalPosition = new Vector3(0, 0, -0.012f);
        sticker.RotatePlatform = platform.Node;

        var label = scene.CreateObject("Label", platform.Node);
        label.Node.LocalRotation = LabelRotation;
        sticker.ValueCell = label.AddComponent<TextLabel>();
        // Numerals half the sticker's height (a line of the font is a bit taller than its digits);
        // three and four digits are narrowed to keep that height, five and more shrink to fit.
        sticker.ValueCell.Size = NumeralHeight * StickerSize / DigitHeight;
        sticker.ValueCell.MaxWidth = 0.86f * StickerSize;
        sticker.ValueCell.MinWidthScale = 0.5f;
        sticker.ValueCell.Color = Palette.Label;
        return sticker;
    }
}
