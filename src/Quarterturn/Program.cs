/*
 * Starts the program by passing the process arguments and a static table of verbs to CliApp, and
 * returns its result as the exit code. Each table entry ties a name and help text to a method that
 * takes the parsed CommandLine and returns an int, so adding or rewiring a command touches the
 * table and not the start-up path. The limits and defaults in the help strings are plain text: the
 * running method states them again, as BenchVerb does with 5, 0.5 and 600 for --seconds, so both
 * places must change together. The table also feeds the manual page.
 */
using Quarterturn.Cli;
using Quarterturn.Verbs;
using static Quarterturn.Cli.CommonOptions;
using static Quarterturn.Cli.VerbOption;

namespace Quarterturn;

/// <summary>Entry point: the verb table and the command line. Exit codes: 0 done, 1 failed, 2 bad command
/// line.</summary>
public static class Program
{
    /// <summary>
    /// Every verb, in the order the help lists them. A new verb is one entry here: its name, its
    /// help line, the method that runs it and its options (shared ones from <see cref="CommonOptions"/>).
    /// </summary>
    internal static readonly Verb[] Verbs =
    [
        new(
            "play",
            "Play the game in a window (what runs when no verb is given)",
            PlayVerb.Run,
            Window,
            DataDir,
            Value("--seed", "N", "Seed of the random numbers [default: from the clock]"),
            Scene,
            Flag("--dev", "Development keys: Space places a 2, R restarts, Q..C merge a layer, P next colour"),
            Flag(
                "--reduced-motion",
                "Turns are cuts; no merge effects, swings or fades (also the ReduceMotion setting)"
            ),
            Position,
            LogInput,
            Flag("--log-layout", "Print the screen positions of the touch cells and buttons"),
            Flag("--log-state", "Print state changes (turns, merges, new numbers, game over)"),
            Flag("--log-snapshot", "Print the whole state (board, points, window) whenever it changes")
        ),
        new(
            "prototype",
            "Open a prototype scene in a window (not part of the game's flow)",
            PrototypeVerb.Run,
            Window,
            DataDir,
            Seed,
            LogInput
        )
        {
            Argument = new VerbArgument("NAME", "keyboard-cube or grid-cell"),
            Developer = true,
        },
        new(
            "screenshot",
            "Render frames of 1/60 s in a window and save the last one as PNG",
            ScreenshotVerb.Run,
            Value("--out", "FILE.png", "Where to save the picture (required)"),
            Value("--frames", "N", "Frames to render, 1..100000 [default: 30]"),
            Window,
            Seed,
            Scene,
            DataDir,
            Value("--dump", "FILE.json", "Also write the screen centre, value and colour of every visible sticker"),
            Position,
            Repeated("--swipe", "P:D:X:Y", "A swipe to play after the start (may be repeated); notation as for sim"),
            Flag("--tutorial-seen", "Start as if the tutorial had been completed"),
            Flag("--reduced-motion", "Turns are cuts; no merge effects, swings or fades")
        )
        {
            Developer = true,
        },
        new(
            "sim",
            "Play the real game without a window; one JSON object per line on standard output",
            SimVerb.Run,
            Seed,
            Position,
            Value(
                "--frame-seconds",
                "S",
                "Frame time of the simulation, more than 0 and at most 10, as 0.02 or 1/50 [default: 1/60]"
            ),
            Flag("--tutorial", "Start with the tutorial, as a first launch does")
        )
        {
            Argument = new VerbArgument(
                "SWIPE",
                "P:D:X:Y: panel F R U D L B, direction L R U D, column and row -1..1 (else read from "
                    + "standard input, one a line)",
                Many: true
            ),
            Developer = true,
        },
        new(
            "bench",
            "Measure the frame rate of a scene uncapped, or of a bare raylib loop",
            BenchVerb.Run,
            Value("--seconds", "S", "How long to measure, 0.5..600 [default: 5]"),
            Window,
            Scene,
            Position,
            Flag("--turns", "Keep turning layers while measuring"),
            Flag("--bare", "A plain raylib loop drawing the same geometry, as a yardstick"),
            Flag("--single-view", "Without the second view of the cube (the game's and the bare loop's)"),
            Flag(
                "--first-frame",
                "Stop after the first frame; print the time from process start to it and the peak memory"
            ),
            Value("--data-dir", "DIR", "Restore the game saved in this folder first and show it as it was"),
            Flag("--paced", "At 60 frames a second, as the game's window runs, instead of uncapped"),
            Value("--frame-times", "FILE", "Write the time of each measured frame's buffer swap, one a line"),
            Value("--session", "N", "With --turns: stop after N turns, 1..100000")
        )
        {
            Developer = true,
        },
        new(
            "bench-startup",
            "Time process start to first frame: JIT build, native build, bare raylib program, interleaved",
            StartupBench.Run,
            Value("--rounds", "N", "Rounds of one start each, 1..100 [default: 10]"),
            Value("--native", "PATH", "The native build [default: dist/quarterturn]"),
            Value("--bare", "PATH", "The bare program [default: its build under bench/Quarterturn.BareStartup]"),
            Value("--cpu", "N", "Run every start pinned to this CPU with taskset")
        )
        {
            Developer = true,
        },
        new(
            "bench-saves",
            "Time the saved game's save per turn in games of 10 to 50,000 turns, interleaved",
            SaveBench.Run,
            Value("--rounds", "N", "Rounds, each playing every game length in turn, 1..100 [default: 5]"),
            Value("--turns", "N", "Turns per game length and round, 1..10000 [default: 40]")
        )
        {
            Developer = true,
        },
        new(
            "bench-relaunch",
            "Time start to first frame with a long saved game against a fresh folder, interleaved",
            RelaunchBench.Run,
            Value("--rounds", "N", "Rounds of one start each, 1..100 [default: 9]"),
            Value("--turns", "N", "Turns of the saved game, 1..1000000 [default: 50000]"),
            Value("--cpu", "N", "Run every start pinned to this CPU with taskset"),
            Value("--write", "DIR", "Only write the saved game into this folder (to play it or look into it)")
        )
        {
            Developer = true,
        },
        new(
            "fuzz",
            "Play headless under random input every frame; stop at the first broken invariant",
            ToolVerbs.Fuzz,
            Seed,
            Value("--frames", "M", "Frames to play [default: 100000]")
        )
        {
            Developer = true,
        },
        new(
            "fuzz-model",
            "Check the search's board model against the game, move by move",
            ToolVerbs.FuzzModel,
            Value("--games", "N", "Games to play [default: 1000]"),
            Seed,
            Value("--moves", "M", "Moves per game at most [default: 500]")
        )
        {
            Developer = true,
        },
        new(
            "replay",
            "Play a recorded game back in the window, or check it headless with --check",
            ReplayVerb.Run,
            Flag("--check", "Replay without a window and confirm the same final board and points (exit 1 if not)"),
            Window,
            DataDir
        )
        {
            Argument = new VerbArgument(
                "FILE",
                "A replay file [default: the most recent of the last 50 games kept in replays/]"
            ),
        },
        new(
            "bot",
            "Play games by the hint's search; report points, highest numbers, targets",
            ToolVerbs.Bot,
            Value("--games", "N", "Games to play [default: 100]"),
            Value("--depth", "D", "Turns the search looks ahead, 1..4 [default: 1]"),
            Value("--seed", "S", "Game g draws its new 2s from seed S + g [default: 1]"),
            Flag("--json", "Print one JSON object instead of text"),
            Value("--record", "DIR", "Write every game as a replay file into this folder"),
            Value("--threads", "T", "Games played side by side, 1..256 [default: 1]"),
            Value("--max-moves", "M", "Stop a game after this many moves [default: 1000000]")
        )
        {
            Developer = true,
        },
        new(
            "stats",
            "Print the statistics of the games played (or the whole history as CSV)",
            StatsVerb.Run,
            Flag("--json", "Print one JSON object instead of text"),
            Flag("--csv", "Print every game of the history as CSV (a header line first)"),
            DataDir
        ),
        new(
            "bench-hint",
            "Time the hint as the window runs it: random play and the costliest boards",
            ToolVerbs.BenchHint,
            Value("--positions", "N", "Positions of random play to time [default: 5000]"),
            Seed,
            Flag("--no-deadline", "Stop on the turn budget alone, as tools and tests do")
        )
        {
            Developer = true,
        },
        new(
            "soak",
            "Play complete games headless by random swipes; report speed and managed heap",
            ToolVerbs.Soak,
            Value("--games", "N", "Games to play [default: 10000]"),
            Seed
        )
        {
            Developer = true,
        },
        new("manual-page", "Print the manual page quarterturn.6 (troff), written from these help texts", ManualPageVerb)
        {
            Hidden = true,
        },
    ];

    /// <summary>
    /// Goes to both CliApp and ManualPage.Render, so one edit changes the text for the command line
    /// and the manual page alike. Being a const, it is fixed at compile time and does not depend on
    /// the order in which the static fields of this class are initialised, although it stands below
    /// the verb table.
    /// </summary>
    private const string Description = "Quarterturn: a puzzle game on a 3x3x3 cube of powers of two.";

    /// <summary>
    /// Does the process-wide set-up that must come before any output, then leaves the rest to Run.
    /// It is kept apart from Run so that a caller with its own verb list, such as the test host,
    /// can go through the same command line handling without touching the console of the process.
    /// It has no catch of its own: an exception that gets out of Run ends the process as an
    /// unhandled one instead of giving one of the exit codes above.
    /// </summary>
    public static int Main(string[] args)
    {
        // Must stay ahead of Run. Run reads Console.Out and Console.Error as it builds its call,
        // and .NET creates each of these writers on first use and then keeps it, so a console
        // attached later could be missed by writers that already exist. For the same reason, print
        // nothing above this step. On Linux and macOS the check is false and the standard streams
        // are used as they were inherited.
        if (OperatingSystem.IsWindows())
            Backend.WindowsConsole.AttachToParent();
        // The first use of the table here needs its initialiser to have finished, so an exception
        // thrown while an entry is being built would surface as a TypeInitializationException
        // before any argument is looked at. Keep the entries to cheap construction: all of them
        // are built on every start, even when a single verb runs.
        return Run(args, Verbs);
    }

    /// <summary>
    /// The parameter is there because the table stores this method as a delegate of the same shape
    /// as the other verbs; the manual-page entry declares no options, and nothing is read from it.
    /// The table holds this method and the method reads the table, which is no initialisation
    /// cycle: building the entry only creates the delegate, and the body runs later, when the verb
    /// is called.
    /// </summary>
    private static int ManualPageVerb(CommandLine cmd)
    {
        // Renders this class's own table, not the list given to Run, so a verb that another caller
        // adds to its list does not reach the page. Write is used instead of WriteLine, so the
        // output is exactly the rendered text with no extra line end, and it can be redirected
        // straight into a file. Reaching the return means the write did not throw, hence the fixed
        // 0.
        Console.Out.Write(ManualPage.Render(Description, Verbs));
        return 0;
    }

    /// <summary>Runs the command line with the given verbs (the test host adds its own).</summary>
    internal static int Run(string[] args, IReadOnlyList<Verb> verbs) =>
        new CliApp(Description, verbs).Run(args, Console.Out, Console.Error);
}
