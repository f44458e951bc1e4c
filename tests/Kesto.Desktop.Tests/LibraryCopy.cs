using System.Buffers.Binary;
using System.Text;

namespace Kesto.Desktop.Tests;

/// <summary>
/// The bytes of the raylib library the window loads, to change field by field: its ELF header, the symbol
/// table's and string table's section headers and the symbol table's entries.
/// </summary>
internal sealed class LibraryCopy
{
    public const int LinkField = 40;
    public const int OffsetField = 24;
    public const int SizeField = 32;
    public const int SectionIndexField = 6;
    public const int SectionHeadersField = 0x28;
    public const int ValueField = 8;

    /// <summary>Where the native library resolver finds raylib beside this assembly.</summary>
    public static string Shipped => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    public byte[] Bytes { get; set; } = File.ReadAllBytes(Shipped);

    public int SectionCount => BinaryPrimitives.ReadUInt16LittleEndian(Bytes.AsSpan(0x3C));

    /// <summary>Where the section header of the (non-dynamic) symbol table starts.</summary>
    public int SymbolTable => Enumerable.Range(0, SectionCount).Select(SectionHeader)
        .First(at => BinaryPrimitives.ReadUInt32LittleEndian(Bytes.AsSpan(at + 4)) == 2);

    /// <summary>Where the section header of the symbol table's string table starts.</summary>
    public int StringTable => SectionHeader((int)BinaryPrimitives.ReadUInt32LittleEndian(Bytes.AsSpan(SymbolTable + LinkField)));

    /// <summary>Where the symbol table's entry for <paramref name="name"/> starts.</summary>
    public int Symbol(string name)
    {
        var symbols = (int)Read64(SymbolTable + OffsetField);
        var count = (int)Read64(SymbolTable + SizeField) / 24;
        var strings = (int)Read64(StringTable + OffsetField);
        var wanted = Encoding.UTF8.GetBytes(name + "\0");
        for (var i = 0; i < count; i++)
        {
            var at = symbols + i * 24;
            var nameAt = strings + (int)BinaryPrimitives.ReadUInt32LittleEndian(Bytes.AsSpan(at));
            if (Bytes.AsSpan(nameAt).StartsWith(wanted)) return at;
        }
        throw new InvalidOperationException($"{name} is not in the library's symbol table.");
    }

    public void Write16(int at, ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Bytes.AsSpan(at), value);

    public void Write32(int at, uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Bytes.AsSpan(at), value);

    public void Write64(int at, ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Bytes.AsSpan(at), value);

    private int SectionHeader(int index) => (int)Read64(SectionHeadersField) + index * 64;

    private ulong Read64(int at) => BinaryPrimitives.ReadUInt64LittleEndian(Bytes.AsSpan(at));
}
