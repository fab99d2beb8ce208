using System.Buffers.Binary;
using System.IO.Compression;
using System.Xml.Linq;
using Quarterturn.Tests.Support;

namespace Quarterturn.Tests.Packaging;

/// <summary>
/// The archives for Windows and macOS that <c>scripts/publish --all</c> makes: the files each needs
/// and nothing else, a Windows executable that is a GUI program with the game's icon inside, app
/// bundles whose Info.plist names an executable (of the right processor) and an icon that are there.
/// </summary>
public sealed class ArchiveTests
{
    private const string Id = "org.quarterturn.Quarterturn";
    private static readonly Lazy<string> Version = new(Build);

    // The archives of this checkout's version, built once when missing (the version is the native build's).
    private static string Build()
    {
        var dist = Path.Combine(GameExecutable.RepoRoot, "dist");
        var (_, line, _) = GameExecutable.Run(TimeSpan.FromSeconds(20), "--version");
        var version = line.Split(' ')[1];
        string[] archives =
        [
            $"quarterturn-{version}-win-x64.zip",
            $"Quarterturn-{version}-osx-arm64.zip",
            $"Quarterturn-{version}-osx-x64.zip",
        ];
        if (!archives.All(a => File.Exists(Path.Combine(dist, a))))
            Tool.Run(Path.Combine(GameExecutable.RepoRoot, "scripts", "publish"), TimeSpan.FromMinutes(10), "--all");
        return version;
    }

    private static ZipArchive Open(string name) =>
        ZipFile.OpenRead(Path.Combine(GameExecutable.RepoRoot, "dist", name.Replace("VERSION", Version.Value)));

    private static byte[] Read(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private static string[] Files(ZipArchive zip) =>
        zip
            .Entries.Where(e => !e.FullName.EndsWith('/'))
            .Select(e => e.FullName)
            .Order(StringComparer.Ordinal)
            .ToArray();

    [ArchiveFact]
    public void TheWindowsArchiveHoldsAGuiProgramWithTheIconAndRaylibBesideIt()
    {
        using var zip = Open("quarterturn-VERSION-win-x64.zip");
        var folder = $"quarterturn-{Version.Value}/";
        Assert.Equal(
            new[]
            {
                "DejaVuSans-Bold.LICENSE.txt",
                "LICENSE.txt",
                "README.md",
                "quarterturn.exe",
                "quarterturn.png",
                "raylib.dll",
            }.Select(f => folder + f),
            Files(zip)
        );
        var exe = Read(zip.GetEntry(folder + "quarterturn.exe")!);
        var (machine, subsystem) = PortableExecutable(exe);
        Assert.Equal(0x8664, machine); // x64
        Assert.Equal(2, subsystem); // Windows GUI: no console window opens beside the game
        Assert.Equal(0x8664, PortableExecutable(Read(zip.GetEntry(folder + "raylib.dll")!)).Machine);

        // The icon's pictures are stored whole in the executable's resources; the 256 px one is a PNG.
        var ico = File.ReadAllBytes(Path.Combine(GameExecutable.RepoRoot, "packaging", "icons", Id + ".ico"));
        var png = LargestIconImage(ico);
        Assert.Equal(0x89, png[0]);
        Assert.True(exe.AsSpan().IndexOf(png) > 0, "the .ico's 256 px picture is not in quarterturn.exe");
    }

    [ArchiveTheory]
    [InlineData("osx-arm64", 0x0100000C)]
    [InlineData("osx-x64", 0x01000007)]
    public void EachMacArchiveHoldsAnAppBundleWhosePlistNamesWhatIsThere(string rid, uint cpu)
    {
        using var zip = Open($"Quarterturn-VERSION-{rid}.zip");
        const string contents = "Quarterturn.app/Contents/";
        Assert.Equal(
            new[]
            {
                "Info.plist",
                "MacOS/libraylib.dylib",
                "MacOS/quarterturn",
                "MacOS/quarterturn.png",
                "PkgInfo",
                "Resources/DejaVuSans-Bold.LICENSE.txt",
                "Resources/LICENSE.txt",
                "Resources/Quarterturn.icns",
            }.Select(f => contents + f),
            Files(zip)
        );
        var plist = ReadPlist(Read(zip.GetEntry(contents + "Info.plist")!));
        Assert.Equal(Id, plist["CFBundleIdentifier"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal(Version.Value, plist["CFBundleShortVersionString"]);
        Assert.Equal(Version.Value, plist["CFBundleVersion"]);

        var executable = zip.GetEntry(contents + "MacOS/" + plist["CFBundleExecutable"])!;
        Assert.NotNull(executable);
        // zip keeps the Unix mode in the upper half of the external attributes: the program must be executable.
        Assert.True(((executable.ExternalAttributes >> 16) & 0b001_001_001) == 0b001_001_001, "not executable");
        var machO = Read(executable);
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(machO)); // 64-bit Mach-O
        Assert.Equal(cpu, BinaryPrimitives.ReadUInt32LittleEndian(machO.AsSpan(4)));
        var dylib = Read(zip.GetEntry(contents + "MacOS/libraylib.dylib")!);
        Assert.Equal(cpu, BinaryPrimitives.ReadUInt32LittleEndian(dylib.AsSpan(4)));

        var icon = zip.GetEntry(contents + "Resources/" + plist["CFBundleIconFile"] + ".icns");
        Assert.NotNull(icon);
        var icns = Read(icon);
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal((uint)icns.Length, BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
    }

    [ArchiveFact("wine", "Debian's wine is several hundred MB; CI leaves it out")]
    public void UnderWineTheWindowsBuildSimulatesAsLinuxDoes()
    {
        var folder = Directory.CreateTempSubdirectory("quarterturn-wine-").FullName;
        try
        {
            using (var zip = Open("quarterturn-VERSION-win-x64.zip"))
                zip.ExtractToDirectory(folder);
            string[] sim = ["sim", "--seed", "3", "F:U:0:0", "R:D:1:1", "F:L:0:-1"];
            var exe = Path.Combine(folder, $"quarterturn-{Version.Value}", "quarterturn.exe");
            var (code, windows, err) = GameExecutable.RunProgram(
                "wine",
                new Dictionary<string, string?>
                {
                    ["WINEDEBUG"] = "-all",
                    ["WINEPREFIX"] = Path.Combine(folder, "prefix"),
                },
                TimeSpan.FromMinutes(3),
                [exe, .. sim]
            );
            Assert.True(code == 0, err);
            var (_, linux, _) = GameExecutable.Run(TimeSpan.FromSeconds(20), sim);
            Assert.Equal(linux, windows.Replace("\r\n", "\n"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The machine and the subsystem of a PE file's headers.</summary>
    internal static (int Machine, int Subsystem) PortableExecutable(byte[] file)
    {
        Assert.Equal("MZ"u8.ToArray(), file[..2]);
        var pe = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(0x3C));
        Assert.Equal("PE\0\0"u8.ToArray(), file[pe..(pe + 4)]);
        var machine = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(pe + 4));
        // The optional header follows the 20-byte file header; its subsystem field sits at offset 68.
        var optional = pe + 24;
        return (machine, BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(optional + 68)));
    }

    // An .ico's directory: 6 bytes, then 16 per picture (width, height, ..., size at 8, offset at 12).
    private static byte[] LargestIconImage(byte[] ico)
    {
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var best = Enumerable.Range(0, count).Select(i => 6 + 16 * i).MaxBy(e => ico[e] == 0 ? 256 : ico[e])!;
        var size = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(best + 8));
        var offset = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(best + 12));
        return ico[offset..(offset + size)];
    }

    // The string values of a plist's top dictionary.
    private static Dictionary<string, string> ReadPlist(byte[] xml)
    {
        var settings = new System.Xml.XmlReaderSettings { DtdProcessing = System.Xml.DtdProcessing.Ignore };
        using var reader = System.Xml.XmlReader.Create(new MemoryStream(xml), settings);
        var dict = XDocument.Load(reader).Root!.Element("dict")!.Elements().ToList();
        var values = new Dictionary<string, string>();
        for (var i = 0; i + 1 < dict.Count; i += 2)
            if (dict[i].Name == "key" && dict[i + 1].Name == "string")
                values[dict[i].Value] = dict[i + 1].Value;
        return values;
    }
}
