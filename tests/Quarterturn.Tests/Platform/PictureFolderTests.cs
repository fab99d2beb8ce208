/*
 * Checks where pictures are saved and how a new one is written, using a real temporary folder for
 * the file cases. The folder lookup gets its environment through a delegate, so those cases need
 * no change to the process's own variables. The writing tests plant obstacles first, then call
 * WriteNew and read the disk back. They rely on its result: Ok for success, Note for the path
 * written, Why for the reason of a failure.
 */
using Quarterturn.Platform;

namespace Quarterturn.Tests.Platform;

/// <summary>Where saved pictures go, and that a saved picture never replaces or half-writes a file.</summary>
public sealed class PictureFolderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with an empty folder of
    /// its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("qt-pictures-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("/srv/pics", "/home/ann", "/srv/pics/Quarterturn")]
    [InlineData("pics", "/home/ann", "/home/ann/Pictures/Quarterturn")] // a relative value is ignored
    [InlineData("", "/home/ann", "/home/ann/Pictures/Quarterturn")]
    [InlineData(null, "relative/home", null)]
    [InlineData(null, null, null)]
    public void TheFolderComesFromTheXdgValueElseTheHome(string? xdg, string? home, string? expected)
    {
        // A null value and a missing name look the same to Resolve, because GetValueOrDefault
        // gives null for both.
        var env = new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, PictureFolder.Resolve(name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void EachPictureTakesAFreeNameAndNothingTakenIsWrittenOrReplaced()
    {
        // The folder doesn't exist yet, so the first save has to create it; on Unix the mode check
        // below then expects owner-only access.
        var folder = Path.Combine(_dir, "Quarterturn");
        var first = PictureFolder.WriteNew(folder, "board", ".png", [1, 2, 3]);
        Assert.True(first.Ok, first.Why);
        Assert.Equal(Path.Combine(folder, "board.png"), first.Note);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(
                UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
                File.GetUnixFileMode(folder)
            );
        // Planted in the next names: a link to a file outside, a folder.
        var victim = Path.Combine(_dir, "victim");
        File.WriteAllText(victim, "precious");
        File.CreateSymbolicLink(Path.Combine(folder, "board-2.png"), victim);
        Directory.CreateDirectory(Path.Combine(folder, "board-3.png"));
        // board.png, board-2.png and board-3.png are all taken, so the next free name is
        // board-4.png. A link or a folder counts as taken just as a file does.
        var next = PictureFolder.WriteNew(folder, "board", ".png", [4, 5]);
        Assert.True(next.Ok, next.Why);
        Assert.Equal(Path.Combine(folder, "board-4.png"), next.Note);
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(first.Note!));
        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(next.Note!));
        // Only whole pictures under their names: no scratch file stays beside them.
        Assert.Equal(
            ["board-2.png", "board-3.png", "board-4.png", "board.png"],
            Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal)
        );
    }

    [Fact]
    public void AScratchFileACrashedSaveLeftBehindNeitherStopsTheNextNorStays()
    {
        var folder = Path.Combine(_dir, "Quarterturn");
        Directory.CreateDirectory(folder);
        // The leftover carries this process's own id, so the save can't treat it as the live
        // scratch file of some other process.
        var scratch = Path.Combine(folder, $".board.png.{Environment.ProcessId}.part");
        File.WriteAllText(scratch, "half a pict");
        var saved = PictureFolder.WriteNew(folder, "board", ".png", [9]);
        Assert.True(saved.Ok, saved.Why);
        Assert.False(File.Exists(scratch));
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(saved.Note!));
    }

    [Fact]
    public void AFolderThatCannotBeMadeIsAPlainFailure()
    {
        var blocker = Path.Combine(_dir, "Quarterturn");
        // A regular file holds the folder's path, so creating the directory must fail, whatever
        // rights the user has.
        File.WriteAllText(blocker, "a file where the folder should be");
        var result = PictureFolder.WriteNew(blocker, "board", ".png", [1]);
        Assert.False(result.Ok);
        Assert.False(string.IsNullOrWhiteSpace(result.Why));
        Assert.Equal("a file where the folder should be", File.ReadAllText(blocker));
    }
}
