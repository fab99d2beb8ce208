using System.Globalization;
using Microsoft.Win32.SafeHandles;

// The atomic replace: a new file beside the target, synced, renamed over it, the folder synced;
// and the clean-up of temporary files left by processes killed mid-write.

namespace Quarterturn.Platform;

public static partial class SafeFile
{
    /// <summary>Replaces <paramref name="path"/> with <paramref name="text"/> as UTF-8 (no byte-order mark).</summary>
    public static FileResult Replace(string path, string text, string? linksInside = null) =>
        Replace(path, System.Text.Encoding.UTF8.GetBytes(text), linksInside);

    /// <summary>
    /// Replaces <paramref name="path"/> atomically with <paramref name="bytes"/>. When the path is a
    /// symbolic link whose final target is a regular file of the user's inside
    /// <paramref name="linksInside"/> (the home folder, say: a dotfiles link), the target is
    /// replaced and the link kept; any other link is replaced by a regular file (the note says so).
    /// </summary>
    public static FileResult Replace(string path, ReadOnlySpan<byte> bytes, string? linksInside = null)
    {
        string? note = null;
        var target = path;
        try
        {
            if (IsLink(path))
            {
                var resolved = File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName;
                if (resolved != null && linksInside != null && IsOwnRegularFileInside(resolved, linksInside))
                {
                    target = resolved;
                    note = $"{path} is a link; written through to {resolved}";
                }
                else
                    note = $"{path} was a link to {resolved ?? "nothing"}; replaced by a regular file";
            }
            var result = LibC.Available ? ReplaceLinux(target, bytes) : ReplaceManaged(target, bytes);
            return result.Ok ? result with { Note = note } : result;
        }
        catch (Exception e) when (IsFileError(e))
        {
            return Failed(target, e);
        }
    }

    private static FileResult ReplaceLinux(string path, ReadOnlySpan<byte> bytes)
    {
        var (fd, tmp) = CreateTemp(path);
        if (fd < 0)
            return new FileResult(
                FileOutcome.Failed,
                $"cannot create a temporary file beside {path}: {LibC.Describe(-fd)}"
            );
        var renamed = false;
        try
        {
            using (var handle = new SafeFileHandle(fd, ownsHandle: true))
            {
                RandomAccess.Write(handle, bytes, 0);
                if (LibC.Fsync(fd) != 0)
                    return new FileResult(
                        FileOutcome.Failed,
                        $"{tmp} cannot be synced: "
                            + LibC.Describe(System.Runtime.InteropServices.Marshal.GetLastPInvokeError())
                    );
            }
            File.Move(tmp, path, overwrite: true);
            renamed = true;
            SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
            return FileResult.Success();
        }
        finally
        {
            if (!renamed)
                TryDelete(tmp);
        }
    }

    // O_EXCL with O_CREAT never follows a link, and a name taken by anything (a planted link, a
    // leftover) just means another name.
    private static (int Fd, string Tmp) CreateTemp(string path)
    {
        var fd = -LibC.EExist;
        var tmp = "";
        for (var attempt = 0; attempt < 16 && fd == -LibC.EExist; attempt++)
        {
            tmp =
                path
                + TempInfix
                + Environment.ProcessId.ToString(CultureInfo.InvariantCulture)
                + "-"
                + Random.Shared.Next().ToString("x8", CultureInfo.InvariantCulture);
            fd = LibC.OpenRetrying(tmp, LibC.OWrOnly | LibC.OCreat | LibC.OExcl | LibC.ONoFollow, 0b110_000_000);
        }
        return (fd, tmp);
    }

    /// <summary>
    /// Syncs a folder's entries: after a rename or a new file's creation the name lives there, and
    /// without this a power cut could bring back the old file (or none).
    /// </summary>
    public static void SyncFolder(string folder)
    {
        var fd = LibC.OpenRetrying(folder, LibC.ORdOnly | LibC.ODirectory, 0);
        if (fd < 0)
            return;
        LibC.Fsync(fd);
        LibC.Close(fd);
    }

    private static FileResult ReplaceManaged(string path, ReadOnlySpan<byte> bytes)
    {
        var tmp =
            path
            + TempInfix
            + Environment.ProcessId.ToString(CultureInfo.InvariantCulture)
            + "-"
            + Random.Shared.Next().ToString("x8", CultureInfo.InvariantCulture);
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnlyFile;
        var renamed = false;
        try
        {
            using (var fs = new FileStream(tmp, options))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            renamed = true;
            return FileResult.Success();
        }
        finally
        {
            if (!renamed)
                TryDelete(tmp);
        }
    }

    /// <summary>
    /// Deletes temporary files of <paramref name="path"/> left by processes that were killed
    /// mid-write; those of running processes are theirs and stay.
    /// </summary>
    public static void RemoveStaleTemps(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            var prefix = Path.GetFileName(path) + TempInfix;
            foreach (var file in Directory.EnumerateFiles(folder, prefix + "*"))
            {
                var rest = Path.GetFileName(file)[prefix.Length..];
                var dash = rest.IndexOf('-');
                var pidText = dash < 0 ? rest : rest[..dash];
                if (
                    int.TryParse(pidText, NumberStyles.None, CultureInfo.InvariantCulture, out var pid)
                    && pid != Environment.ProcessId
                    && IsRunning(pid)
                )
                    continue;
                File.Delete(file);
            }
        }
        catch (Exception e) when (IsFileError(e))
        {
            // A folder that cannot be listed or written shows up on the first read or write.
        }
    }

    private static bool IsRunning(int pid)
    {
        if (OperatingSystem.IsLinux())
            return Directory.Exists("/proc/" + pid.ToString(CultureInfo.InvariantCulture));
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}
