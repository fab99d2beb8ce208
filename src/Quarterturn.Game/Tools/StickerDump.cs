using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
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

    /// <summary>One sticker as the camera sees it; <c>HalfSize</c> is half its shorter projected side, in
    /// pixels.</summary>
    public readonly record struct Entry(
        char Face,
        int Index,
        int Value,
        string Label,
        float X,
        float Y,
        float HalfSize,
        (int R, int G, int B) Color
    );

    public static List<Entry> Read(GameScene game)
    {
        var camera = game.Camera;
        var height = game.Scene.ScreenSize.Y;
        var result = new List<Entry>(27);
        foreach (var face in VisibleFaces)
            for (var k = 0; k < 9; k++)
            {
                var sticker = BoardNotation.StickerAt(game.Controller, face, k);
                if (sticker == null)
                    continue;
                // The mount, not the effect's node: an animation may scale the square to nothing.
                var mount = sticker.Node;
                var centre = camera.WorldToScreen(mount.Position);
                var half = PieceTemplate.StickerSize / 2;
                var across = ScreenLength(
                    camera,
                    mount.TransformPoint(new Vector3(-half, 0, 0)),
                    mount.TransformPoint(new Vector3(half, 0, 0))
                );
                var up = ScreenLength(
                    camera,
                    mount.TransformPoint(new Vector3(0, -half, 0)),
                    mount.TransformPoint(new Vector3(0, half, 0))
                );
                var colour = Config.Of(game.Scene)!.GetColorComponent(sticker.Value).ColorSticker;
                result.Add(
                    new Entry(
                        face,
                        k,
                        sticker.Value,
                        sticker.ValueCell.Text,
                        centre.X,
                        height - centre.Y,
                        MathF.Min(across, up) / 2,
                        Rgb(colour)
                    )
                );
            }
        return result;
    }

    /// <summary>The colour the background shows: its image over the camera's clear colour.</summary>
    public static (int R, int G, int B) Background(GameScene game)
    {
        var image = game.Screen.Background._imageBackground.Color;
        var clear = game.Camera.Background;
        var a = image.A;
        return Rgb(
            new Color(
                image.R * a + clear.R * (1 - a),
                image.G * a + clear.G * (1 - a),
                image.B * a + clear.B * (1 - a),
                1
            )
        );
    }

    /// <summary>The dump as JSON: one object, each sticker on a line of its own (easy to diff).</summary>
    public static string ToJson(GameScene game)
    {
        var size = game.Scene.ScreenSize;
        var output = new ArrayBufferWriter<byte>(4096);
        var sticker = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(output, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("width", (int)size.X);
            w.WriteNumber("height", (int)size.Y);
            w.WritePropertyName("background");
            WriteColour(w, Background(game));
            w.WriteString("position", BoardNotation.Read(game.Controller));
            w.WriteStartArray("stickers");
            foreach (var e in Read(game))
            {
                sticker.ResetWrittenCount();
                sticker.Write("\n"u8);
                using (var s = new Utf8JsonWriter(sticker, WriterOptions))
                {
                    s.WriteStartObject();
                    s.WriteString("face", e.Face.ToString());
                    s.WriteNumber("k", e.Index);
                    s.WriteNumber("value", e.Value);
                    s.WriteString("label", e.Label);
                    WriteTenths(s, "x", e.X);
                    WriteTenths(s, "y", e.Y);
                    WriteTenths(s, "halfSize", e.HalfSize);
                    s.WritePropertyName("color");
                    WriteColour(s, e.Color);
                    s.WriteEndObject();
                }
                w.WriteRawValue(sticker.WrittenSpan);
            }
            w.WriteEndArray();
            // The texts shown, by object name, and the language they are in.
            w.WriteString("language", game.Texts.Language.Code);
            w.WriteStartArray("texts");
            var texts = new List<Text>();
            game.Scene.FindComponents(texts);
            foreach (var text in texts)
            {
                if (!text.Object.ActiveInHierarchy || text.Value.Length == 0)
                    continue;
                w.WriteStartObject();
                w.WriteString("name", text.Object.Name);
                w.WriteString("value", text.Value);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(output.WrittenSpan) + "\n";
    }

    // The file is read by tools, never shown in a web page: labels and positions stay as they are.
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Screen positions to a tenth of a pixel, always with the decimal (12.0, not 12).
    private static void WriteTenths(Utf8JsonWriter w, string name, float value)
    {
        w.WritePropertyName(name);
        w.WriteRawValue(value.ToString("F1", CultureInfo.InvariantCulture));
    }

    private static void WriteColour(Utf8JsonWriter w, (int R, int G, int B) c)
    {
        w.WriteStartArray();
        w.WriteNumberValue(c.R);
        w.WriteNumberValue(c.G);
        w.WriteNumberValue(c.B);
        w.WriteEndArray();
    }

    private static float ScreenLength(Camera camera, Vector3 a, Vector3 b)
    {
        var sa = camera.WorldToScreen(a);
        var sb = camera.WorldToScreen(b);
        return new Vector2(sa.X - sb.X, sa.Y - sb.Y).Length();
    }

    private static (int, int, int) Rgb(Color c) => (Byte(c.R), Byte(c.G), Byte(c.B));

    // Rounded as the backend rounds colours for drawing.
    private static int Byte(float v) =>
        v <= 0 ? 0
        : v >= 1 ? 255
        : (int)(v * 255f + 0.5f);
}
