/*
 * Loads the whole library into memory, walks its section headers and, for each symbol table,
 * compares the entries' names with the wanted ones. Names are resolved through the string table
 * that the section links to. A file without the 64-bit ELF header gives an empty result.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tessix.Engine.Raylib;

/// <summary>
/// The addresses of named functions in an ELF64 shared library's full symbol table (.symtab), which also lists the
/// functions the library does not export.
/// </summary>
internal static class ElfSymbols
{
    private const uint SymbolTableType = 2;
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;

    /// <summary>Each wanted name's value (its address relative to the load base); names not found are left out.</summary>
    public static Dictionary<string, ulong> Find(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var file = File.ReadAllBytes(path);
        if (file.Length < 64 || file[0] != 0x7f || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2)
            return found;
        // An offset too large for an int throws here instead of wrapping to a wrong position.
        var sectionTable = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(0x28)));
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(0x3C));
        var wanted = new HashSet<string>(names);
        for (var i = 0; i < sectionCount; i++)
        {
            var header = file.AsSpan(sectionTable + i * SectionHeaderSize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableType)
                continue;
            var symbols = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]));
            var size = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            // The link is the index of the string table's section header: with headers at 1000 and
            // link 5, its file offset is read at 1000 + 5 * 64 + 24 = 1344.
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var strings = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(sectionTable + link * SectionHeaderSize + 0x18)));
            // Takes whole entries only: a size of 60 yields two.
            for (var at = symbols; at + SymbolSize <= symbols + size; at += SymbolSize)
            {
                var nameStart = strings + (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at));
                var nameEnd = Array.IndexOf(file, (byte)0, nameStart);
                // A name without its terminating zero ends this table's walk; later sections are
                // still searched.
                if (nameEnd < 0)
                    break;
                var name = Encoding.ASCII.GetString(file, nameStart, nameEnd - nameStart);
                // The first entry of a name wins; its value lies 8 bytes in, after the name offset
                // and flags.
                if (wanted.Contains(name) && !found.ContainsKey(name))
                    found[name] = BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(at + 8));
            }
        }
        return found;
    }
}
