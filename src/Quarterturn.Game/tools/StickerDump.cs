using System.Globalization;
using System.Numerics;
using System.Text;
using Game;
using Quarterturn.Game.Scenes;
using Quarterturn.Platform;

namespace Quarterturn.Game.Tools;

/// <summary>
/// What a picture of the game should show, for checking screenshots: every sticker of the three
/// faces the camera sees (Front, Up, Right) with its stored value, its palette colour and where its
/// centre lands in the image (pixels, x right, y down from the top row, as in a PNG), plus the
/// background colour. Reads the scene as it is after the last tick.
/// </summary>
public static class StickerDump
{
    public static readonly char[] VisibleFaces = { 'F', 'U', 'R' };

    /// <summary>One sticker as the camera sees it; <c>HalfSize</c> is half its shorter projected side, in pixels.</summary>
    public readonly record struct Entry(char Face, int Index, int Value, string Label, float X, float Y, float HalfSize, (int R, int G, int B) Color);

    public static List<Entry> Read(GameScene game)
    {
        var camera = game.Camera;
        var height = game.Scene.ScreenSize.Y;
        var result = new List<Entry>(27);
        foreach (var face in VisibleFaces)
            for (var k = 0; k < 9; k++)
            {
                var sticker = BoardNotation.StickerAt(game.Controller, face, k);
                if (sticker == null) continue;
                // The mount, not the effect's node: an animation may scale the square to nothing.
                var mount = sticker.Node;
                var centre = camera.WorldToScreen(mount.Position);
                var half = PieceTemplate.StickerSize / 2;
                var across = ScreenLength(camera, mount.TransformPoint(new Vector3(-half, 0, 0)), mount.TransformPoint(new Vector3(half, 0, 0)));
                var up = ScreenLength(camera, mount.TransformPoint(new Vector3(0, -half, 0)), mount.TransformPoint(new Vector3(0, half, 0)));
                var colour = Config.Configs!.GetColorComponent(sticker.Value).ColorSticker;
                result.Add(new Entry(face, k, sticker.Value, sticker.ValueCell.Text, centre.X, height - centre.Y, MathF.Min(across, up) / 2, Rgb(colour)));
            }
        return result;
    }

    /// <summary>The colour the background shows: its image over the camera's clear colour.</summary>
    public static (int R, int G, int B) Background(GameScene game)
    {
        var image = game.Screen.Background._imageBackground.Color;
        var clear = game.Camera.Background;
        var a = image.A;
        return Rgb(new Color(image.R * a + clear.R * (1 - a), image.G * a + clear.G * (1 - a), image.B * a + clear.B * (1 - a), 1));
    }

    public static string ToJson(GameScene game)
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(4096);
        var size = game.Scene.ScreenSize;
        var bg = Background(game);
        sb.Append("{\"width\":").Append(((int)size.X).ToString(ci))
          .Append(",\"height\":").Append(((int)size.Y).ToString(ci))
          .Append(",\"background\":").Append(Json(bg))
          .Append(",\"position\":\"").Append(BoardNotation.Read(game.Controller)).Append('"')
          .Append(",\"stickers\":[");
        var first = true;
        foreach (var e in Read(game))
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append("\n{\"face\":\"").Append(e.Face).Append("\",\"k\":").Append(e.Index.ToString(ci))
              .Append(",\"value\":").Append(e.Value.ToString(ci))
              .Append(",\"label\":\"").Append(e.Label).Append('"')
              .Append(",\"x\":").Append(e.X.ToString("F1", ci))
              .Append(",\"y\":").Append(e.Y.ToString("F1", ci))
              .Append(",\"halfSize\":").Append(e.HalfSize.ToString("F1", ci))
              .Append(",\"color\":").Append(Json(e.Color)).Append('}');
        }
        sb.Append("]}\n");
        return sb.ToString();
    }

    private static float ScreenLength(Camera camera, Vector3 a, Vector3 b)
    {
        var sa = camera.WorldToScreen(a);
        var sb = camera.WorldToScreen(b);
        return new Vector2(sa.X - sb.X, sa.Y - sb.Y).Length();
    }

    private static (int, int, int) Rgb(Color c) => (Byte(c.R), Byte(c.G), Byte(c.B));

    // Rounded as the backend rounds colours for drawing.
    private static int Byte(float v) => v <= 0 ? 0 : v >= 1 ? 255 : (int)(v * 255f + 0.5f);

    private static string Json((int R, int G, int B) c) =>
        "[" + c.R.ToString(CultureInfo.InvariantCulture) + "," + c.G.ToString(CultureInfo.InvariantCulture) + "," + c.B.ToString(CultureInfo.InvariantCulture) + "]";
}
