using System.Runtime.InteropServices;

namespace Quarterturn.Platform;

/// <summary>
/// The few Linux system calls .NET has no option for: opening without following a link or
/// blocking on a FIFO, the file type of an open descriptor, syncing a folder, renaming without
/// replacing, and advisory locks. Linux only; callers check <see cref="Available"/>.
/// </summary>
internal static partial class LibC
{
    public const int ORdOnly = 0,
        OWrOnly = 1,
        ORdWr = 2;
    public const int OCreat = 0x40,
        OExcl = 0x80,
        ONoCtty = 0x100,
        OTrunc = 0x200,
        OAppend = 0x400,
        ONonBlock = 0x800;
    public const int OCloExec = 0x80000;
    public const int AtFdCwd = -100,
        AtEmptyPath = 0x1000,
        AtSymlinkNoFollow = 0x100;
    public const uint StatxBasic = 0x7ff;
    public const uint RenameNoReplace = 1;
    public const int LockEx = 2,
        LockNb = 4,
        LockUn = 8;
    public const int ENoEnt = 2,
        ENotDir = 20,
        EExist = 17,
        EIntr = 4,
        EWouldBlock = 11,
        ELoop = 40,
        ENxio = 6,
        EInval = 22,
        ENoSys = 38,
        EIsDir = 21;
    public const int SIfMt = 0xF000,
        SIfReg = 0x8000,
        SIfDir = 0x4000,
        SIfLnk = 0xA000;

    // Arm64 numbers these two differently from x86-64 (and the generic table).
    public static readonly int ONoFollow =
        RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? 0x8000 : 0x20000;
    public static readonly int ODirectory =
        RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? 0x4000 : 0x10000;

    public static bool Available { get; } =
        OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

    /// <summary>The fixed 256-byte statx record (its layout is the same on every architecture).</summary>
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    public struct Statx
    {
        [FieldOffset(0)]
        public uint Mask;

        [FieldOffset(16)]
        public uint Nlink;

        [FieldOffset(20)]
        public uint Uid;

        [FieldOffset(24)]
        public uint Gid;

        [FieldOffset(28)]
        public ushort Mode;

        [FieldOffset(32)]
        public ulong Ino;

        [FieldOffset(40)]
        public ulong Size;

        [FieldOffset(136)]
        public uint DevMajor;

        [FieldOffset(140)]
        public uint DevMinor;

        /// <summary>True when both describe the same file (device and inode).</summary>
        public readonly bool SameFile(in Statx other) =>
            Ino == other.Ino && DevMajor == other.DevMajor && DevMinor == other.DevMinor;

        public readonly int Type => Mode & SIfMt;
        public readonly int Permissions => Mode & 0xFFF;
    }

    // open(2) is variadic in C; on x86-64 and arm64 Linux a variadic int is passed exactly like a fixed one.
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    public static partial int Open(string path, int flags, uint mode);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    public static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    public static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    public static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    public static partial uint GetEuid();

    [LibraryImport("libc", EntryPoint = "getegid")]
    public static partial uint GetEgid();

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    public static partial int StatxCall(int dirFd, string path, int flags, uint mask, out Statx buffer);

    [LibraryImport("libc", EntryPoint = "unlinkat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    public static partial int UnlinkAt(int dirFd, string path, int flags);

    [LibraryImport("libc", EntryPoint = "renameat2", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    public static partial int RenameAt2(int oldDirFd, string oldPath, int newDirFd, string newPath, uint flags);

    /// <summary>Status of a path (lstat when <paramref name="followLinks"/> is false); errno on failure.</summary>
    public static int PathStatus(string path, bool followLinks, out Statx st)
    {
        if (StatxCall(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxBasic, out st) == 0)
            return 0;
        return Marshal.GetLastPInvokeError();
    }

    /// <summary>Status of an open descriptor; errno on failure.</summary>
    public static int HandleStatus(int fd, out Statx st)
    {
        if (StatxCall(fd, "", AtEmptyPath, StatxBasic, out st) == 0)
            return 0;
        return Marshal.GetLastPInvokeError();
    }

    /// <summary>open(2) that retries when a signal interrupts it; the descriptor or −errno.</summary>
    public static int OpenRetrying(string path, int flags, uint mode)
    {
        while (true)
        {
            var fd = Open(path, flags | OCloExec, mode);
            if (fd >= 0)
                return fd;
            var errno = Marshal.GetLastPInvokeError();
            if (errno != EIntr)
                return -errno;
        }
    }

    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);
}
