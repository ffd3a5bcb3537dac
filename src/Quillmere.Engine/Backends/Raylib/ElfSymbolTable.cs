using System.Buffers.Binary;
using System.Text;

namespace Quillmere.Engine;

/// <summary>
/// Reads the values of named symbols from the full symbol table (.symtab) of a 64-bit little-endian ELF shared
/// object: the offsets from its load address of functions it does not export.
/// </summary>
public static class ElfSymbolTable
{
    private const uint SymbolTableSection = 2;

    /// <summary>The value of each of <paramref name="names"/> found in the file at <paramref name="path"/>.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var elf = File.ReadAllBytes(path);
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return found;
        var sectionTable = (int)U64(elf, 0x28);
        var sectionSize = U16(elf, 0x3a);
        var sectionCount = U16(elf, 0x3c);
        for (var i = 0; i < sectionCount; i++)
        {
            var header = sectionTable + i * sectionSize;
            if (U32(elf, header + 4) != SymbolTableSection) continue;
            var strings = sectionTable + (int)U32(elf, header + 40) * sectionSize;
            var stringsStart = (int)U64(elf, strings + 24);
            var symbolsStart = (int)U64(elf, header + 24);
            var symbolsEnd = symbolsStart + (int)U64(elf, header + 32);
            var entrySize = (int)U64(elf, header + 56);
            for (var s = symbolsStart; s + entrySize <= symbolsEnd; s += entrySize)
            {
                var name = Name(elf, stringsStart + (int)U32(elf, s));
                if (names.Contains(name)) found[name] = U64(elf, s + 8);
            }
        }
        return found;
    }

    private static string Name(byte[] elf, int start)
    {
        var end = Array.IndexOf(elf, (byte)0, start);
        return Encoding.ASCII.GetString(elf, start, (end < 0 ? elf.Length : end) - start);
    }

    private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));

    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));

    private static ulong U64(byte[] b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(at));
}
