namespace Quarterturn.Tests.Support;

/// <summary>A test that mounts file systems: it needs Linux and root (as CI runs); elsewhere it is skipped with that
/// reason.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            Skip = "needs root on Linux to mount a small tmpfs (CI runs as root)";
    }
}
