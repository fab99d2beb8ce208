using System.Numerics;
using Quarterturn.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Quarterturn.Backend;

/// <summary>
/// Takes the picture the game asked for: the frame just drawn, with a dark strip under it that
/// carries the caption, saved as a new PNG file (never over another).
/// </summary>
internal static class PictureSaver
{
    /// <summary>Called after the frame is drawn and before it is presented.</summary>
    public static unsafe void Take(PictureRequest request, FontLibrary fonts)
    {
        FileResult result;
        if (request.Folder == null)
            result = new FileResult(FileOutcome.Refused, "no pictures folder (no home folder)");
        else
        {
            Rlgl.DrawRenderBatchActive(); // the frame must be complete in the back buffer
            var screen = LoadImageFromScreen();
            var strip = Math.Max(24, screen.Height / 16);
            var image = GenImageColor(screen.Width, screen.Height + strip, new Color(24, 24, 28, 255));
            ImageDraw(
                ref image,
                screen,
                new Rectangle(0, 0, screen.Width, screen.Height),
                new Rectangle(0, 0, screen.Width, screen.Height),
                Color.White
            );
            UnloadImage(screen);
            // As large as the strip allows, narrowed to the picture's width.
            var size = strip * 0.55f;
            var font = fonts.Get(size);
            var measured = MeasureTextEx(font, request.Caption, size, FontLibrary.Spacing(font, size));
            if (measured.X > image.Width * 0.94f)
            {
                size *= image.Width * 0.94f / measured.X;
                font = fonts.Get(size);
            }
            var spacing = FontLibrary.Spacing(font, size);
            measured = MeasureTextEx(font, request.Caption, size, spacing);
            var at = new Vector2(
                MathF.Round((image.Width - measured.X) / 2),
                MathF.Round(image.Height - strip + (strip - measured.Y) / 2)
            );
            var text = System.Text.Encoding.UTF8.GetBytes(request.Caption + "\0");
            fixed (byte* chars = text)
                ImageDrawTextEx(&image, font, (sbyte*)chars, at, size, spacing, Color.White);
            var length = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8)
                png = (byte*)ExportImageToMemory(image, (sbyte*)type, &length);
            UnloadImage(image);
            if (png == null || length <= 0)
                result = new FileResult(FileOutcome.Failed, "the picture could not be encoded");
            else
            {
                result = PictureFolder.WriteNew(
                    request.Folder,
                    request.FileStem,
                    ".png",
                    new ReadOnlySpan<byte>(png, length)
                );
                MemFree(png);
            }
        }
        request.Done(result);
    }
}
