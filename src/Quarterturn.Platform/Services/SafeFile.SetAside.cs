using System.Globalization;

// Setting a damaged file aside under a name that never replaces an earlier one.

namespace Quarterturn.Platform;

public static partial class SafeFile
{
    /// <summary>
    /// Moves a damaged file (or folder) aside to <c>PATH.TAG-yyyyMMddHHmmss</c>, with <c>-2</c>,
    /// <c>-3</c> … added when that name is taken; an earlier set-aside file is never replaced.
    /// The note names where it went.
    /// </summary>
    public static FileResult SetAside(string path, string tag, DateTime? now = null)
    {
        var stem =
            path + "." + tag + "-" + (now ?? DateTime.UtcNow).ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            for (var n = 1; n < 1000; n++)
            {
                var aside = n == 1 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture);
                var moved = MoveNoReplace(path, aside);
                if (moved == null)
                    continue;
                return moved.Value
                    ? FileResult.Success(note: aside)
                    : new FileResult(FileOutcome.Missing, $"{path} does not exist");
            }
            return new FileResult(FileOutcome.Failed, $"{path} cannot be set aside: every name is taken");
        }
        catch (Exception e) when (IsFileError(e))
        {
            return Failed(path, e);
        }
    }

    private static bool? MoveNoReplace(string from, string to)
    {
        if (LibC.Available)
        {
            if (LibC.RenameAt2(LibC.AtFdCwd, from, LibC.AtFdCwd, to, LibC.RenameNoReplace) == 0)
                return true;
            var errno = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
            if (errno == LibC.EExist)
                return null;
            if (errno == LibC.ENoEnt)
                return false;
            if (errno != LibC.EInval && errno != LibC.ENoSys)
                throw new IOException(LibC.Describe(errno));
        }
        // No atomic form here: look, then move.
        if (File.Exists(to) || Directory.Exists(to) || IsLink(to))
            return null;
        if (Directory.Exists(from) && !IsLink(from))
            Directory.Move(from, to);
        else if (File.Exists(from) || IsLink(from))
            File.Move(from, to);
        else
            return false;
        return true;
    }
}
