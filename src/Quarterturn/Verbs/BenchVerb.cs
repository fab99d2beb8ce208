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
/// With --bare it runs a plain raylib loop drawing the same geometry instead, as a yardstick; both
/// draw the second view of the cube unless --single-view is given.
/// With --paced both keep to 60 frames a second, as the game's window does; --frame-times FILE
/// writes the time of every measured frame's buffer swap (and, for the game, whether a turn ended
/// and its save was handed over in that frame); --session N stops the game after N turns.
/// With --first-frame it stops after the first presented frame and prints the time from process
/// start to it and the peak memory (what <c>bench-startup</c> reads); with --data-dir the game
/// first restores the game saved there, and shows it as it was (what <c>bench-relaunch</c> reads).
/// </summary>
internal static class BenchVerb
{
    private const int WarmupFrames = 120;

    /// <summary>Every sticker numbered, so the game draws as many labels as the bare loop.</summary>
    public const string FullBoard =
        "F=2,4,8,16,32,64,128,256,1024;U=4,8,16,32,64,128,256,1024,2;R=8,16,32,64,128,256,1024,2,4;"
        + "B=16,32,64,128,256,1024,2,4,8;L=32,64,128,256,1024,2,4,8,16;D=64,128,256,1024,2,4,8,16,32";

    /// <summary>The full board with gaps on the visible faces, so every turn can place its new 2.</summary>
    public const string TurnBoard =
        "F=0,4,8,16,0,64,128,256,0;U=0,8,16,32,0,128,256,1024,0;R=0,16,32,64,0,256,1024,2,0;"
        + "B=16,32,64,128,256,1024,2,4,8;L=32,64,128,256,1024,2,4,8,16;D=64,128,256,1024,2,4,8,16,32";

    // Turns that keep the board busy on both panels, in every direction.
    private static readonly (SwipePanelType Panel, SwipeType Direction, int X, int Y)[] TurnCycle =
    {
        (SwipePanelType.Front, SwipeType.Up, -1, 0),
        (SwipePanelType.Right, SwipeType.Left, 0, 1),
        (SwipePanelType.Front, SwipeType.Right, 0, -1),
        (SwipePanelType.Right, SwipeType.Down, 1, 0),
    };

    public static int Run(CommandLine cmd)
    {
        var seconds = cmd.GetDouble("--seconds", 5, 0.5, 600);
        var (w, h) = cmd.GetSize("--window", 540, 960);
        var sceneName = cmd.GetString("--scene") ?? SceneCatalog.DefaultName;
        var build = SceneCatalog.Get(sceneName);
        var isGame = sceneName == "game" && !cmd.Has("--bare");
        if (!isGame && (cmd.GetString("--position") != null || cmd.Has("--turns")))
            throw new UsageException("--position and --turns need the game scene");
        Dictionary<char, int[]> position;
        try
        {
            position = BoardNotation.Parse(cmd.GetString("--position") ?? (cmd.Has("--turns") ? TurnBoard : FullBoard));
        }
        catch (FormatException e)
        {
            throw new UsageException("bad value for --position: " + e.Message);
        }
        var dataDir = cmd.GetFolder("--data-dir");
        if (dataDir != null && !isGame)
            throw new UsageException("--data-dir needs the game scene");
        // A saved game is shown as it was restored, unless a position is asked for.
        var setBoard = dataDir == null || cmd.GetString("--position") != null;
        using var log = new Log(toStderr: true) { Keep = false };

        var clock = new Stopwatch();
        long allocStart = 0,
            allocEnd = 0;
        double cpuStart = 0,
            cpuEnd = 0;
        // The renderer's own work while measuring: draw lists sorted afresh, screen shapes built.
        int sortsStart = 0,
            sortsEnd = 0,
            shapesStart = 0,
            shapesEnd = 0;
        var measured = 0;
        var turns = 0;
        var done = false;
        var restored = false;
        var firstFrameOnly = cmd.Has("--first-frame");
        var paced = cmd.Has("--paced");
        var frameTimes = cmd.GetPath("--frame-times");
        var session = cmd.GetString("--session") == null ? 0 : cmd.GetInt("--session", 200, 1, 100_000);
        if (session > 0 && (!isGame || !cmd.Has("--turns")))
            throw new UsageException("--session needs the game scene with --turns");
        // Swap times and turn ends of the measured frames, kept in memory until the end.
        var swaps = new List<long>(frameTimes == null ? 0 : 1 << 16);
        var turnEnds = new List<bool>(frameTimes == null ? 0 : 1 << 16);
        var turnsEnded = 0;
        var turnsAtStart = 0;
        GameDriver? driver = null;
        void AfterFrame(int frame)
        {
            if (frameTimes != null && frame >= WarmupFrames && !done)
            {
                swaps.Add(Stopwatch.GetTimestamp());
                var ended = driver?.TurnsCompleted ?? 0;
                // The first measured frame is the baseline the session counts its turns from: a
                // warm-up turn that ends in it is not one of the session's.
                turnEnds.Add(frame > WarmupFrames && ended != turnsEnded);
                turnsEnded = ended;
            }
            else
                turnsEnded = driver?.TurnsCompleted ?? 0;
            if (firstFrameOnly)
            {
                done = true;
                return;
            }
            if (frame == WarmupFrames)
            {
                turnsAtStart = turnsEnded;
                clock.Start();
                allocStart = GC.GetAllocatedBytesForCurrentThread();
                cpuStart = ThreadCpuSeconds();
                sortsStart = WindowHost.Renderer?.FullSorts ?? 0;
                shapesStart = WindowHost.Renderer?.ShapesBuilt ?? 0;
                return;
            }
            if (frame < WarmupFrames || done)
                return;
            measured++;
            if (session > 0 ? turnsEnded - turnsAtStart >= session : clock.Elapsed.TotalSeconds >= seconds)
            {
                allocEnd = GC.GetAllocatedBytesForCurrentThread();
                cpuEnd = ThreadCpuSeconds();
                sortsEnd = WindowHost.Renderer?.FullSorts ?? 0;
                shapesEnd = WindowHost.Renderer?.ShapesBuilt ?? 0;
                clock.Stop();
                done = true;
            }
        }

        int code;
        double firstFrame;
        if (cmd.Has("--bare"))
        {
            code = DisplayCheck.Passes()
                ? BareLoop.Run(w, h, FontLibrary.Find().Data, AfterFrame, () => done, !cmd.Has("--single-view"), paced)
                : 1;
            firstFrame = BareLoop.FirstFrameSeconds;
        }
        else
        {
            var settings = new MemorySettingsStore();
            var options = new WindowOptions
            {
                Width = w,
                Height = h,
                Uncapped = !paced,
                AfterFrame = AfterFrame,
                StopWhen = () => done,
            };
            if (isGame)
            {
                settings.SetInt(CubeController.ViewedTutorialKey, 1);
                if (cmd.Has("--single-view"))
                    settings.SetInt(Quarterturn.Game.Input.ViewControls.SecondViewKey, 0);
                build = ctx => (driver = new GameDriver(SceneCatalog.BuildGameHandle(ctx))).Scene;
                var keepTurning = cmd.Has("--turns");
                options.AfterTick = frame =>
                {
                    if (frame == 1)
                    {
                        restored = driver!.Game.Keeper.Restored;
                        if (setBoard)
                            BoardNotation.Apply(driver.Controller, position);
                        // The first frame is timed as the player sees the board: whole, the
                        // opening numbers grown in and every label drawn.
                        if (firstFrameOnly)
                            driver.Tick(0.1f, 10);
                    }
                    if (!keepTurning || driver!.IsTurning)
                        return;
                    BoardNotation.Apply(driver.Controller, position);
                    var (panel, direction, x, y) = TurnCycle[driver.TurnsStarted % TurnCycle.Length];
                    driver.Swipe(new SwipeMove(panel, direction, x, y));
                    turns = driver.TurnsStarted;
                };
            }
            code = WindowHost.Run(build, options, log, settings, 1, dataDir);
            firstFrame = WindowHost.FirstFrameSeconds;
        }
        if (code != 0)
            return code;
        var ci = CultureInfo.InvariantCulture;
        if (frameTimes != null)
            WriteFrameTimes(frameTimes, swaps, turnEnds);
        if (firstFrameOnly)
        {
            Console.Out.WriteLine(
                string.Format(
                    ci,
                    "first frame {0:F3} s; peak memory {1}{2}",
                    firstFrame,
                    PeakMemory(),
                    dataDir == null ? ""
                        : restored ? "; saved game restored"
                        : "; no saved game restored"
                )
            );
            return 0;
        }
        var fps = measured / clock.Elapsed.TotalSeconds;
        var what =
            cmd.Has("--bare") ? "bare raylib"
            : cmd.Has("--turns") ? $"{sceneName} scene, {turns} turns"
            : $"{sceneName} scene";
        Console.Out.WriteLine(
            string.Format(
                ci,
                "{0}: {1:F1} fps ({2:F2} ms/frame) over {3} frames in {4}x{5}; {6:F1} managed bytes/frame; "
                    + "first frame {7:F2} s; peak memory {8}; frame thread {9:F3} ms CPU/frame{10}",
                what,
                fps,
                1000 / fps,
                measured,
                w,
                h,
                measured == 0 ? 0 : (allocEnd - allocStart) / (double)measured,
                firstFrame,
                PeakMemory(),
                measured == 0 ? 0 : (cpuEnd - cpuStart) * 1000 / measured,
                cmd.Has("--bare")
                    ? ""
                    : $"; draw lists sorted afresh {sortsEnd - sortsStart} times, screen shapes built "
                        + $"{shapesEnd - shapesStart}"
            )
        );
        return 0;
    }

    // One line a frame: milliseconds since the first measured swap, then 1 when a turn ended in it.
    private static void WriteFrameTimes(string path, List<long> swaps, List<bool> turnEnds)
    {
        var ci = CultureInfo.InvariantCulture;
        using var w = new StreamWriter(path);
        for (var i = 0; i < swaps.Count; i++)
            w.WriteLine(
                string.Format(
                    ci,
                    "{0:F3} {1}",
                    Stopwatch.GetElapsedTime(swaps[0], swaps[i]).TotalMilliseconds,
                    turnEnds[i] ? 1 : 0
                )
            );
    }

    // The CPU time of the calling thread (the frame loop's): what the frame costs on it, without
    // the renderer's own threads.
    private static double ThreadCpuSeconds() =>
        ClockGetTime(
            3 /* CLOCK_THREAD_CPUTIME_ID */
            ,
            out var t
        ) == 0
            ? t.Seconds + t.Nanoseconds / 1e9
            : 0;

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static string PeakMemory()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return line[6..].Trim();
        }
        catch (IOException) { }
        return "unknown";
    }
}
