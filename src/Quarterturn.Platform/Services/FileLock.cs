using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Quarterturn.Platform;

/// <summary>
/// An advisory lock held on a lock file (flock on Linux) while open: instances of the game on one
/// folder take it around a read-merge-write so none overwrites another's change. The lock file
/// itself must be a regular file; it is created 0600 and never followed through a link (anything
/// else at its path is set aside and replaced). The lock
/// ends with the process, so a killed instance never leaves it held.
/// </summary>
public sealed class FileLock : IDisposable
{
    private readonly SafeHandle _handle;

    private FileLock(SafeHandle handle) => _handle = handle;

    /// <summary>Takes the lock, waiting up to <paramref name="wait"/> for another holder; null (with why) when it
    /// cannot be had.</summary>
    public static FileLock? Acquire(string path, TimeSpan wait, out string why)
    {
        why = "";
        var deadline = DateTime.UtcNow + wait;
        try
        {
            return LibC.Available ? AcquireLinux(path, deadline, out why) : AcquireManaged(path, deadline, out why);
        }
        catch (Exception e) when (SafeFile.IsFileError(e))
        {
            why = $"{path}: {e.Message}";
            return null;
        }
    }

    private static FileLock? AcquireLinux(string path, DateTime deadline, out string why)
    {
        var fd = -LibC.ENoEnt;
        SafeFileHandle? handle = null;
        for (var attempt = 0; attempt < 2 && handle == null; attempt++)
        {
            fd = LibC.OpenRetrying(
                path,
                LibC.ORdWr | LibC.OCreat | LibC.ONoFollow | LibC.ONonBlock | LibC.ONoCtty,
                0b110_000_000
            );
            var notRegular = fd is -LibC.ELoop or -LibC.EIsDir or -LibC.ENxio;
            if (fd >= 0)
            {
                handle = new SafeFileHandle(fd, ownsHandle: true);
                notRegular = LibC.HandleStatus(fd, out var st) != 0 || st.Type != LibC.SIfReg;
            }
            else if (!notRegular)
            {
                why = $"{path}: {LibC.Describe(-fd)}";
                return null;
            }
            if (!notRegular)
                break;
            // A folder, FIFO or link where the lock file belongs: set aside, so locking works again.
            handle?.Dispose();
            handle = null;
            var aside = SafeFile.SetAside(path, "damaged");
            if (!aside.Ok)
            {
                why = $"{path} is not a regular file and cannot be set aside ({aside.Why})";
                return null;
            }
        }
        if (handle == null)
        {
            why = $"{path} is not a regular file";
            return null;
        }
        while (true)
        {
            if (LibC.Flock(fd, LibC.LockEx | LibC.LockNb) == 0)
            {
                why = "";
                return new FileLock(handle);
            }
            var errno = Marshal.GetLastPInvokeError();
            if ((errno != LibC.EWouldBlock && errno != LibC.EIntr) || DateTime.UtcNow >= deadline)
            {
                handle.Dispose();
                why =
                    errno == LibC.EWouldBlock
                        ? $"{path} is held by another instance"
                        : $"{path}: {LibC.Describe(errno)}";
                return null;
            }
            Thread.Sleep(2);
        }
    }

    private static FileLock? AcquireManaged(string path, DateTime deadline, out string why)
    {
        while (true)
        {
            try
            {
                why = "";
                return new FileLock(File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(2);
            }
            catch (IOException e)
            {
                why = $"{path}: {e.Message}";
                return null;
            }
        }
    }

    public void Dispose() => _handle.Dispose();
}
