using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quarterturn.Backend;
using Quarterturn.Cli;
using Quarterturn.Platform;
using Quarterturn.Scenes;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quarterturn.Verbs;

/// <summary>
/// <c>quarterturn bench</c>: runs a scene uncapped for a few seconds and prints frame rate,
/// managed bytes allocated per frame, time to the first frame and peak memory. With --bare it
/// runs a plain raylib loop drawing the demo's geometry instead, as a yardstick for the backend.
/// </summary>
internal static class BenchVerb
{
    private const int WarmupFrames = 120;

    public static int Run(CommandLine cmd)
    {
        cmd.Accept("--seconds", "--window", "--scene", "--bare");
        var seconds = cmd.GetDouble("--seconds", 5, 0.5, 600);
        var (w, h) = cmd.GetSize("--window", 540, 960);
        var build = SceneCatalog.Get(cmd.GetString("--scene"));
        using var log = new Log(toStderr: true) { Keep = false };

        var clock = new Stopwatch();
        long allocStart = 0, allocEnd = 0;
        var measured = 0;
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
            var options = new WindowOptions { Width = w, Height = h, Uncapped = true, AfterFrame = AfterFrame, StopWhen = () => done };
            code = WindowHost.Run(build, options, log, new MemorySettingsStore(), 1);
            firstFrame = WindowHost.FirstFrameSeconds;
        }
        if (code != 0) return code;
        var fps = measured / clock.Elapsed.TotalSeconds;
        var ci = CultureInfo.InvariantCulture;
        Console.Out.WriteLine(string.Format(ci, "{0}: {1:F1} fps ({2:F2} ms/frame) over {3} frames in {4}x{5}; {6:F1} managed bytes/frame; first frame {7:F2} s; peak memory {8}",
            cmd.Has("--bare") ? "bare raylib" : "backend", fps, 1000 / fps, measured, w, h,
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

    /// <summary>The demo's cubes, label and HUD drawn with raylib's own camera and shape calls.</summary>
    private static int BareLoop(int w, int h, Action<int> afterFrame, Func<bool> done, out double firstFrame)
    {
        firstFrame = 0;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        InitWindow(w, h, "Quarterturn (bare)");
        if (!IsWindowReady()) return 1;
        var font = FontLibrary.FindFontFile() is { } file ? LoadFontEx(file, 36, null!, 0) : GetFontDefault();
        // Game space is left-handed; raylib's is right-handed: z is negated.
        var camera = new Camera3D { Position = new Vector3(4f, 3.5f, 6f), Target = Vector3.Zero, Up = Vector3.UnitY, FovY = 40 }; // default projection: a pinhole camera
        var cubes = new (Vector3 P, Raylib_cs.Color C)[]
        {
            (new(0, 0, 0), new Raylib_cs.Color(200, 200, 200, 255)), (new(1, 0, 0), new Raylib_cs.Color(220, 30, 30, 255)),
            (new(0, 0, 1), new Raylib_cs.Color(30, 60, 220, 255)), (new(0, 1, 0), new Raylib_cs.Color(60, 190, 80, 255)),
            (new(-1, 0, 0), new Raylib_cs.Color(235, 200, 40, 255)), (new(0, -1.4f, 1.5f), new Raylib_cs.Color(240, 140, 40, 255)),
        };
        var random = new RandomSource(7);
        var confetti = new (Vector2 P, float R, Raylib_cs.Color C)[120];
        for (var i = 0; i < confetti.Length; i++)
            confetti[i] = (new Vector2(random.Range(0f, w), random.Range(h * 0.6f, h)), random.Range(0f, 360f), new Raylib_cs.Color(250, 210, 60, 255));
        var frame = 0;
        while (!WindowShouldClose() && !done())
        {
            BeginDrawing();
            ClearBackground(new Raylib_cs.Color(36, 40, 52, 255));
            BeginMode3D(camera);
            foreach (var (p, c) in cubes) DrawCube(p, 0.8f, 0.8f, 0.8f, c);
            EndMode3D();
            DrawRectangleRounded(new Rectangle(20, 20, 500, 110), 0.25f, 8, new Raylib_cs.Color(20, 22, 30, 220));
            DrawTextEx(font, "Quarterturn", new Vector2(180, 35), 32, 0, Raylib_cs.Color.White);
            DrawTextEx(font, "score 2048", new Vector2(185, 75), 32, 0, Raylib_cs.Color.White);
            DrawCircle(60, 180, 30, Raylib_cs.Color.Gold);
            foreach (var (p, r, c) in confetti) DrawRectanglePro(new Rectangle(p.X, p.Y, 11, 6), new Vector2(5.5f, 3), r, c);
            for (var i = 0; i < 3; i++) DrawRectangleRounded(new Rectangle(40 + 200 * i, 880, 60, 60), 0.3f, 8, Raylib_cs.Color.White);
            EndDrawing();
            frame++;
            if (frame == 1) firstFrame = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            afterFrame(frame);
        }
        UnloadFont(font);
        CloseWindow();
        return 0;
    }
}
