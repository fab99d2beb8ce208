using Quarterturn.Cli;
using Quarterturn.Scenes;
using static Quarterturn.Cli.CommonOptions;
using static Quarterturn.Cli.VerbOption;

namespace Quarterturn.TestHost;

/// <summary>
/// The game's command line plus what only tests use: <c>--scene demo</c> on the window verbs and
/// the <c>settings-writer</c> verb.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        SceneCatalog.Register("demo", DemoScene.Build);
        var verbs = Quarterturn.Program.Verbs.Append(
            new Verb(
                "settings-writer",
                "Write settings in a loop until killed",
                SettingsWriter.Run,
                DataDir,
                Value("--count", "N", "Stop after this many writes")
            )
        );
        return Quarterturn.Program.Run(args, verbs.ToArray());
    }
}
