/*
 * Turns function names into addresses that can be called in this process. Find asks dladdr which
 * file the loaded library came from and where it is mapped, has ReadSymbols turn that file's
 * symbol table into a map from name to value, and adds the load base to the values it wants.
 * Checks that fail go through Fail, which logs the reason and gives null, while exceptions from
 * loading the library or reading its file reach the caller. Nothing is cached, so each call of
 * Find reads and parses the file again.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Quarterturn.Platform;

namespace Quarterturn.Backend;

/// <summary>
/// The addresses of the GLFW functions <see cref="InputCapture"/> needs inside raylib's library,
/// where GLFW is linked in without exported names: the library loaded in this process is found
/// through an exported raylib function (<c>dladdr</c>), and the names are looked up in its ELF
/// symbol table. An address is trusted only when the same table gives the exported function's
/// address too. 64-bit little-endian ELF (x64, arm64) only.
/// </summary>
internal static partial class GlfwSymbols
{
    /// <summary>
    /// Has to be both exported and listed in .symtab, because Find compares the addresses from
    /// these two sources.
    /// </summary>
    private const string Anchor = "InitWindow";

    public static (nint GetCurrentContext, nint SetKeyCallback, nint SetMouseButtonCallback)? Find(Log log)
    {
        var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        var anchor = NativeLibrary.GetExport(library, Anchor);
        if (dladdr(anchor, out var info) == 0 || info.FileName == 0)
            return Fail(log, "the library of raylib was not found");
        var path = Marshal.PtrToStringUTF8(info.FileName)!;
        var table = ReadSymbols(File.ReadAllBytes(path));
        if (table == null)
            return Fail(log, "no symbol table in " + Path.GetFileName(path));
        // Symbol values are offsets from the load base: base 0x7f0000000000 and value 0x1234 give
        // 0x7f0000001234. A missing name gives 0.
        nint At(string name) => table.TryGetValue(name, out var value) ? info.Base + (nint)value : 0;
        // The table comes from the file on disk, the anchor from the image in memory; if the two
        // differ, the other offsets would point into unrelated code.
        if (At(Anchor) != anchor)
            return Fail(log, "the symbol table does not match the library loaded");
        var (current, key, button) = (
            At("glfwGetCurrentContext"),
            At("glfwSetKeyCallback"),
            At("glfwSetMouseButtonCallback")
        );
        if (current == 0 || key == 0 || button == 0)
            return Fail(log, "GLFW's functions are not in the symbol table");
        return (current, key, button);
    }

    private static (nint, nint, nint)? Fail(Log log, string why)
    {
        log.Info("Input: " + why + "; presses are read once a frame");
        return null;
    }

    // The values of the function symbols of the ELF image's symbol table (.symtab), or null.
    private static Dictionary<string, ulong>? ReadSymbols(byte[] elf)
    {
        var span = elf.AsSpan();
        // 64 bytes is the ELF64 header; byte 4 is 2 for 64-bit, byte 5 is 1 for little-endian,
        // which the fixed offsets and reads below rely on.
        if (span.Length < 64 || !span[..4].SequenceEqual("\u007fELF"u8) || span[4] != 2 || span[5] != 1)
            return null;
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]),
            count = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (entrySize < 64 || sectionsAt <= 0 || sectionsAt + (long)entrySize * count > span.Length)
            return null;
        ReadOnlySpan<byte> Section(int index) => elf.AsSpan((int)sectionsAt + index * entrySize, 64);
        for (var i = 0; i < count; i++)
        {
            var header = Section(i);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != 2) // SHT_SYMTAB
                continue;
            var symbols = Bytes(span, header);
            // The field at 0x28 is the index of the section holding this table's names.
            var strings = Bytes(span, Section((int)ReadU32(header, 0x28)));
            var result = new Dictionary<string, ulong>(StringComparer.Ordinal);
            // Entries are 24 bytes and a shorter tail is ignored: 50 bytes give entries at 0 and
            // 24.
            for (var at = 0; at + 24 <= symbols.Length; at += 24)
            {
                var symbol = symbols.Slice(at, 24);
                // The low four bits are the type and the high ones the binding, so local functions
                // (0x02) count as well as global ones (0x12).
                if ((symbol[4] & 0xF) != 2) // STT_FUNC
                    continue;
                var name = (int)ReadU32(symbol, 0);
                if (name >= strings.Length)
                    continue;
                var end = strings[name..].IndexOf((byte)0);
                if (end < 0)
                    continue;
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // Zero marks a function defined elsewhere; of duplicate names the first stays.
                if (value != 0)
                    result.TryAdd(Encoding.ASCII.GetString(strings.Slice(name, end)), value);
            }
            return result;
        }
        return null;
    }

    private static uint ReadU32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);

    /// <summary>
    /// A range that fails the check gives an empty span, which leaves ReadSymbols with an empty
    /// map, and Find then stops at its anchor check.
    /// </summary>
    private static ReadOnlySpan<byte> Bytes(ReadOnlySpan<byte> elf, ReadOnlySpan<byte> header)
    {
        var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
        var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
        return offset >= 0 && size >= 0 && offset + size <= elf.Length
            ? elf.Slice((int)offset, (int)size)
            : ReadOnlySpan<byte>.Empty;
    }

    /// <summary>
    /// dladdr fills in all four pointers, so their number and order must match the C struct.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    /// <summary>
    /// Returns 0 on failure, unlike many libc calls.
    /// </summary>
    [LibraryImport("libc")]
    private static partial int dladdr(nint address, out DlInfo info);
}
