using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Kesto.Desktop;

/// <summary>
/// Finds functions that a loaded ELF library holds but does not export, by the symbol table in its file.
/// Raylib links GLFW in without exporting it, yet only GLFW's callbacks see every press, move and release.
/// The dynamic loader never reads that table, so a library whose table is odd still loads: every value read
/// from it is checked against the file before use.
/// </summary>
internal static unsafe class LocalFunctions
{
    private const int HeaderSize = 64;
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;
    private const uint SymbolTableSection = 2;
    private const byte FunctionSymbol = 2;
    private const ushort UndefinedSection = 0;

    /// <summary>
    /// The addresses of <paramref name="names"/> in the library that exports <paramref name="exported"/> at
    /// <paramref name="exportedAddress"/>, or null when its file can't be read, has no symbol table that defines
    /// them all or is not the loaded one.
    /// </summary>
    public static Dictionary<string, nint>? Find(string exported, nint exportedAddress, params string[] names)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var dladdr = Dladdr();
        LoadedObject info;
        if (dladdr == null || dladdr(exportedAddress, &info) == 0 || info.FileName == 0) return null;
        var path = Marshal.PtrToStringUTF8(info.FileName);
        if (path is null) return null;
        Dictionary<string, long>? offsets;
        try
        {
            offsets = Offsets(path, [exported, .. names]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var loadedAt = info.Base;
        if (offsets is null || loadedAt + offsets[exported] != exportedAddress) return null;
        return names.ToDictionary(n => n, n => (nint)(loadedAt + offsets[n]));
    }

    /// <summary>
    /// Each name's function offset from the library's load address, or null unless the file is a 64-bit
    /// little-endian ELF whose symbol table defines them all within the file.
    /// </summary>
    internal static Dictionary<string, long>? Offsets(string path, string[] names)
    {
        using var file = File.OpenHandle(path);
        var length = RandomAccess.GetLength(file);
        var header = Read(file, length, 0, HeaderSize);
        if (header is null || !header.AsSpan(0, 4).SequenceEqual("\u007fELF"u8) || header[4] != 2 || header[5] != 1
            || BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A)) != SectionHeaderSize)
        {
            return null;
        }
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
        var sections = Read(file, length, BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28)), checked((ulong)sectionCount * SectionHeaderSize));
        if (sections is null) return null;
        for (var i = 0; i < sectionCount; i++)
        {
            var section = sections.AsSpan(i * SectionHeaderSize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableSection) continue;
            var link = BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
            if (link >= sectionCount) return null;
            var strings = sections.AsSpan(checked((int)link * SectionHeaderSize), SectionHeaderSize);
            var symbolBytes = Read(file, length, BinaryPrimitives.ReadUInt64LittleEndian(section[24..]), BinaryPrimitives.ReadUInt64LittleEndian(section[32..]));
            var stringBytes = Read(file, length, BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]), BinaryPrimitives.ReadUInt64LittleEndian(strings[32..]));
            return symbolBytes is null || stringBytes is null ? null : Match(symbolBytes, stringBytes, names);
        }
        return null;
    }

    /// <summary>The defined functions of <paramref name="names"/>, or null unless all are there.</summary>
    private static Dictionary<string, long>? Match(byte[] symbols, byte[] strings, string[] names)
    {
        var wanted = names.Select(n => (Bytes: Encoding.UTF8.GetBytes(n), Name: n)).ToArray();
        var found = new Dictionary<string, long>();
        for (var at = 0; at + SymbolSize <= symbols.Length && found.Count < wanted.Length; at += SymbolSize)
        {
            var symbol = symbols.AsSpan(at, SymbolSize);
            var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            var value = BinaryPrimitives.ReadInt64LittleEndian(symbol[8..]);
            // A listed but undefined function (a GLFW linked as a shared library) has no address in this one.
            if ((symbol[4] & 0xF) != FunctionSymbol || BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]) == UndefinedSection
                || value == 0 || nameAt >= (uint)strings.Length)
            {
                continue;
            }
            var name = strings.AsSpan((int)nameAt);
            name = name[..Math.Max(0, name.IndexOf((byte)0))];
            foreach (var (bytes, match) in wanted)
                if (name.SequenceEqual(bytes)) found.TryAdd(match, value);
        }
        return found.Count == wanted.Length ? found : null;
    }

    /// <summary>The <paramref name="size"/> bytes at <paramref name="offset"/>, or null unless they all lie within the file.</summary>
    private static byte[]? Read(SafeFileHandle file, long fileLength, ulong offset, ulong size)
    {
        var length = (ulong)fileLength;
        if (offset > length || size > length - offset || size > (ulong)Array.MaxLength) return null;
        var bytes = new byte[size];
        return RandomAccess.Read(file, bytes, (long)offset) == bytes.Length ? bytes : null;
    }

    /// <summary>libc's dladdr; glibc before 2.34 has it only in libdl.</summary>
    private static delegate* unmanaged[Cdecl]<nint, LoadedObject*, int> Dladdr()
    {
        foreach (var library in (ReadOnlySpan<string>)["libc.so.6", "libdl.so.2"])
        {
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "dladdr", out var dladdr))
                return (delegate* unmanaged[Cdecl]<nint, LoadedObject*, int>)dladdr;
        }
        return null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct LoadedObject
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}
