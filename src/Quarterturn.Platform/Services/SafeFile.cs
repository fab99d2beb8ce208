using System.Globalization;
using Microsoft.Win32.SafeHandles;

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
public static class SafeFile
{
    /// <summary>Temporary files are named <c>NAME.tmp-PID-RANDOM</c>.</summary>
    public const string TempInfix = ".tmp-";

    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerOnlyFolder = OwnerOnlyFile | UnixFileMode.UserExecute;

    /// <summary>Reads a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static FileResult Read(string path, long maxBytes)
    {
        try
        {
            return LibC.Available ? ReadLinux(path, maxBytes) : ReadManaged(path, maxBytes);
        }
        catch (Exception e) when (IsFileError(e))
        {
            return Failed(path, e);
        }
    }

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
                else note = $"{path} was a link to {resolved ?? "nothing"}; replaced by a regular file";
            }
            var result = LibC.Available ? ReplaceLinux(target, bytes) : ReplaceManaged(target, bytes);
            return result.Ok ? result with { Note = note } : result;
        }
        catch (Exception e) when (IsFileError(e))
        {
            return Failed(target, e);
        }
    }

    /// <summary>Appends to a regular file (created 0600 when missing); links and special files are refused.</summary>
    public static FileResult Append(string path, ReadOnlySpan<byte> bytes)
    {
        var opened = OpenAppend(path, out var stream);
        if (!opened.Ok) return opened;
        try
        {
            using (stream) stream!.Write(bytes);
            return opened;
        }
        catch (Exception e) when (IsFileError(e))
        {
            return Failed(path, e);
        }
    }

    /// <summary>
    /// Opens a regular file for appending (created 0600 when missing) and keeps it open in
    /// <paramref name="stream"/> (unbuffered); links and special files are refused.
    /// </summary>
    public static FileResult OpenAppend(string path, out FileStream? stream)
    {
        stream = null;
        try
        {
            return LibC.Available ? OpenAppendLinux(path, out stream) : OpenAppendManaged(path, out stream);
        }
        catch (Exception e) when (IsFileError(e))
        {
            stream?.Dispose();
            stream = null;
            return Failed(path, e);
        }
    }

    /// <summary>
    /// Moves a damaged file (or folder) aside to <c>PATH.TAG-yyyyMMddHHmmss</c>, with <c>-2</c>,
    /// <c>-3</c> … added when that name is taken; an earlier set-aside file is never replaced.
    /// The note names where it went.
    /// </summary>
    public static FileResult SetAside(string path, string tag, DateTime? now = null)
    {
        var stem = path + "." + tag + "-" + (now ?? DateTime.UtcNow).ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            for (var n = 1; n < 1000; n++)
            {
                var aside = n == 1 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture);
                var moved = MoveNoReplace(path, aside);
                if (moved == null) continue;
                return moved.Value ? FileResult.Success(note: aside) : new FileResult(FileOutcome.Missing, $"{path} does not exist");
            }
            return new FileResult(FileOutcome.Failed, $"{path} cannot be set aside: every name is taken");
        }
        catch (Exception e) when (IsFileError(e))
        {
            return Failed(path, e);
        }
    }

    /// <summary>
    /// Creates the folder (and missing parents) with mode 0700 and checks it: a folder, owned by
    /// the user. Write permission for group or others is removed (the note says so).
    /// </summary>
    public static FileResult PrepareFolder(string folder)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
                return FileResult.Success();
            }
            Directory.CreateDirectory(folder, OwnerOnlyFolder);
            if (!LibC.Available) return FileResult.Success();
            var errno = LibC.PathStatus(folder, followLinks: true, out var st);
            if (errno != 0) return new FileResult(FileOutcome.Failed, $"{folder}: {LibC.Describe(errno)}");
            if (st.Type != LibC.SIfDir) return new FileResult(FileOutcome.Refused, $"{folder} is not a folder");
            if (st.Uid != LibC.GetEuid()) return new FileResult(FileOutcome.Refused, $"{folder} belongs to another user (uid {st.Uid})");
            if ((st.Permissions & 0b000_010_010) == 0) return FileResult.Success();
            var tightened = (UnixFileMode)(st.Permissions & ~0b000_010_010);
            File.SetUnixFileMode(folder, tightened);
            return FileResult.Success(note: $"{folder} was writable by other users; write permission removed");
        }
        catch (Exception e) when (IsFileError(e))
        {
            return Failed(folder, e);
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
                if (int.TryParse(pidText, NumberStyles.None, CultureInfo.InvariantCulture, out var pid)
                    && pid != Environment.ProcessId && IsRunning(pid)) continue;
                File.Delete(file);
            }
        }
        catch (Exception e) when (IsFileError(e))
        {
            // A folder that cannot be listed or written shows up on the first read or write.
        }
    }

    /// <summary>True when the path itself (not what it points to) is a symbolic link.</summary>
    public static bool IsLink(string path)
    {
        if (LibC.Available) return LibC.PathStatus(path, followLinks: false, out var st) == 0 && st.Type == LibC.SIfLnk;
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (IsFileError(e))
        {
            return false;
        }
    }

    /// <summary>A regular file (not a link), owned by the user, whose full path lies inside <paramref name="folder"/>.</summary>
    public static bool IsOwnRegularFileInside(string path, string folder)
    {
        var full = Path.GetFullPath(path);
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal)) return false;
        if (!LibC.Available) return File.Exists(full) && new FileInfo(full).LinkTarget == null;
        return LibC.PathStatus(full, followLinks: false, out var st) == 0 && st.Type == LibC.SIfReg && st.Uid == LibC.GetEuid();
    }

    // ---- Linux ----

    private static FileResult ReadLinux(string path, long maxBytes)
    {
        // Look before opening: opening some devices has effects of its own.
        var errno = LibC.PathStatus(path, followLinks: true, out var st);
        if (errno is LibC.ENoEnt or LibC.ENotDir) return new FileResult(FileOutcome.Missing, $"{path} does not exist");
        if (errno != 0) return new FileResult(FileOutcome.Failed, $"{path}: {LibC.Describe(errno)}");
        var refused = RefuseSpecial(path, st, maxBytes);
        if (refused != null) return refused;

        var fd = LibC.OpenRetrying(path, LibC.ORdOnly | LibC.ONonBlock | LibC.ONoCtty, 0);
        if (fd is -LibC.ENoEnt or -LibC.ENotDir) return new FileResult(FileOutcome.Missing, $"{path} does not exist");
        if (fd < 0) return new FileResult(FileOutcome.Failed, $"{path}: {LibC.Describe(-fd)}");
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        // Checked again on the open file: the path may have been swapped since the look.
        errno = LibC.HandleStatus(fd, out st);
        if (errno != 0) return new FileResult(FileOutcome.Failed, $"{path}: {LibC.Describe(errno)}");
        refused = RefuseSpecial(path, st, maxBytes);
        if (refused != null) return refused;
        return ReadBounded(path, handle, (long)st.Size, maxBytes);
    }

    private static FileResult? RefuseSpecial(string path, LibC.Statx st, long maxBytes)
    {
        if (st.Type != LibC.SIfReg) return new FileResult(FileOutcome.Refused, $"{path} is {TypeName(st.Type)}, not a regular file");
        if ((long)st.Size > maxBytes) return new FileResult(FileOutcome.TooLarge, $"{path} is too large ({st.Size} bytes; at most {maxBytes})");
        return null;
    }

    private static FileResult ReplaceLinux(string path, ReadOnlySpan<byte> bytes)
    {
        var (fd, tmp) = CreateTemp(path);
        if (fd < 0) return new FileResult(FileOutcome.Failed, $"cannot create a temporary file beside {path}: {LibC.Describe(-fd)}");
        var renamed = false;
        try
        {
            using (var handle = new SafeFileHandle(fd, ownsHandle: true))
            {
                RandomAccess.Write(handle, bytes, 0);
                if (LibC.Fsync(fd) != 0)
                    return new FileResult(FileOutcome.Failed, $"{tmp} cannot be synced: {LibC.Describe(System.Runtime.InteropServices.Marshal.GetLastPInvokeError())}");
            }
            File.Move(tmp, path, overwrite: true);
            renamed = true;
            SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
            return FileResult.Success();
        }
        finally
        {
            if (!renamed) TryDelete(tmp);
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
            tmp = path + TempInfix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-"
                + Random.Shared.Next().ToString("x8", CultureInfo.InvariantCulture);
            fd = LibC.OpenRetrying(tmp, LibC.OWrOnly | LibC.OCreat | LibC.OExcl | LibC.ONoFollow, 0b110_000_000);
        }
        return (fd, tmp);
    }

    // After a rename the new name lives in the folder's entry: without this, a power cut could
    // bring back the old file (or none).
    private static void SyncFolder(string folder)
    {
        var fd = LibC.OpenRetrying(folder, LibC.ORdOnly | LibC.ODirectory, 0);
        if (fd < 0) return;
        LibC.Fsync(fd);
        LibC.Close(fd);
    }

    private static FileResult OpenAppendLinux(string path, out FileStream? stream)
    {
        stream = null;
        var errno = LibC.PathStatus(path, followLinks: false, out var st);
        if (errno == 0 && st.Type != LibC.SIfReg)
            return new FileResult(FileOutcome.Refused, $"{path} is {TypeName(st.Type)}, not a regular file");
        var fd = LibC.OpenRetrying(path, LibC.OWrOnly | LibC.OAppend | LibC.OCreat | LibC.ONoFollow | LibC.ONonBlock | LibC.ONoCtty, 0b110_000_000);
        if (fd == -LibC.ELoop) return new FileResult(FileOutcome.Refused, $"{path} is a symbolic link, not a regular file");
        if (fd == -LibC.ENxio) return new FileResult(FileOutcome.Refused, $"{path} is a FIFO, not a regular file");
        if (fd < 0) return new FileResult(FileOutcome.Failed, $"{path}: {LibC.Describe(-fd)}");
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        errno = LibC.HandleStatus(fd, out st);
        if (errno != 0 || st.Type != LibC.SIfReg)
        {
            handle.Dispose();
            return new FileResult(FileOutcome.Refused, $"{path} is {(errno != 0 ? "unreadable" : TypeName(st.Type))}, not a regular file");
        }
        stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
        return FileResult.Success();
    }

    private static bool? MoveNoReplace(string from, string to)
    {
        if (LibC.Available)
        {
            if (LibC.RenameAt2(LibC.AtFdCwd, from, LibC.AtFdCwd, to, LibC.RenameNoReplace) == 0) return true;
            var errno = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
            if (errno == LibC.EExist) return null;
            if (errno == LibC.ENoEnt) return false;
            if (errno != LibC.EInval && errno != LibC.ENoSys) throw new IOException(LibC.Describe(errno));
        }
        // No atomic form here: look, then move.
        if (File.Exists(to) || Directory.Exists(to) || IsLink(to)) return null;
        if (Directory.Exists(from) && !IsLink(from)) Directory.Move(from, to);
        else if (File.Exists(from) || IsLink(from)) File.Move(from, to);
        else return false;
        return true;
    }

    private static string TypeName(int type) => type switch
    {
        LibC.SIfDir => "a folder",
        LibC.SIfLnk => "a symbolic link",
        0x1000 => "a FIFO",
        0x2000 => "a character device",
        0x6000 => "a block device",
        0xC000 => "a socket",
        _ => "a special file",
    };

    // ---- elsewhere ----

    private static FileResult ReadManaged(string path, long maxBytes)
    {
        if (Directory.Exists(path)) return new FileResult(FileOutcome.Refused, $"{path} is a folder, not a regular file");
        if (!File.Exists(path)) return new FileResult(FileOutcome.Missing, $"{path} does not exist");
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var length = RandomAccess.GetLength(handle);
        if (length > maxBytes) return new FileResult(FileOutcome.TooLarge, $"{path} is too large ({length} bytes; at most {maxBytes})");
        return ReadBounded(path, handle, length, maxBytes);
    }

    private static FileResult ReplaceManaged(string path, ReadOnlySpan<byte> bytes)
    {
        var tmp = path + TempInfix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-"
            + Random.Shared.Next().ToString("x8", CultureInfo.InvariantCulture);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnlyFile;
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
            if (!renamed) TryDelete(tmp);
        }
    }

    private static FileResult OpenAppendManaged(string path, out FileStream? stream)
    {
        stream = null;
        if (IsLink(path) || Directory.Exists(path)) return new FileResult(FileOutcome.Refused, $"{path} is not a regular file");
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite, BufferSize = 0 };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnlyFile;
        stream = new FileStream(path, options);
        return FileResult.Success();
    }

    // ---- shared ----

    // The size was checked, but a file can grow while it is read: never read past the cap.
    private static FileResult ReadBounded(string path, SafeFileHandle handle, long sizeHint, long maxBytes)
    {
        var buffer = new byte[Math.Min(sizeHint, maxBytes) + 1];
        var total = 0;
        while (true)
        {
            var n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (n == 0) break;
            total += n;
            if (total < buffer.Length) continue;
            if (total > maxBytes) return new FileResult(FileOutcome.TooLarge, $"{path} is too large (more than {maxBytes} bytes)");
            Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1));
        }
        return FileResult.Success(buffer.AsSpan(0, total).ToArray());
    }

    private static bool IsRunning(int pid)
    {
        if (OperatingSystem.IsLinux()) return Directory.Exists("/proc/" + pid.ToString(CultureInfo.InvariantCulture));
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

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (IsFileError(e)) { /* a leftover is removed at the next start */ }
    }

    private static FileResult Failed(string path, Exception e) => new(FileOutcome.Failed, $"{path}: {e.Message}");

    /// <summary>The exceptions a file-system call throws for reasons outside the program.</summary>
    public static bool IsFileError(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;
}
