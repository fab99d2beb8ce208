namespace Quarterturn.Platform;

/// <summary>
/// Opening the game's own files so that nothing planted in its folder can hurt it or anyone else:
/// <list type="bullet">
/// <item>a replace writes a new temporary file (created exclusively, never through a link, mode
/// 0600) beside the target, syncs it, renames it over the target and syncs the folder, so a crash
/// leaves the old or the new file and never half of one;</item>
/// <item>a read opens without blocking, refuses FIFOs, devices and folders and reads at most a cap;</item>
/// <item>an append refuses links and anything but a regular file;</item>
/// <item>a damaged file is set aside under a name that never replaces an earlier one;</item>
/// <item>a folder is created 0700 and must belong to the user.</item>
/// </list>
/// Nothing here throws for a file-system reason: every call says what happened in a <see cref="FileResult"/>.
/// The checks use Linux system calls; elsewhere the nearest .NET options stand in.
/// </summary>
public static partial class SafeFile
{
    /// <summary>Temporary files are named <c>NAME.tmp-PID-RANDOM</c>.</summary>
    public const string TempInfix = ".tmp-";

    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerOnlyFolder = OwnerOnlyFile | UnixFileMode.UserExecute;

    /// <summary>True when the path itself (not what it points to) is a symbolic link.</summary>
    public static bool IsLink(string path)
    {
        if (LibC.Available)
            return LibC.PathStatus(path, followLinks: false, out var st) == 0 && st.Type == LibC.SIfLnk;
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (IsFileError(e))
        {
            return false;
        }
    }

    /// <summary>A regular file (not a link), owned by the user, whose full path lies inside <paramref
    /// name="folder"/>.</summary>
    public static bool IsOwnRegularFileInside(string path, string folder)
    {
        var full = Path.GetFullPath(path);
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
            return false;
        if (!LibC.Available)
            return File.Exists(full) && new FileInfo(full).LinkTarget == null;
        return LibC.PathStatus(full, followLinks: false, out var st) == 0
            && st.Type == LibC.SIfReg
            && st.Uid == LibC.GetEuid();
    }

    private static string TypeName(int type) =>
        type switch
        {
            LibC.SIfDir => "a folder",
            LibC.SIfLnk => "a symbolic link",
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "a special file",
        };

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsFileError(e))
        { /* a leftover is removed at the next start */
        }
    }

    private static FileResult Failed(string path, Exception e) => new(FileOutcome.Failed, $"{path}: {e.Message}");

    /// <summary>The exceptions a file-system call throws for reasons outside the program.</summary>
    public static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;
}
