using Quarterturn.Game.Scenes;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quarterturn.Backend;

/// <summary>
/// The window's icon: the packaged PNG next to the executable when there is one, else the same
/// picture drawn here — the cube's Front face, a 3 × 3 grid of rounded stickers in the game's
/// colours on the dark piece body.
/// </summary>
internal static class WindowIcon
{
    public const string FileName = "quarterturn.png";

    public static void Apply()
    {
        var path = Path.Combine(AppContext.BaseDirectory, FileName);
        var image = File.Exists(path) ? LoadImage(path) : Draw(64);
        if (image.Width > 0)
        {
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8); // the format the window system takes
            SetWindowIcon(image);
        }
        UnloadImage(image);
    }

    // Values of the stickers, row by row from the top: a game in progress.
    private static readonly int[] Faces = { 2, 0, 8, 16, 4, 0, 64, 32, 2 };

    public static Image Draw(int size)
    {
        var image = GenImageColor(size, size, new Color(0, 0, 0, 0));
        var palette = Palette.Build();
        var body = Palette.PieceBody.ToRaylib();
        var radius = size / 8;
        RoundedRectangle(ref image, 0, 0, size, size, radius, body);
        var gap = Math.Max(1, size / 24);
        var cell = (size - 4 * gap) / 3;
        for (var i = 0; i < 9; i++)
        {
            var colour = palette.First(e => e.ColorNumber == Faces[i]).ColorSticker.ToRaylib();
            RoundedRectangle(
                ref image,
                gap + (i % 3) * (cell + gap),
                gap + (i / 3) * (cell + gap),
                cell,
                cell,
                Math.Max(1, cell / 5),
                colour
            );
        }
        return image;
    }

    private static void RoundedRectangle(ref Image image, int x, int y, int w, int h, int r, Color colour)
    {
        ImageDrawRectangle(ref image, x + r, y, w - 2 * r, h, colour);
        ImageDrawRectangle(ref image, x, y + r, w, h - 2 * r, colour);
        ImageDrawCircle(ref image, x + r, y + r, r, colour);
        ImageDrawCircle(ref image, x + w - r - 1, y + r, r, colour);
        ImageDrawCircle(ref image, x + r, y + h - r - 1, r, colour);
        ImageDrawCircle(ref image, x + w - r - 1, y + h - r - 1, r, colour);
    }
}
