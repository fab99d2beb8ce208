using Microsoft.Win32.SafeHandles;

// Reading: without blocking, refusing FIFOs, devices and folders, never past a size cap.

namespace Quarterturn.Platform;

public static partial class SafeFile
{
    /// <summary>
    /// Reads a regular file of at most <paramref name="maxBytes"/> bytes. <see cref="FileOutcome.Failed"/>
    /// means the file is there but cannot be read (no permission, an I/O error): callers keep it as
    /// it is and never write over it.
    /// </summary>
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

    private static FileResult ReadLinux(string path, long maxBytes)
    {
        // Look before opening: opening some devices has effects of its own.
        var errno = LibC.PathStatus(path, followLinks: true, out var st);
        if (errno is LibC.ENoEnt or LibC.ENotDir)
            return new FileResult(FileOutcome.Missing, $"{path} does not exist");
        if (errno == LibC.ELoop)
            return LinkLoop(path);
        if (errno != 0)
            return new FileResult(FileOutcome.Failed, $"{path}: {LibC.Describe(errno)}");
        var refused = RefuseSpecial(path, st, maxBytes);
        if (refused != null)
            return refused;

        var fd = LibC.OpenRetrying(path, LibC.ORdOnly | LibC.ONonBlock | LibC.ONoCtty, 0);
        if (fd is -LibC.ENoEnt or -LibC.ENotDir)
            return new FileResult(FileOutcome.Missing, $"{path} does not exist");
        if (fd == -LibC.ELoop)
            return LinkLoop(path);
        if (fd < 0)
            return new FileResult(FileOutcome.Failed, $"{path}: {LibC.Describe(-fd)}");
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        // Checked again on the open file: the path may have been swapped since the look.
        errno = LibC.HandleStatus(fd, out st);
        if (errno != 0)
            return new FileResult(FileOutcome.Failed, $"{path}: {LibC.Describe(errno)}");
        refused = RefuseSpecial(path, st, maxBytes);
        if (refused != null)
            return refused;
        return ReadBounded(path, handle, (long)st.Size, maxBytes);
    }

    // A link that leads back to itself holds nothing: it is refused like any other non-file, so
    // callers set it aside instead of failing at every start.
    private static FileResult LinkLoop(string path) =>
        new(FileOutcome.Refused, $"{path} is a loop of symbolic links, not a regular file");

    private static FileResult? RefuseSpecial(string path, LibC.Statx st, long maxBytes)
    {
        if (st.Type != LibC.SIfReg)
            return new FileResult(FileOutcome.Refused, $"{path} is {TypeName(st.Type)}, not a regular file");
        if ((long)st.Size > maxBytes)
            return new FileResult(FileOutcome.TooLarge, $"{path} is too large ({st.Size} bytes; at most {maxBytes})");
        return null;
    }

    private static FileResult ReadManaged(string path, long maxBytes)
    {
        if (Directory.Exists(path))
            return new FileResult(FileOutcome.Refused, $"{path} is a folder, not a regular file");
        if (!File.Exists(path))
            return new FileResult(FileOutcome.Missing, $"{path} does not exist");
        using var handle = File.OpenHandle(
            path,
            FileMode.Open,
            FileAccess.Read,
            FileShare.ReadWrite | FileShare.Delete
        );
        var length = RandomAccess.GetLength(handle);
        if (length > maxBytes)
            return new FileResult(FileOutcome.TooLarge, $"{path} is too large ({length} bytes; at most {maxBytes})");
        return ReadBounded(path, handle, length, maxBytes);
    }

    // The size was checked, but a file can grow while it is read: never read past the cap.
    private static FileResult ReadBounded(string path, SafeFileHandle handle, long sizeHint, long maxBytes)
    {
        var buffer = new byte[Math.Min(sizeHint, maxBytes) + 1];
        var total = 0;
        while (true)
        {
            var n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (n == 0)
                break;
            total += n;
            if (total < buffer.Length)
                continue;
            if (total > maxBytes)
                return new FileResult(FileOutcome.TooLarge, $"{path} is too large (more than {maxBytes} bytes)");
            Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1));
        }
        return FileResult.Success(buffer.AsSpan(0, total).ToArray());
    }
}
