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
    /// existing file, or a link planted in its place, is never written through or replaced.
    /// </summary>
    public static FileResult WriteNew(string folder, string stem, string extension, ReadOnlySpan<byte> bytes)
    {
        var prepared = SafeFile.PrepareFolder(folder);
        if (!prepared.Ok)
            return prepared;
        for (var n = 1; n < 1000; n++)
        {
            var name = n == 1 ? stem + extension : $"{stem}-{n}{extension}";
            var path = Path.Combine(folder, name);
            try
            {
                // CreateNew is O_CREAT | O_EXCL: it fails on any existing name, a link included.
                using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                try
                {
                    file.Write(bytes);
                    file.Flush(flushToDisk: true);
                }
                catch (Exception e) when (SafeFile.IsFileError(e))
                {
                    // A full disk: no half picture is left behind.
                    file.Dispose();
                    File.Delete(path);
                    return new FileResult(FileOutcome.Failed, e.Message);
                }
                return FileResult.Success(note: path);
            }
            catch (IOException) when (File.Exists(path) || SafeFile.IsLink(path) || Directory.Exists(path))
            {
                // Taken: the next name.
            }
            catch (Exception e) when (SafeFile.IsFileError(e))
            {
                return new FileResult(FileOutcome.Failed, e.Message);
            }
        }
        return new FileResult(FileOutcome.Failed, $"every name for {stem}{extension} in {folder} is taken");
    }
}
