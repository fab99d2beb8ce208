using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Quarterturn.Backend;

/// <summary>
/// GLFW's own functions inside the raylib library. The library links GLFW in without exporting
/// it but keeps its symbol table, so a function's address is its offset there plus the place the
/// library was loaded at (known from an exported raylib function). Checked once before any use:
/// the exported function must sit at its own offset, and GLFW's clock must tell raylib's time.
/// When anything does not fit (another build, a stripped library, another system) nothing is
/// found and callers keep their fallback.
/// </summary>
internal static unsafe partial class GlfwNative
{
    private static readonly object Gate = new();
    private static Dictionary<string, nint>? _functions;

    /// <summary>Why the functions cannot be used, or null once they can (asked after the window opened).</summary>
    public static string? Problem { get; private set; } = "not looked up yet";

    /// <summary>Blocks until at least one window event was handled or <paramref name="seconds"/> passed.</summary>
    public static delegate* unmanaged[Cdecl]<double, void> WaitEventsTimeout { get; private set; }

    /// <summary>Wakes a wait from any thread.</summary>
    public static delegate* unmanaged[Cdecl]<void> PostEmptyEvent { get; private set; }

    /// <summary>The GLFW window whose context is current on this thread (the game's window).</summary>
    public static delegate* unmanaged[Cdecl]<nint> GetCurrentContext { get; private set; }

    /// <summary>
    /// Looks the functions up once (on the window's thread, after the window opened); true when
    /// they can be used. Other GLFW functions can be asked for by name with <see cref="Find"/>.
    /// </summary>
    public static bool Load()
    {
        lock (Gate)
        {
            if (_functions != null)
                return Problem == null;
            _functions = new Dictionary<string, nint>();
            Problem = LoadFunctions(_functions);
            if (Problem != null)
                return false;
            WaitEventsTimeout = (delegate* unmanaged[Cdecl]<double, void>)_functions["glfwWaitEventsTimeout"];
            PostEmptyEvent = (delegate* unmanaged[Cdecl]<void>)_functions["glfwPostEmptyEvent"];
            GetCurrentContext = (delegate* unmanaged[Cdecl]<nint>)_functions["glfwGetCurrentContext"];
            return true;
        }
    }

    /// <summary>The address of a GLFW function of the library's (0 when unknown or not loaded).</summary>
    public static nint Find(string name)
    {
        lock (Gate)
            return Problem == null && _functions!.TryGetValue(name, out var f) ? f : 0;
    }

    // Every glfw function of the symbol table is kept; these must be among them.
    private static readonly string[] Needed =
    {
        "glfwWaitEventsTimeout",
        "glfwPostEmptyEvent",
        "glfwGetCurrentContext",
    };

    private static string? LoadFunctions(Dictionary<string, nint> functions)
    {
        if (!OperatingSystem.IsLinux() || !BitConverter.IsLittleEndian || IntPtr.Size != 8)
            return "only the 64-bit Linux library is read";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library))
            return "the raylib library is not loaded";
        var anchor = NativeLibrary.GetExport(library, "GetTime");
        if (DlAddr(anchor, out var info) == 0 || info.FileName == 0)
            return "the raylib library's file is unknown";
        var path = Marshal.PtrToStringUTF8(info.FileName)!;
        byte[] elf;
        try
        {
            elf = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path}: {e.Message}";
        }
        var symbols = ReadSymbols(elf);
        if (symbols == null)
            return $"{path} has no symbol table";
        if (!symbols.TryGetValue("GetTime", out var getTime))
            return $"{path} does not name GetTime";
        var bias = anchor - (nint)getTime;
        if (bias != info.Base)
            return $"{path} is not loaded where its symbols say";
        foreach (var (name, offset) in symbols)
            if (name.StartsWith("glfw", StringComparison.Ordinal))
                functions[name] = bias + (nint)offset;
        foreach (var name in Needed)
            if (!functions.ContainsKey(name))
                return $"{path} does not name {name}";
        if (!functions.TryGetValue("glfwGetTime", out var glfwGetTime))
            return $"{path} does not name glfwGetTime";
        var theirs = ((delegate* unmanaged[Cdecl]<double>)glfwGetTime)();
        if (Math.Abs(theirs - Raylib_cs.Raylib.GetTime()) > 0.5)
            return "GLFW's clock does not tell raylib's time";
        return null;
    }

    // The defined functions of the ELF64 symbol tables (.symtab and .dynsym): name to offset.
    private static Dictionary<string, ulong>? ReadSymbols(byte[] elf)
    {
        var span = elf.AsSpan();
        if (span.Length < 64 || !span[..4].SequenceEqual("\u007fELF"u8) || span[4] != 2 || span[5] != 1)
            return null;
        var sectionTable = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]),
            count = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (entrySize < 64 || sectionTable <= 0 || sectionTable + (long)entrySize * count > span.Length)
            return null;
        var result = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var header = span.Slice((int)sectionTable + i * entrySize, 64);
            var type = BinaryPrimitives.ReadUInt32LittleEndian(header[4..]);
            if (type is not (2 or 11)) // SHT_SYMTAB, SHT_DYNSYM
                continue;
            var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            if (link >= count || offset < 0 || offset + size > span.Length)
                continue;
            var strings = span.Slice((int)sectionTable + link * entrySize, 64);
            var stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsAt < 0 || stringsAt + stringsSize > span.Length)
                continue;
            var names = span.Slice((int)stringsAt, (int)stringsSize);
            for (var at = offset; at + 24 <= offset + size; at += 24)
            {
                var sym = span.Slice((int)at, 24);
                var info = sym[4];
                var section = BinaryPrimitives.ReadUInt16LittleEndian(sym[6..]);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if ((info & 0xF) != 2 || section == 0 || value == 0) // STT_FUNC, defined
                    continue;
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt >= names.Length)
                    continue;
                var end = names[nameAt..].IndexOf((byte)0);
                if (end <= 0)
                    continue;
                result.TryAdd(Encoding.UTF8.GetString(names.Slice(nameAt, end)), value);
            }
        }
        return result.Count == 0 ? null : result;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [LibraryImport("libc", EntryPoint = "dladdr")]
    private static partial int DlAddr(nint address, out DlInfo info);
}
