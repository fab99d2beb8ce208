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
                fflush(IntPtr.Zero);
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
            if (savedOut >= 0)
                close(savedOut);
            if (savedErr >= 0)
                close(savedErr);
            if (mem >= 0)
                close(mem);
        }
    }

    private static void Restore(int savedOut, int savedErr)
    {
        if (savedOut >= 0)
            dup2(savedOut, StdoutFd);
        if (savedErr >= 0)
            dup2(savedErr, StderrFd);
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

    [LibraryImport("libc")]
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
