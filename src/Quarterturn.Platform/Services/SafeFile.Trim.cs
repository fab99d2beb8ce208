using Microsoft.Win32.SafeHandles;

// Trimming a folder of the game's own to its newest files, never through a link.

namespace Quarterturn.Platform;

public static partial class SafeFile
{
    /// <summary>
    /// Deletes the oldest regular files of the user's whose names end in <paramref name="suffix"/>
    /// (names that sort first are the oldest) until <paramref name="keep"/> are left. The folder
    /// must be the user's own (see <see cref="PrepareFolder"/>); links, folders and other users'
    /// files in it are left alone and not counted. On Linux every look and delete goes through the
    /// folder opened once without following a link, so a folder swapped for a link meanwhile is
    /// never emptied.
    /// </summary>
    public static FileResult TrimOldest(string folder, string suffix, int keep)
    {
        var own = PrepareFolder(folder);
        if (!own.Ok)
            return own;
        try
        {
            var names = Directory
                .EnumerateFileSystemEntries(folder, "*" + suffix)
                .Select(Path.GetFileName)
                .Where(n => n != null && n.EndsWith(suffix, StringComparison.Ordinal))
                .Order(StringComparer.Ordinal)
                .ToList();
            if (!LibC.Available)
            {
                var files = names.Where(n => !IsLink(Path.Combine(folder, n!))).ToList();
                for (var i = 0; i < files.Count - keep; i++)
                    File.Delete(Path.Combine(folder, files[i]!));
                return FileResult.Success();
            }
            return TrimLinux(folder, names!, keep);
        }
        catch (Exception e) when (IsFileError(e))
        {
            return Failed(folder, e);
        }
    }

    private static FileResult TrimLinux(string folder, List<string> names, int keep)
    {
        var fd = LibC.OpenRetrying(folder, LibC.ORdOnly | LibC.ODirectory | LibC.ONoFollow, 0);
        if (fd < 0)
            return new FileResult(FileOutcome.Refused, $"{folder}: {LibC.Describe(-fd)}");
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (LibC.HandleStatus(fd, out var dir) != 0 || dir.Type != LibC.SIfDir || dir.Uid != LibC.GetEuid())
            return new FileResult(FileOutcome.Refused, $"{folder} is not the game's own folder");
        var euid = LibC.GetEuid();
        var files = names
            .Where(n =>
                LibC.StatxCall(fd, n, LibC.AtSymlinkNoFollow, LibC.StatxBasic, out var st) == 0
                && st.Type == LibC.SIfReg
                && st.Uid == euid
            )
            .ToList();
        for (var i = 0; i < files.Count - keep; i++)
            if (LibC.UnlinkAt(fd, files[i], 0) != 0)
                return new FileResult(
                    FileOutcome.Failed,
                    $"{Path.Combine(folder, files[i])}: "
                        + LibC.Describe(System.Runtime.InteropServices.Marshal.GetLastPInvokeError())
                );
        return FileResult.Success();
    }
}
