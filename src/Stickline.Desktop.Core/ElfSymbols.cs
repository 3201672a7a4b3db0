using System.Buffers.Binary;
using System.Text;

namespace Stickline.Desktop;

/// <summary>
/// Where named functions sit in a 64-bit little-endian ELF shared library, from its full symbol table (the
/// one kept in a library that is not stripped, local functions included). Offsets are from the library's
/// load address.
/// </summary>
public static class ElfSymbols
{
    // Larger symbol tables than this are not read: a library of ours has a few hundred kilobytes of them.
    private const long MostTableBytes = 64L << 20;
    private const int SymbolTable = 2;
    private const int FunctionSymbol = 2;
    private const int SymbolSize = 24;
    private const int SectionHeaderSize = 64;

    /// <summary>
    /// Each of <paramref name="names"/> found as a defined function, with its offset; null when the file is no
    /// such library or has no full symbol table. Names not found are left out.
    /// </summary>
    public static Dictionary<string, ulong>? FindFunctions(Stream file, IReadOnlyCollection<string> names)
    {
        try
        {
            var header = Read(file, 0, 64);
            if (header is null || header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F'
                || header[4] != 2 || header[5] != 1)
                return null;
            var sectionsAt = BinaryPrimitives.ReadInt64LittleEndian(header.AsSpan(0x28));
            var entrySize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A));
            var count = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
            if (entrySize != SectionHeaderSize || count == 0 || sectionsAt <= 0)
                return null;
            var sections = Read(file, sectionsAt, count * SectionHeaderSize);
            if (sections is null)
                return null;
            for (var i = 0; i < count; i++)
            {
                var section = sections.AsSpan(i * SectionHeaderSize, SectionHeaderSize);
                if (BinaryPrimitives.ReadInt32LittleEndian(section[4..]) != SymbolTable)
                    continue;
                var link = BinaryPrimitives.ReadInt32LittleEndian(section[40..]);
                if (link <= 0 || link >= count)
                    return null;
                var strings = sections.AsSpan(link * SectionHeaderSize, SectionHeaderSize);
                var table = ReadSection(file, section);
                var text = ReadSection(file, strings);
                if (table is null || text is null)
                    return null;
                return Match(table, text, names);
            }
            return null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static Dictionary<string, ulong> Match(byte[] table, byte[] text, IReadOnlyCollection<string> names)
    {
        var wanted = names.ToDictionary(n => n, n => Encoding.ASCII.GetBytes(n));
        var found = new Dictionary<string, ulong>();
        for (var at = 0; at + SymbolSize <= table.Length; at += SymbolSize)
        {
            var symbol = table.AsSpan(at, SymbolSize);
            var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            // A function defined here (section index 0 is an undefined one, imported).
            if ((symbol[4] & 0xF) != FunctionSymbol || BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]) == 0 || value == 0 || nameAt >= text.Length)
                continue;
            var rest = text.AsSpan((int)nameAt);
            var end = rest.IndexOf((byte)0);
            var name = end < 0 ? rest : rest[..end];
            foreach (var (key, bytes) in wanted)
                if (name.SequenceEqual(bytes) && !found.ContainsKey(key))
                    found[key] = value;
        }
        return found;
    }

    private static byte[]? ReadSection(Stream file, ReadOnlySpan<byte> section)
    {
        var offset = BinaryPrimitives.ReadInt64LittleEndian(section[24..]);
        var size = BinaryPrimitives.ReadInt64LittleEndian(section[32..]);
        if (offset <= 0 || size <= 0 || size > MostTableBytes)
            return null;
        return Read(file, offset, (int)size);
    }

    private static byte[]? Read(Stream file, long offset, int length)
    {
        if (offset < 0 || offset + length > file.Length)
            return null;
        var bytes = new byte[length];
        file.Position = offset;
        file.ReadExactly(bytes);
        return bytes;
    }
}
