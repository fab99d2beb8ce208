using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Game;
using Quarterturn.Backend;
using Quarterturn.Cli;
using Quarterturn.Game.Scenes;
using Quarterturn.Game.Tools;
using Quarterturn.Platform;
using Quarterturn.Scenes;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quarterturn.Verbs;

/// <summary>
/// <c>quarterturn bench</c>: runs a scene uncapped for a few seconds and prints frame rate,
/// managed bytes allocated per frame, time to the first frame and peak memory. The game scene
/// starts from a full board (54 numbers, tutorial seen) unless --position says otherwise; with
/// --turns it keeps turning layers (the board is put back before each swipe, so it never ends).
/// With --bare it runs a plain raylib loop drawing the same geometry instead, as a yardstick.
/// </summary>
internal static class BenchVerb
{
    private const int WarmupFrames = 120;

    /// <summary>Every sticker numbered, so the game draws as many labels as the bare loop.</summary>
    public const string FullBoard =
        "F=2,4,8,16,32,64,128,256,1024;U=4,8,16,32,64,128,256,1024,2;R=8,16,32,64,128,256,1024,2,4;" +
        "B=16,32,64,128,256,1024,2,4,8;L=32,64,128,256,1024,2,4,8,16;D=64,128,256,1024,2,4,8,16,32";

    /// <summary>The full board with gaps on the visible faces, so every turn can place its new 2.</summary>
    public const string TurnBoard =
        "F=0,4,8,16,0,64,128,256,0;U=0,8,16,32,0,128,256,1024,0;R=0,16,32,64,0,256,1024,2,0;" +
        "B=16,32,64,128,256,1024,2,4,8;L=32,64,128,256,1024,2,4,8,16;D=64,128,256,1024,2,4,8,16,32";

    // Turns that keep the board busy on both panels, in every direction.
    private static readonly (SwipePanelType Panel, SwipeType Direction, int X, int Y)[] TurnCycle =
    {
        (SwipePanelType.Front, SwipeType.Up, -1, 0), (SwipePanelType.Right, SwipeType.Left, 0, 1),
        (SwipePanelType.Front, SwipeType.Right, 0, -1), (SwipePanelType.Right, SwipeType.Down, 1, 0),
    };

    public static int Run(CommandLine cmd)
    {
        var seconds = cmd.GetDouble("--seconds", 5, 0.5, 600);
        var (w, h) = cmd.GetSize("--window", 540, 960);
        var sceneName = cmd.GetString("--scene") ?? SceneCatalog.DefaultName;
        var build = SceneCatalog.Get(sceneName);
        var isGame = sceneName == "game" && !cmd.Has("--bare");
        if (!isGame && (cmd.GetString("--position") != null || cmd.Has("--turns"))) throw new UsageException("--position and --turns need the game scene");
        Dictionary<char, int[]> position;
        try { position = BoardNotation.Parse(cmd.GetString("--position") ?? (cmd.Has("--turns") ? TurnBoard : FullBoard)); }
        catch (FormatException e) { throw new UsageException("bad value for --position: " + e.Message); }
        using var log = new Log(toStderr: true) { Keep = false };

        var clock = new Stopwatch();
        long allocStart = 0, allocEnd = 0;
        var measured = 0;
        var turns = 0;
        var done = false;
        void AfterFrame(int frame)
        {
            if (frame == WarmupFrames) { clock.Start(); allocStart = GC.GetAllocatedBytesForCurrentThread(); return; }
            if (frame < WarmupFrames || done) return;
            measured++;
            if (clock.Elapsed.TotalSeconds >= seconds) { allocEnd = GC.GetAllocatedBytesForCurrentThread(); clock.Stop(); done = true; }
        }

        int code;
        double firstFrame;
        if (cmd.Has("--bare"))
        {
            code = BareLoop(w, h, AfterFrame, () => done, out firstFrame);
        }
        else
        {
            var settings = new MemorySettingsStore();
            var options = new WindowOptions { Width = w, Height = h, Uncapped = true, AfterFrame = AfterFrame, StopWhen = () => done };
            if (isGame)
            {
                settings.SetInt(CubeController.ViewedTutorialKey, 1);
                GameDriver? driver = null;
                build = ctx => (driver = new GameDriver(SceneCatalog.BuildGameHandle(ctx))).Scene;
                var keepTurning = cmd.Has("--turns");
                options.AfterTick = frame =>
                {
                    if (frame == 1) BoardNotation.Apply(driver!.Controller, position);
                    if (!keepTurning || driver!.IsTurning) return;
                    BoardNotation.Apply(driver.Controller, position);
                    var (panel, direction, x, y) = TurnCycle[driver.TurnsStarted % TurnCycle.Length];
                    driver.Swipe(new SwipeMove(panel, direction, x, y));
                    turns = driver.TurnsStarted;
                };
            }
            code = WindowHost.Run(build, options, log, settings, 1);
            firstFrame = WindowHost.FirstFrameSeconds;
        }
        if (code != 0) return code;
        var fps = measured / clock.Elapsed.TotalSeconds;
        var ci = CultureInfo.InvariantCulture;
        var what = cmd.Has("--bare") ? "bare raylib" : cmd.Has("--turns") ? $"{sceneName} scene, {turns} turns" : $"{sceneName} scene";
        Console.Out.WriteLine(string.Format(ci, "{0}: {1:F1} fps ({2:F2} ms/frame) over {3} frames in {4}x{5}; {6:F1} managed bytes/frame; first frame {7:F2} s; peak memory {8}",
            what, fps, 1000 / fps, measured, w, h,
            measured == 0 ? 0 : (allocEnd - allocStart) / (double)measured, firstFrame, PeakMemory()));
        return 0;
    }

    private static string PeakMemory()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) return line[6..].Trim();
        }
        catch (IOException) { }
        return "unknown";
    }

    private static readonly string[] BareNumbers = { "2", "4", "8", "16", "32", "64", "128", "256", "1024" };

    /// <summary>
    /// The game's geometry drawn the plain raylib way, as a yardstick for the backend: 27 unit
    /// cubes, 54 coloured squares on the outer sides, 54 number quads from one render texture per
    /// distinct number (mipmapped, trilinear), and a 2-D text line; same window flags as the game.
    /// </summary>
    private static unsafe int BareLoop(int w, int h, Action<int> afterFrame, Func<bool> done, out double firstFrame)
    {
        firstFrame = 0;
        if (!DisplayCheck.Passes()) return 1;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        InitWindow(w, h, "Quarterturn (bare)");
        DisplayCheck.Release();
        if (!IsWindowReady()) return 1;
        var font = FontLibrary.FindFontFile() is { } file ? LoadFontEx(file, 64, null!, 0) : GetFontDefault();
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
        var distance = 2.4f / (MathF.Tan(20 * MathX.Deg2Rad) * MathF.Min(aspect, 1) * 0.9f);
        var camera = new Camera3D { Position = Vector3.Normalize(new Vector3(1, 0.95f, 1)) * distance, Target = Vector3.Zero, Up = Vector3.UnitY, FovY = 40, Projection = CameraProjection.Perspective };
        var body = new Raylib_cs.Color(21, 28, 39, 255);
        var frame = 0;
        while (!WindowShouldClose() && !done())
        {
            BeginDrawing();
            ClearBackground(new Raylib_cs.Color(27, 36, 51, 255));
            BeginMode3D(camera);
            for (var x = -1; x <= 1; x++)
                for (var y = -1; y <= 1; y++)
                    for (var z = -1; z <= 1; z++)
                        DrawCube(new Vector3(x, y, z), 1, 1, 1, body);
            var n = 0;
            ForEachOuterSide((centre, u, v) =>
            {
                var c = new Raylib_cs.Color((byte)(40 + 20 * (n % 9)), (byte)(130 - 10 * (n % 7)), (byte)(200 - 15 * (n % 5)), (byte)255);
                BareQuad(centre, u * 0.44f, v * 0.44f, c, 0, default);
                n++;
            });
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            n = 0;
            ForEachOuterSide((centre, u, v) =>
            {
                var t = numbers[n % numbers.Length].Texture;
                var ratio = (float)t.Width / t.Height;
                BareQuad(centre, u * (0.2f * ratio), v * 0.2f, Raylib_cs.Color.White, t.Id, new Vector2(ratio, 1));
                n++;
            }, lift: 0.012f);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            EndMode3D();
            DrawTextEx(font, "SCORE 2048", new Vector2(20, 20), 40, 0, Raylib_cs.Color.White);
            EndDrawing();
            frame++;
            if (frame == 1) firstFrame = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            afterFrame(frame);
        }
        foreach (var t in numbers) UnloadRenderTexture(t);
        UnloadFont(font);
        CloseWindow();
        return 0;
    }

    /// <summary>Each of the 54 outer sides: its centre just above the cube and two half-axes across it.</summary>
    private static void ForEachOuterSide(Action<Vector3, Vector3, Vector3> side, float lift = 0.004f)
    {
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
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
        if (texture != 0) Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Render textures are upside down: v runs from 1 at the top to 0.
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f((centre - u - v).X, (centre - u - v).Y, (centre - u - v).Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f((centre + u - v).X, (centre + u - v).Y, (centre + u - v).Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f((centre + u + v).X, (centre + u + v).Y, (centre + u + v).Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f((centre - u + v).X, (centre - u + v).Y, (centre - u + v).Z);
        Rlgl.End();
        if (texture != 0) Rlgl.SetTexture(0);
    }
}
