// Folders: created 0700 and checked to belong to the user.

namespace Quarterturn.Platform;

public static partial class SafeFile
{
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
            if (!LibC.Available)
                return FileResult.Success();
            var errno = LibC.PathStatus(folder, followLinks: true, out var st);
            if (errno != 0)
                return new FileResult(FileOutcome.Failed, $"{folder}: {LibC.Describe(errno)}");
            if (st.Type != LibC.SIfDir)
                return new FileResult(FileOutcome.Refused, $"{folder} is not a folder");
            if (st.Uid != LibC.GetEuid())
                return new FileResult(FileOutcome.Refused, $"{folder} belongs to another user (uid {st.Uid})");
            if ((st.Permissions & 0b000_010_010) == 0)
                return FileResult.Success();
            var tightened = (UnixFileMode)(st.Permissions & ~0b000_010_010);
            File.SetUnixFileMode(folder, tightened);
            return FileResult.Success(note: $"{folder} was writable by other users; write permission removed");
        }
        catch (Exception e) when (IsFileError(e))
        {
            return Failed(folder, e);
        }
    }
}
