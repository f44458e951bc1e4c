using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Kesto.Desktop;

/// <summary>
/// Finds functions that a loaded ELF library holds but does not export, by the symbol table in its file.
/// Raylib links GLFW in without exporting it, yet only GLFW's callbacks see every press and release.
/// </summary>
internal static class LocalFunctions
{
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;
    private const uint SymbolTableSection = 2;
    private const byte FunctionSymbol = 2;

    /// <summary>
    /// The addresses of <paramref name="names"/> in the library that exports <paramref name="exported"/> at
    /// <paramref name="exportedAddress"/>, or null when its file can't be read, has no symbol table or is not the loaded one.
    /// </summary>
    public static Dictionary<string, nint>? Find(string exported, nint exportedAddress, params string[] names)
    {
        if (!OperatingSystem.IsLinux() || dladdr(exportedAddress, out var info) == 0 || info.FileName == 0) return null;
        var path = Marshal.PtrToStringUTF8(info.FileName);
        if (path is null) return null;
        Dictionary<string, long>? offsets;
        try
        {
            offsets = Offsets(path, [exported, .. names]);
        }
        catch (IOException)
        {
            return null;
        }
        if (offsets is null || info.Base + offsets[exported] != exportedAddress) return null;
        return names.ToDictionary(n => n, n => (nint)(info.Base + offsets[n]));
    }

    /// <summary>Each name's function offset from the library's load address, or null unless all are found.</summary>
    private static Dictionary<string, long>? Offsets(string path, string[] names)
    {
        using var file = File.OpenHandle(path);
        var header = Read(file, 0, 64);
        if (!header.AsSpan(0, 4).SequenceEqual("\u007fELF"u8) || header[4] != 2 || header[5] != 1) return null;
        var sectionsAt = BinaryPrimitives.ReadInt64LittleEndian(header.AsSpan(0x28));
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
        var sections = Read(file, sectionsAt, sectionCount * SectionHeaderSize);
        for (var i = 0; i < sectionCount; i++)
        {
            var section = sections.AsSpan(i * SectionHeaderSize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableSection) continue;
            var strings = sections.AsSpan((int)BinaryPrimitives.ReadUInt32LittleEndian(section[40..]) * SectionHeaderSize, SectionHeaderSize);
            return Match(
                Read(file, BinaryPrimitives.ReadInt64LittleEndian(section[24..]), (int)BinaryPrimitives.ReadInt64LittleEndian(section[32..])),
                Read(file, BinaryPrimitives.ReadInt64LittleEndian(strings[24..]), (int)BinaryPrimitives.ReadInt64LittleEndian(strings[32..])),
                names);
        }
        return null;
    }

    private static Dictionary<string, long>? Match(byte[] symbols, byte[] strings, string[] names)
    {
        var wanted = names.Select(n => (Bytes: Encoding.UTF8.GetBytes(n), Name: n)).ToArray();
        var found = new Dictionary<string, long>();
        for (var at = 0; at + SymbolSize <= symbols.Length && found.Count < wanted.Length; at += SymbolSize)
        {
            var symbol = symbols.AsSpan(at, SymbolSize);
            var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            if ((symbol[4] & 0xF) != FunctionSymbol || nameAt >= strings.Length) continue;
            var name = strings.AsSpan(nameAt);
            name = name[..Math.Max(0, name.IndexOf((byte)0))];
            foreach (var (bytes, match) in wanted)
                if (name.SequenceEqual(bytes)) found.TryAdd(match, BinaryPrimitives.ReadInt64LittleEndian(symbol[8..]));
        }
        return found.Count == wanted.Length ? found : null;
    }

    private static byte[] Read(Microsoft.Win32.SafeHandles.SafeFileHandle file, long offset, int length)
    {
        var bytes = new byte[length];
        if (RandomAccess.Read(file, bytes, offset) != length) throw new EndOfStreamException("The library's file ends early.");
        return bytes;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(nint address, out LoadedObject info);

    [StructLayout(LayoutKind.Sequential)]
    private struct LoadedObject
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}
