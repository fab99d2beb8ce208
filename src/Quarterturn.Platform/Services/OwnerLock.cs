using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Quarterturn.Platform;

/// <summary>
/// Makes one running instance the owner of a folder's files. It holds two things, both ending
/// with the process so a killed owner never keeps them:
/// <list type="bullet">
/// <item>an flock on a lock file it keeps open. <see cref="Recheck"/> looks at the path again: a
/// lock file that was removed is made again, one that was replaced is locked again, so the next
/// instance finds it held;</item>
/// <item>on Linux, a name in the abstract socket namespace made from the folder's path, which no
/// change to the folder can remove: an instance started while the lock file is gone (or the
/// whole folder was made again) still finds the owner. Only a name held by a process of the same
/// user counts; another user's process holding it cannot switch saving off.</item>
/// </list>
/// A lock path that is not a regular file (a folder, a FIFO, a link) is set aside and replaced.
/// </summary>
public sealed class OwnerLock : IDisposable
{
    private const string HeldByAnother = "is held by another instance";

    private readonly string _path;
    private readonly Socket? _name;
    private SafeFileHandle _file;

    private OwnerLock(string path, Socket? name, SafeFileHandle file)
    {
        _path = path;
        _name = name;
        _file = file;
    }

    /// <summary>
    /// Takes ownership of <paramref name="folder"/> through its lock file <paramref name="fileName"/>;
    /// null (with why) when another instance owns it (<paramref name="ownedElsewhere"/>) or the lock
    /// cannot be had. <paramref name="note"/> says what was repaired on the way.
    /// </summary>
    public static OwnerLock? Take(
        string folder,
        string fileName,
        out string why,
        out string? note,
        out bool ownedElsewhere
    )
    {
        note = null;
        var path = Path.Combine(folder, fileName);
        if (!LibC.Available)
        {
            var managed = TakeManaged(path, out why);
            ownedElsewhere = managed == null;
            return managed;
        }
        var name = TakeName(folder, out why, ref note);
        ownedElsewhere = why != "";
        if (ownedElsewhere)
            return null;
        var file = OpenAndLock(path, out why, ref note);
        ownedElsewhere = why.EndsWith(HeldByAnother, StringComparison.Ordinal);
        if (file == null)
        {
            name?.Dispose();
            return null;
        }
        return new OwnerLock(path, name, file);
    }

    /// <summary>
    /// Looks at the lock path again (before each save): a lock file that vanished is made again and
    /// one that was replaced is locked again, keeping the ownership. False when it was lost: a
    /// replaced lock file is held by another process (one that could not see this owner's name).
    /// A lock file that cannot be made again (a full disk) leaves the ownership as it was.
    /// </summary>
    public bool Recheck(out string? note)
    {
        note = null;
        if (!LibC.Available)
            return true;
        DrainCallers();
        if (
            LibC.HandleStatus((int)_file.DangerousGetHandle(), out var held) == 0
            && LibC.PathStatus(_path, followLinks: false, out var now) == 0
            && now.SameFile(held)
        )
            return true;
        var gone = LibC.PathStatus(_path, followLinks: false, out _) is LibC.ENoEnt;
        var file = OpenAndLock(_path, out var why, ref note);
        if (file == null)
        {
            note = $"the lock file cannot be made again ({why})";
            return !why.EndsWith(HeldByAnother, StringComparison.Ordinal);
        }
        _file.Dispose();
        _file = file;
        note = (note == null ? "" : note + "; ") + $"{_path} was {(gone ? "removed" : "replaced")}; locked again";
        return true;
    }

    public void Dispose()
    {
        _file.Dispose();
        _name?.Dispose();
    }

    // The name's socket listens so that a second instance can ask who holds it (SO_PEERCRED).
    private static Socket? TakeName(string folder, out string why, ref string? note)
    {
        why = "";
        var key = Convert.ToHexString(
            SHA256.HashData(Encoding.UTF8.GetBytes(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder))))
        )[..40];
        var endPoint = new UnixDomainSocketEndPoint("\0quarterturn-owner-" + key);
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Bind(endPoint);
            socket.Listen(64);
            socket.Blocking = false;
            return socket;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            socket.Dispose();
            var holder = Holder(endPoint);
            if (holder is { } h && h.Uid == LibC.GetEuid())
            {
                why = $"another window (process {h.Pid.ToString(CultureInfo.InvariantCulture)}) owns {folder}";
                return null;
            }
            note = holder is { } other
                ? $"the owner's name of {folder} is held by another user's process "
                    + $"{other.Pid.ToString(CultureInfo.InvariantCulture)}; ignored"
                : $"the owner's name of {folder} is held by a process that does not answer; ignored";
            return null;
        }
        catch (SocketException e)
        {
            // No socket to be had (a sandbox): the lock file alone decides.
            socket.Dispose();
            note = $"no owner's name for {folder} ({e.SocketErrorCode}); the lock file alone decides";
            return null;
        }
    }

    private static (int Pid, uint Uid)? Holder(UnixDomainSocketEndPoint endPoint)
    {
        using var probe = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            probe.Blocking = false;
            probe.Connect(endPoint);
        }
        catch (SocketException)
        {
            return null;
        }
        var cred = new byte[12];
        const int solSocket = 1,
            soPeerCred = 17;
        if (probe.GetRawSocketOption(solSocket, soPeerCred, cred) != 12)
            return null;
        return (BitConverter.ToInt32(cred, 0), BitConverter.ToUInt32(cred, 4));
    }

    // Callers that asked who holds the name wait in the listen queue; let them go.
    private void DrainCallers()
    {
        if (_name == null)
            return;
        try
        {
            while (true)
                _name.Accept().Dispose();
        }
        catch (SocketException) { }
    }

    private static SafeFileHandle? OpenAndLock(string path, out string why, ref string? note)
    {
        for (var attempt = 0; attempt < 4; attempt++)
        {
            var fd = LibC.OpenRetrying(
                path,
                LibC.ORdWr | LibC.OCreat | LibC.ONoFollow | LibC.ONonBlock | LibC.ONoCtty,
                0b110_000_000
            );
            var notRegular = fd is -LibC.ELoop or -LibC.EIsDir or -LibC.ENxio;
            SafeFileHandle? handle = null;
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
            if (notRegular)
            {
                handle?.Dispose();
                var aside = SafeFile.SetAside(path, "damaged");
                if (!aside.Ok)
                {
                    why = $"{path} is not a regular file and cannot be set aside ({aside.Why})";
                    return null;
                }
                note = $"{path} was not a regular file; moved aside to {aside.Note}";
                continue;
            }
            if (LibC.Flock(fd, LibC.LockEx | LibC.LockNb) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                handle!.Dispose();
                why = errno == LibC.EWouldBlock ? $"{path} {HeldByAnother}" : $"{path}: {LibC.Describe(errno)}";
                return null;
            }
            // Locked; but the path may have been replaced between the open and the lock.
            if (
                LibC.HandleStatus(fd, out var locked) == 0
                && LibC.PathStatus(path, followLinks: false, out var there) == 0
                && there.SameFile(locked)
            )
            {
                why = "";
                return handle;
            }
            handle!.Dispose();
        }
        why = $"{path} keeps changing";
        return null;
    }

    private static OwnerLock? TakeManaged(string path, out string why)
    {
        try
        {
            why = "";
            return new OwnerLock(
                path,
                null,
                File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)
            );
        }
        catch (Exception e) when (SafeFile.IsFileError(e))
        {
            why = $"{path}: {e.Message}";
            return null;
        }
    }
}
