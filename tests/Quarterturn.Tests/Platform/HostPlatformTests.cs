using System.Runtime.InteropServices;
using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

/// <summary>What differs between Linux, macOS and Windows, checked for each system here on one.</summary>
public sealed class HostPlatformTests
{
    [Theory]
    [InlineData(HostOs.Linux, "SIGTERM SIGINT SIGHUP SIGQUIT SIGUSR1", "", 10)]
    [InlineData(HostOs.MacOS, "SIGTERM SIGINT SIGHUP SIGQUIT SIGUSR1", "", 30)]
    // Ctrl+C, Ctrl+Break, the console closed, logoff/shutdown; the last two end the process when the
    // handler returns, so those wait for the quit path. Windows has no SIGUSR1.
    [InlineData(HostOs.Windows, "SIGINT SIGQUIT SIGHUP SIGTERM", "SIGHUP SIGTERM", 0)]
    public void EachSystemsEndingsGoThroughTheQuitPath(HostOs os, string names, string waiting, int usr1)
    {
        var signals = HostPlatform.QuitSignals(os);
        Assert.Equal(names, string.Join(' ', signals.Select(s => s.Name)));
        Assert.Equal(waiting, string.Join(' ', signals.Where(s => s.Waits).Select(s => s.Name)));
        var user = signals.Where(s => s.Name == "SIGUSR1").Select(s => (int)s.Signal).ToList();
        Assert.Equal(usr1 == 0 ? [] : [usr1], user);
        Assert.Contains(signals, s => s.Signal == PosixSignal.SIGINT);
    }

    [Theory]
    [InlineData(@"C:\Users", true)]
    [InlineData("c:/x", true)]
    [InlineData(@"\\server\share", true)]
    [InlineData("C:", false)]
    [InlineData(@"C:x", false)]
    [InlineData(@"\x", false)]
    [InlineData("/home/a", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void AnAbsoluteWindowsPathIsADriveOrAShare(string? path, bool absolute) =>
        Assert.Equal(absolute, HostPlatform.IsAbsoluteWindowsPath(path));
}
