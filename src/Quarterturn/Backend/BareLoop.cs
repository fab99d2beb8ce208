using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quarterturn.Backend;

/// <summary>
/// A plain raylib loop drawing the game's geometry, as a yardstick for the backend: <c>bench
/// --bare</c> runs it in the game's executable, and the bare start-up program
/// (bench/Quarterturn.BareStartup) is nothing but this loop, to time a window's first frame
/// without the game. Only raylib and the base library here, so both can compile it.
/// </summary>
internal static class BareLoop
{
    private static readonly string[] BareNumbers = { "2", "4", "8", "16", "32", "64", "128", "256", "1024" };

    /// <summary>Seconds from process start to the first presented frame of the last run.</summary>
    public static double FirstFrameSeconds { get; private set; }

    /// <summary>
    /// The game's geometry drawn the plain raylib way, as a yardstick for the backend: 27 unit
    /// cubes, 54 coloured squares on the outer sides, 54 number quads from one render texture per
    /// distinct number (mipmapped, trilinear), and a 2-D text line; same window flags as the game.
    /// With <paramref name="secondView"/> all of it again from the opposite corner, in a viewport a
    /// third of the window's size, as the game's second view. With <paramref name="paced"/> it keeps
    /// to 60 frames a second as the game's window does, else it runs uncapped.
    /// </summary>
    public static unsafe int Run(
        int w,
        int h,
        byte[]? fontData,
        Action<int> afterFrame,
        Func<bool> done,
        bool secondView = false,
        bool paced = false
    )
    {
        FirstFrameSeconds = 0;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        InitWindow(w, h, "Quarterturn (bare)");
        // Paced: 60 frames a second, as the game's window runs.
        SetTargetFPS(paced ? 60 : 0);
        DisplayCheck.Release();
        if (!IsWindowReady())
            return 1;
        var font = fontData != null ? LoadFontFromMemory(".ttf", fontData, 64, null!, 0) : GetFontDefault();
        var numbers = new RenderTexture2D[BareNumbers.Length];
        for (var i = 0; i < numbers.Length; i++)
        {
            var size = MeasureTextEx(font, BareNumbers[i], 64, 0);
            numbers[i] = LoadRenderTexture((int)size.X + 4, (int)size.Y + 4);
            BeginTextureMode(numbers[i]);
            ClearBackground(new Raylib_cs.Color(255, 255, 255, 0));
            DrawTextEx(font, BareNumbers[i], new Vector2(2, 2), 64, 0, Raylib_cs.Color.White);
            EndTextureMode();
            GenTextureMipmaps(ref numbers[i].Texture);
            SetTextureFilter(numbers[i].Texture, TextureFilter.Trilinear);
        }
        // Far enough for the cube to fill most of the narrower side, as the game frames it.
        var aspect = (float)w / h;
        var distance = 2.4f / (MathF.Tan(20 * (MathF.PI / 180)) * MathF.Min(aspect, 1) * 0.9f);
        var camera = new Camera3D
        {
            Position = Vector3.Normalize(new Vector3(1, 0.95f, 1)) * distance,
            Target = Vector3.Zero,
            Up = Vector3.UnitY,
            FovY = 40,
            Projection = CameraProjection.Perspective,
        };
        var body = new Raylib_cs.Color(21, 28, 39, 255);
        var opposite = camera with { Position = -camera.Position };
        var frame = 0;
        while (!WindowShouldClose() && !done())
        {
            BeginDrawing();
            ClearBackground(new Raylib_cs.Color(27, 36, 51, 255));
            DrawCubeView(camera, body, numbers);
            if (secondView)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.Viewport(w / 3, 0, w / 3, h / 3);
                DrawCubeView(opposite, body, numbers);
                Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
            }
            DrawTextEx(font, "SCORE 2048", new Vector2(20, 20), 40, 0, Raylib_cs.Color.White);
            EndDrawing();
            frame++;
            if (frame == 1)
                FirstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            afterFrame(frame);
        }
        foreach (var t in numbers)
            UnloadRenderTexture(t);
        UnloadFont(font);
        CloseWindow();
        return 0;
    }

    private static void DrawCubeView(Camera3D camera, Raylib_cs.Color body, RenderTexture2D[] numbers)
    {
        BeginMode3D(camera);
        for (var x = -1; x <= 1; x++)
        for (var y = -1; y <= 1; y++)
        for (var z = -1; z <= 1; z++)
            DrawCube(new Vector3(x, y, z), 1, 1, 1, body);
        var n = 0;
        ForEachOuterSide(
            (centre, u, v) =>
            {
                var c = new Raylib_cs.Color(
                    (byte)(40 + 20 * (n % 9)),
                    (byte)(130 - 10 * (n % 7)),
                    (byte)(200 - 15 * (n % 5)),
                    (byte)255
                );
                BareQuad(centre, u * 0.44f, v * 0.44f, c, 0, default);
                n++;
            }
        );
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        n = 0;
        ForEachOuterSide(
            (centre, u, v) =>
            {
                var t = numbers[n % numbers.Length].Texture;
                var ratio = (float)t.Width / t.Height;
                BareQuad(centre, u * (0.2f * ratio), v * 0.2f, Raylib_cs.Color.White, t.Id, new Vector2(ratio, 1));
                n++;
            },
            lift: 0.012f
        );
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        EndMode3D();
    }

    /// <summary>Each of the 54 outer sides: its centre just above the cube and two half-axes across it.</summary>
    private static void ForEachOuterSide(Action<Vector3, Vector3, Vector3> side, float lift = 0.004f)
    {
        Span<Vector3> normals = stackalloc Vector3[]
        {
            Vector3.UnitX,
            -Vector3.UnitX,
            Vector3.UnitY,
            -Vector3.UnitY,
            Vector3.UnitZ,
            -Vector3.UnitZ,
        };
        foreach (var normal in normals)
        {
            var u = MathF.Abs(normal.Y) > 0 ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, normal);
            var v = Vector3.Cross(normal, u);
            for (var a = -1; a <= 1; a++)
            for (var b = -1; b <= 1; b++)
                side(normal * (1.5f + lift) + u * a + v * b, u, v);
        }
    }

    private static void BareQuad(Vector3 centre, Vector3 u, Vector3 v, Raylib_cs.Color c, uint texture, Vector2 _)
    {
        if (texture != 0)
            Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Render textures are upside down: v runs from 1 at the top to 0.
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f((centre - u - v).X, (centre - u - v).Y, (centre - u - v).Z);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f((centre + u - v).X, (centre + u - v).Y, (centre + u - v).Z);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f((centre + u + v).X, (centre + u + v).Y, (centre + u + v).Z);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f((centre - u + v).X, (centre - u + v).Y, (centre - u + v).Z);
        Rlgl.End();
        if (texture != 0)
            Rlgl.SetTexture(0);
    }
}
