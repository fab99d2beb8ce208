using System.Runtime.InteropServices;
using System.Text;

namespace Quarterturn.Backend;

/// <summary>
/// Runs a native call with the process's standard output and error (file descriptors 1 and 2)
/// pointed into an anonymous memory file, and returns what was written there. On a machine
/// without a sound card, ALSA prints some thirty lines of its own to stderr and raylib a warning
/// to stdout while the audio device is opened; they belong in the log, not on the player's
/// terminal. Linux only; elsewhere the call just runs.
/// </summary>
internal static unsafe partial class OutputCapture
{
    private const int StdoutFd = 1;
    private const int StderrFd = 2;
    private const int MaxBytes = 64 * 1024;

    public static string Run(Action action)
    {
        if (!OperatingSystem.IsLinux())
        {
            action();
            return "";
        }
        int savedOut = -1,
            savedErr = -1,
            mem = -1;
        try
        {
            Console.Out.Flush();
            Console.Error.Flush();
            mem = memfd_create("quarterturn-output", 0);
            if (mem >= 0)
            {
                savedOut = dup(StdoutFd);
                savedErr = dup(StderrFd);
            }
            if (savedOut < 0 || savedErr < 0 || dup2(mem, StdoutFd) < 0 || dup2(mem, StderrFd) < 0)
            {
                Restore(savedOut, savedErr);
                action();
                return "";
            }
            try
            {
                action();
            }
            finally
            {
                // A failed flush loses only what the call left in C's buffers, which the capture would have shown.
                _ = fflush(IntPtr.Zero);
                Restore(savedOut, savedErr);
            }
            return ReadBack(mem);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            action();
            return "";
        }
        finally
        {
            // Linux frees a descriptor even when close reports an error, so there is nothing to retry.
            if (savedOut >= 0)
                _ = close(savedOut);
            if (savedErr >= 0)
                _ = close(savedErr);
            if (mem >= 0)
                _ = close(mem);
        }
    }

    /// <summary>
    /// Points descriptors 1 and 2 back where they were. dup2 fails only transiently here (EINTR,
    /// EBUSY: both descriptors are valid), so it is retried; should it still fail, the game's
    /// output would go on into the memory file, which is worse than an exception.
    /// </summary>
    private static void Restore(int savedOut, int savedErr)
    {
        static void Again(int from, int to)
        {
            for (var attempt = 0; dup2(from, to) < 0; attempt++)
                if (attempt == 10)
                    throw new IOException($"cannot restore file descriptor {to}: {Marshal.GetLastPInvokeError()}");
        }
        if (savedOut >= 0)
            Again(savedOut, StdoutFd);
        if (savedErr >= 0)
            Again(savedErr, StderrFd);
    }

    private static string ReadBack(int fd)
    {
        var size = lseek(
            fd,
            0,
            1 /* SEEK_CUR */
        );
        if (size <= 0)
            return "";
        lseek(
            fd,
            0,
            0 /* SEEK_SET */
        );
        var buffer = new byte[Math.Min(size, MaxBytes)];
        long got = 0;
        fixed (byte* p = buffer)
            while (got < buffer.Length)
            {
                var n = read(fd, p + got, (nint)(buffer.Length - got));
                if (n <= 0)
                    break;
                got += n;
            }
        return Encoding.UTF8.GetString(buffer, 0, (int)got);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int memfd_create(string name, uint flags);

    [LibraryImport("libc")]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int oldFd, int newFd);

    [LibraryImport("libc")]
    private static partial int close(int fd);

    [LibraryImport("libc")]
    private static partial long lseek(int fd, long offset, int whence);

    [LibraryImport("libc")]
    private static partial nint read(int fd, byte* buffer, nint count);

    [LibraryImport("libc")]
    private static partial int fflush(IntPtr stream);
}
