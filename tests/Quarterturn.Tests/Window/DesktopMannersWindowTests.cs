using Quarterturn.Tests.Packaging;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Window;

/// <summary>The running window as a desktop sees it: its class, which the launcher's StartupWMClass must
/// name.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopMannersWindowTests
{
    [WindowFact("xprop")]
    public void TheWindowsClassIsTheOneTheLauncherNames()
    {
        using var dir = new TempDataDir();
        dir.Seed("{\"ViewedTutorial\": 1}");
        using var game = new GameWindow(dir.Path, seed: 1);
        // WM_CLASS(STRING) = "instance", "class"
        var wmClass = Tool.Run("xprop", "-id", game.WindowId, "WM_CLASS");
        Assert.EndsWith($", \"{DesktopFilesTests.WindowClass}\"", wmClass.Trim());
        game.Close();
    }
}
