/*
 * Adds bytes to the end of a file and reports a refused path or a file error as a FileResult
 * instead of throwing it. Append is one open, write and close built on OpenAppend, while Log calls
 * OpenAppend itself and keeps the stream. OpenAppend picks the system-call route where LibC is
 * available and plain .NET elsewhere. When the result is Ok the caller owns the stream and must
 * dispose it; otherwise the stream is null.
 */
using Microsoft.Win32.SafeHandles;

// Appending: only to regular files, never through a link.

namespace Quarterturn.Platform;

public static partial class SafeFile
{
    /// <summary>Appends to a regular file (created 0600 when missing); links and special files are refused.</summary>
    public static FileResult Append(string path, ReadOnlySpan<byte> bytes)
    {
        var opened = OpenAppend(path, out var stream);
        if (!opened.Ok)
            return opened;
        try
        {
            using (stream)
                stream!.Write(bytes);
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

    private static FileResult OpenAppendLinux(string path, out FileStream? stream)
    {
        stream = null;
        // A missing file gives ENoEnt here and goes on to be created by the open. An existing
        // special file is turned away before it is opened at all.
        var errno = LibC.PathStatus(path, followLinks: false, out var st);
        if (errno == 0 && st.Type != LibC.SIfReg)
            return new FileResult(FileOutcome.Refused, $"{path} is {TypeName(st.Type)}, not a regular file");
        // ONonBlock keeps the open from waiting on a FIFO that has no reader: it fails with ENxio
        // instead. The mode applies only to a file created here.
        var fd = LibC.OpenRetrying(
            path,
            LibC.OWrOnly | LibC.OAppend | LibC.OCreat | LibC.ONoFollow | LibC.ONonBlock | LibC.ONoCtty,
            0b110_000_000
        );
        if (fd == -LibC.ELoop)
            return new FileResult(FileOutcome.Refused, $"{path} is a symbolic link, not a regular file");
        if (fd == -LibC.ENxio)
            return new FileResult(FileOutcome.Refused, $"{path} is a FIFO, not a regular file");
        if (fd < 0)
            return new FileResult(FileOutcome.Failed, $"{path}: {LibC.Describe(-fd)}");
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        // The path may have changed since the first look, and a FIFO with a reader opens without
        // error, so the open descriptor itself is checked.
        errno = LibC.HandleStatus(fd, out st);
        if (errno != 0 || st.Type != LibC.SIfReg)
        {
            handle.Dispose();
            return new FileResult(
                FileOutcome.Refused,
                $"{path} is {(errno != 0 ? "unreadable" : TypeName(st.Type))}, not a regular file"
            );
        }
        // The stream takes over the handle, so disposing it closes the descriptor.
        stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
        return FileResult.Success();
    }

    private static FileResult OpenAppendManaged(string path, out FileStream? stream)
    {
        stream = null;
        if (IsLink(path) || Directory.Exists(path))
            return new FileResult(FileOutcome.Refused, $"{path} is not a regular file");
        var options = new FileStreamOptions
        {
            Mode = FileMode.Append,
            Access = FileAccess.Write,
            Share = FileShare.ReadWrite,
            BufferSize = 0,
        };
        // Setting UnixCreateMode on Windows throws.
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnlyFile;
        stream = new FileStream(path, options);
        return FileResult.Success();
    }
}
