using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Quarterturn.Game.Localization;
using Quarterturn.Platform;
using Quarterturn.Scenes;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quarterturn.Backend;

/// <summary>
/// The desktop window: opens it, builds the scene, and each frame feeds real frame times, keys and
/// the mouse into <see cref="Scene.Tick"/>, reports visibility, plays music and draws the scene
/// graph. Any scene plugs in through a <c>Func&lt;SceneContext, Scene&gt;</c>.
/// </summary>
internal static class WindowHost
{
    /// <summary>Seconds from process start to the first presented frame of the last run.</summary>
    public static double FirstFrameSeconds { get; private set; }

    /// <summary>The renderer of the window open now (benchmarks read its counters).</summary>
    public static SceneRenderer? Renderer { get; private set; }

    /// <summary>Runs the window until it is closed (or the frame limit is reached); returns the exit code.</summary>
    public static int Run(
        Func<SceneContext, Scene> build,
        WindowOptions options,
        Log log,
        ISettingsStore settings,
        int seed,
        string? dataDir = null
    )
    {
        if (!DisplayCheck.Passes())
            return 1;
        // Finding the font runs a fontconfig query: it goes on while the window opens.
        var fontFile = Task.Run(FontLibrary.Find);
        SetTraceLogLevel(TraceLogLevel.Warning);
        // High DPI: the window opens at the display's scale and renders at full resolution; the
        // pointer is mapped from window units to render pixels (PointerMapping). Hidden until
        // WindowManners has given it its size and place, so it never shows at the wrong one.
        var flags =
            ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow;
        if (!options.Uncapped)
            flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        // The scene is plain managed code: it is built, and the drawing code compiled, while the
        // window opens (the window's size is known here; the render size is set once it is open).
        _ = JitWarmup.Start();
        var built = Task.Run(() =>
            build(
                new SceneContext(
                    log,
                    settings,
                    seed,
                    new Vector2(options.Width, options.Height),
                    dataDir,
                    options.Dev,
                    options.ReducedMotion
                )
            )
        );
        InitWindow(options.Width, options.Height, "Quarterturn");
        DisplayCheck.Release();
        // Joined before anything else reads or writes the settings or the log.
        var prebuilt = Join(built);
        if (!IsWindowReady())
        {
            log.Info("Window: cannot open a window (is there a display?)");
            return 1;
        }
        InputCapture.Install(log);
        X11Errors.Install();
        var manners = new WindowManners(settings, log, options.Remember);
        manners.Open(options.ExplicitSize, options.Height);
        SetWindowMinSize(160, 240);
        SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        SetTargetFPS(options.Uncapped || options.FixedStep != null ? 0 : 60);

        var fonts = new FontLibrary(log, fontFile.Result);
        var renderer = new SceneRenderer(fonts);
        Renderer = renderer;
        // The sound device starts after the first frame: opening it can take a noticeable moment,
        // and the player sees the board sooner for it (the music comes in a moment later).
        var music = new MusicPlayer(log);
        var input = new InputFeeder();
        var idle = new IdleWait();
        // Scripted and measured runs count frames: they never wait.
        var mayWait = options.FixedStep == null && !options.Uncapped && options.MaxFrames == 0;
        var exitCode = 0;
        Scene? scene = null;
        try
        {
            scene = prebuilt;
            // The atlases hold the letters of the language in use from the first frame on, and those
            // of a language chosen later as soon as it is chosen.
            if (scene.Bound<GameTexts>() is { } texts)
            {
                fonts.Require(texts.Catalogue.Characters());
                texts.Changed += () => fonts.Require(texts.Catalogue.Characters());
                log.Info($"Font: {fonts.GlyphCount} glyphs for the language '{texts.Language}'");
            }
            scene.ScreenSize = RenderSize();
            scene.PixelScale = WindowManners.CoordinateScale;
            // Every scene shown gets the input log, a watched game's or a practice board's too.
            var logged = new HashSet<Scene>();
            if (options.LogInput && logged.Add(scene))
                AttachInputLog(scene);
            var everFocused = false;
            var frame = 0;
            // Signals from a terminal, a session or kill close the window as its close button does.
            using var signals = new QuitSignals();
            signals.Arrived += IdleWait.Wake;
            scene.App.FrameWanted += IdleWait.Wake;
            var quit = false;
            void Quit()
            {
                if (quit)
                    return;
                quit = true;
                log.Info("Window: closing");
                scene.App.ReportQuitting();
                if (!settings.Flush())
                    log.Info("Settings: not saved at closing (" + settings.Problem + ")");
            }
            // A lost display connection gives no chance to return to the loop: quit from there.
            X11Errors.ConnectionLost = () =>
            {
                log.Info("Window: the connection to the display was lost");
                Quit();
            };
            var wasPressed = false;
            while (!WindowShouldClose() && !signals.Requested)
            {
                if (X11Errors.Seen)
                {
                    // The window was destroyed from outside (or the display broke): close as if asked to.
                    log.Info("Window: the display reported an error; closing");
                    break;
                }
                manners.Update();
                scene.ScreenSize = RenderSize();
                scene.PixelScale = WindowManners.CoordinateScale;
                // Focus counts only once the window has had it: without a window manager it never comes.
                var focused = IsWindowFocused();
                everFocused |= focused;
                var minimised = IsWindowMinimized();
                var visible = !minimised && (focused || !everFocused);
                if (visible != scene.App.IsVisible)
                    log.Info(
                        visible ? "Window: shown"
                        : minimised ? "Window: hidden (minimised)"
                        : "Window: hidden (lost focus)"
                    );
                // Back from another window: take in what another instance saved meanwhile.
                if (visible && !scene.App.IsVisible)
                    settings.Refresh();
                scene.App.ReportVisibility(visible);

                if (frame == 1)
                    music.Start(); // the first frame is up: now the sound device
                float dt;
                if (options.FixedStep is { } step)
                    dt = step;
                else
                {
                    var shown = scene.Shown;
                    if (options.LogInput && logged.Add(shown))
                        AttachInputLog(shown);
                    input.Feed(shown);
                    if (input.QuitAsked)
                    {
                        if (options.LogInput)
                            Console.Out.WriteLine("input: quit");
                        log.Info("Window: Ctrl+Q pressed");
                        break;
                    }
                    // A test's gesture goes on only once the press has reached a tick (this one).
                    if (options.LogInput && shown.Pointer.Pressed && !wasPressed)
                        Console.Out.WriteLine("input: press");
                    wasPressed = shown.Pointer.Pressed;
                    if (input.FullscreenAsked)
                    {
                        if (options.LogInput)
                            Console.Out.WriteLine("input: fullscreen");
                        manners.ToggleFullscreen();
                    }
                    dt = idle.FrameSeconds(FrameTime.Clamp(GetFrameTime()));
                }
                options.BeforeTick?.Invoke(frame + 1);
                scene.Tick(dt);
                options.AfterTick?.Invoke(frame + 1);
                music.Update(scene);

                BeginDrawing();
                renderer.Draw(scene.Shown);
                if (scene.App.TakePictureRequest() is { } picture)
                    PictureSaver.Take(picture, fonts);
                frame++;
                var last = options.MaxFrames > 0 && frame >= options.MaxFrames;
                if (last && options.ScreenshotPath != null && !Capture(options.ScreenshotPath, log))
                    exitCode = 1;
                EndDrawing();

                if (frame == 1)
                {
                    FirstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
                    log.Info(Log.Format("Window: first frame presented {0:F2} s after start", FirstFrameSeconds));
                    if (options.LogInput)
                        Console.Out.WriteLine("input: ready");
                }
                options.AfterFrame?.Invoke(frame);
                if (last || options.StopWhen?.Invoke() == true)
                    break;
                if (mayWait && idle.AfterFrame(scene, input.HasPending))
                {
                    if (options.LogInput && idle.FallingAsleep)
                        Console.Out.WriteLine("input: idle");
                    idle.Wait(
                        () => music.Update(scene),
                        () => X11Errors.Seen || signals.Requested,
                        () =>
                            input.ArrivedSinceFeed()
                            || (bool)IsWindowFocused() != (bool)focused
                            || (bool)IsWindowMinimized() != (bool)minimised,
                        log,
                        manners.SecondsUntilDue
                    );
                }
            }
            manners.SaveNow();
            if (signals.Received is { } name)
                log.Info("Window: " + name + " received");
            Quit();
            signals.Finished();
        }
        finally
        {
            X11Errors.ConnectionLost = null;
            music.Dispose();
            Renderer = null;
            renderer.Dispose();
            fonts.Dispose();
            CloseWindow();
        }
        return exitCode;
    }

    // The builder's own exception, as if it had been called here.
    private static Scene Join(Task<Scene> built)
    {
        try
        {
            return built.Result;
        }
        catch (AggregateException e) when (e.InnerException is { } inner)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(inner);
            throw;
        }
    }

    private static Vector2 RenderSize() => new(Math.Max(1, GetRenderWidth()), Math.Max(1, GetRenderHeight()));

    private static bool Capture(string path, Log log)
    {
        Rlgl.DrawRenderBatchActive(); // the frame must be complete in the back buffer
        var image = LoadImageFromScreen();
        var ok = false;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            ok = ExportImage(image, Path.GetFullPath(path));
        }
        catch (Exception e) when (SafeFile.IsFileError(e))
        {
            log.Warn($"Screenshot: {e.Message}");
        }
        UnloadImage(image);
        log.Info(ok ? $"Screenshot: {path}" : $"Screenshot: cannot write {path}");
        return ok;
    }

    private static void AttachInputLog(Scene scene)
    {
        scene.Events.PointerClicked += e => Console.Out.WriteLine("input: click at " + Log.Vector(e.Position));
        scene.Events.DragStarted += e =>
            Console.Out.WriteLine(
                "input: drag start " + Direction(e.Position - e.PressPosition) + " from " + Log.Vector(e.PressPosition)
            );
    }

    /// <summary>The main direction of a movement in y-up pixels: left, right, up or down.</summary>
    public static string Direction(Vector2 d) =>
        MathF.Abs(d.X) >= MathF.Abs(d.Y) ? (d.X >= 0 ? "right" : "left") : (d.Y >= 0 ? "up" : "down");
}
