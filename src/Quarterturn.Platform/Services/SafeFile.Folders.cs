// Folders: created 0700 and checked to be the user's own; a folder's mode is never changed.

namespace Quarterturn.Platform;

public static partial class SafeFile
{
    private const int GroupWrite = 0b000_010_000;
    private const int OtherWrite = 0b000_000_010;
    private const int Sticky = 0b001_000_000_000;

    /// <summary>
    /// Creates the folder (and missing parents) with mode 0700 and checks that it is the user's own:
    /// a folder itself (not a link to one), owned by the user, not a shared folder (sticky, like
    /// the temporary folder), writable by no other user (group write only for the user's own
    /// group, the private-group convention). Anything else is refused and left exactly as it is,
    /// its mode included: the caller keeps its files in memory.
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
            if (
                LibC.Available
                && LibC.PathStatus(Path.TrimEndingDirectorySeparator(folder), followLinks: false, out var link) == 0
            )
            {
                // Looked at before creating: CreateDirectory accepts a link to a folder as the folder.
                if (link.Type == LibC.SIfLnk)
                    return new FileResult(FileOutcome.Refused, $"{folder} is a symbolic link, not a folder");
            }
            Directory.CreateDirectory(folder, OwnerOnlyFolder);
            return LibC.Available ? CheckOwnFolder(folder) : FileResult.Success();
        }
        catch (Exception e) when (IsFileError(e))
        {
            return Failed(folder, e);
        }
    }

    private static FileResult CheckOwnFolder(string folder)
    {
        var errno = LibC.PathStatus(Path.TrimEndingDirectorySeparator(folder), followLinks: false, out var st);
        if (errno != 0)
            return new FileResult(FileOutcome.Failed, $"{folder}: {LibC.Describe(errno)}");
        if (st.Type != LibC.SIfDir)
            return new FileResult(FileOutcome.Refused, $"{folder} is {TypeName(st.Type)}, not a folder");
        if (st.Uid != LibC.GetEuid())
            return new FileResult(FileOutcome.Refused, $"{folder} belongs to another user (uid {st.Uid})");
        if ((st.Permissions & Sticky) != 0)
            return new FileResult(FileOutcome.Refused, $"{folder} is a shared folder (sticky), not the game's own");
        if ((st.Permissions & OtherWrite) != 0 || ((st.Permissions & GroupWrite) != 0 && st.Gid != LibC.GetEgid()))
            return new FileResult(FileOutcome.Refused, $"{folder} is writable by other users");
        return FileResult.Success();
    }
}
