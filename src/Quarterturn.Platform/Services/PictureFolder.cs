namespace Quarterturn.Platform;

/// <summary>
/// Where pictures the player saves go: <c>$XDG_PICTURES_DIR/Quarterturn</c>, else
/// <c>~/Pictures/Quarterturn</c> (on Windows the user's Pictures folder). A relative
/// <c>XDG_PICTURES_DIR</c> is ignored, as the base-directory rules say for every XDG value.
/// </summary>
public static class PictureFolder
{
    public const string SubFolder = "Quarterturn";

    /// <summary>The folder, or null without a usable home (<paramref name="getEnv"/> stands in for the
    /// environment in tests).</summary>
    public static string? Resolve(Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows())
        {
            var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            return string.IsNullOrEmpty(pictures) ? null : Path.Combine(pictures, SubFolder);
        }
        var xdg = getEnv("XDG_PICTURES_DIR");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, SubFolder);
        var home = getEnv("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            return null;
        return Path.Combine(home, "Pictures", SubFolder);
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as a new file <c>STEM.EXT</c> in <paramref name="folder"/>
    /// (created 0700 when missing), or <c>STEM-2.EXT</c>, <c>-3</c> … when the name is taken: an
    /// existing file, or a link planted in its place, is never written through or replaced. The
    /// picture is written whole under a hidden name first and then given its name, so a file
    /// manager (or anyone waiting for the file) never sees half a picture.
    /// </summary>
    public static FileResult WriteNew(string folder, string stem, string extension, ReadOnlySpan<byte> bytes)
    {
        var prepared = SafeFile.PrepareFolder(folder);
        if (!prepared.Ok)
            return prepared;
        // Only this process uses its scratch name: one a crashed save left behind goes first.
        var hidden = Path.Combine(folder, $".{stem}{extension}.{Environment.ProcessId}.part");
        TryDelete(hidden);
        try
        {
            // CreateNew is O_CREAT | O_EXCL: it fails on any existing name, a link included.
            using (var file = new FileStream(hidden, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            for (var n = 1; n < 1000; n++)
            {
                var name = n == 1 ? stem + extension : $"{stem}-{n}{extension}";
                var path = Path.Combine(folder, name);
                if (File.Exists(path) || SafeFile.IsLink(path) || Directory.Exists(path))
                    continue;
                try
                {
                    // Without overwrite the move refuses a name that appeared meanwhile.
                    File.Move(hidden, path, overwrite: false);
                    return FileResult.Success(note: path);
                }
                catch (IOException) when (File.Exists(path) || SafeFile.IsLink(path) || Directory.Exists(path))
                {
                    // Taken since the look: the next name.
                }
            }
            return new FileResult(FileOutcome.Failed, $"every name for {stem}{extension} in {folder} is taken");
        }
        catch (Exception e) when (SafeFile.IsFileError(e))
        {
            return new FileResult(FileOutcome.Failed, e.Message);
        }
        finally
        {
            // A full disk or no free name: no half picture is left behind.
            TryDelete(hidden);
        }
    }

    // Removes a file or a link (never what a link points to).
    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (SafeFile.IsFileError(e)) { }
    }
}
