using System.Text.Json;

namespace Quarterturn.Tests.Support;

/// <summary>
/// A screenshot of the game scene from the real executable together with its sticker dump: for each
/// visible sticker its face, index, value, palette colour and where its centre lands in the image.
/// </summary>
public sealed class GameShot
{
    public sealed record Sticker(
        char Face,
        int K,
        int Value,
        double X,
        double Y,
        double HalfSize,
        (int R, int G, int B) Color
    );

    private GameShot(PngImage image, string position, (int R, int G, int B) background, List<Sticker> stickers)
    {
        Image = image;
        Position = position;
        Background = background;
        Stickers = stickers;
    }

    public PngImage Image { get; }
    public string Position { get; }
    public (int R, int G, int B) Background { get; }
    public IReadOnlyList<Sticker> Stickers { get; }

    public Sticker At(char face, int k) => Stickers.Single(s => s.Face == face && s.K == k);

    /// <summary>Runs <c>screenshot</c> with <paramref name="args"/> plus --out and --dump into a fresh
    /// folder.</summary>
    public static GameShot Take(params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("quarterturn-game-").FullName;
        try
        {
            var png = Path.Combine(dir, "shot.png");
            var json = Path.Combine(dir, "shot.json");
            var (code, _, err) = GameExecutable.Run(
                TimeSpan.FromSeconds(60),
                ["screenshot", .. args, "--out", png, "--dump", json]
            );
            Assert.True(code == 0, "screenshot failed: " + err);
            using var doc = JsonDocument.Parse(File.ReadAllText(json));
            var root = doc.RootElement;
            var stickers = root.GetProperty("stickers")
                .EnumerateArray()
                .Select(s => new Sticker(
                    s.GetProperty("face").GetString()![0],
                    s.GetProperty("k").GetInt32(),
                    s.GetProperty("value").GetInt32(),
                    s.GetProperty("x").GetDouble(),
                    s.GetProperty("y").GetDouble(),
                    s.GetProperty("halfSize").GetDouble(),
                    Rgb(s.GetProperty("color"))
                ))
                .ToList();
            return new GameShot(
                PngImage.Load(png),
                root.GetProperty("position").GetString()!,
                Rgb(root.GetProperty("background")),
                stickers
            );
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static (int, int, int) Rgb(JsonElement e) => (e[0].GetInt32(), e[1].GetInt32(), e[2].GetInt32());

    public static bool Near((byte R, byte G, byte B, byte A) p, (int R, int G, int B) c, int tolerance) =>
        Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;

    /// <summary>Labels are near-white; no sticker colour is.</summary>
    public static bool IsLabel((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 200 && p.B > 200;

    /// <summary>Pixels of a square box around a sticker's centre, half as wide as the sticker: away from its
    /// edges.</summary>
    public static List<(byte R, byte G, byte B, byte A)> Box(PngImage image, Sticker s)
    {
        var r = (int)(s.HalfSize * 0.5);
        var pixels = new List<(byte, byte, byte, byte)>((2 * r + 1) * (2 * r + 1));
        for (var y = (int)s.Y - r; y <= (int)s.Y + r; y++)
        for (var x = (int)s.X - r; x <= (int)s.X + r; x++)
            pixels.Add(image[x, y]);
        return pixels;
    }

    /// <summary>The fraction of a sticker's box in <paramref name="image"/> that shows <paramref
    /// name="colour"/>.</summary>
    public static double ColourFraction(PngImage image, Sticker s, (int R, int G, int B) colour, int tolerance)
    {
        var box = Box(image, s);
        return box.Count(p => Near(p, colour, tolerance)) / (double)box.Count;
    }

    /// <summary>Fractions of a sticker's box that show its palette colour and that show label pixels.</summary>
    public (double Colour, double Label) Sample(Sticker s) =>
        (ColourFraction(Image, s, s.Color, 6), Box(Image, s).Count(IsLabel) / (double)Box(Image, s).Count);
}
