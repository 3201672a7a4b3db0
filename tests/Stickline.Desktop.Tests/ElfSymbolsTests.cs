/*
 * Builds tiny ELF libraries in memory and asks ElfSymbols for the addresses of named functions.
 * Library lays out a header, a symbol table, the names and three section headers, in that order.
 * One test checks which symbols count as the library's own functions; the other damages a good
 * image in one place, or swaps it for other bytes, and expects null. The damage offsets count back
 * from the end of the file, so they depend on the section headers coming last.
 */
using System.Buffers.Binary;
using System.Text;
using Stickline.Desktop;

namespace Stickline.Desktop.Tests;

public class ElfSymbolsTests
{
    private const byte Function = 2;            // bound locally: not exported
    /// <summary>
    /// The high four bits are the binding and the low four the type: 0x12 is global and a function,
    /// 0x11 global and a data object.
    /// </summary>
    private const byte ExportedFunction = 0x12;
    private const byte DataObject = 0x11;

    /// <summary>A small 64-bit little-endian library: a null section, a symbol table and its names.</summary>
    private static byte[] Library(params (string name, byte type, ushort section, ulong value)[] symbols)
    {
        var names = new MemoryStream();
        // Offset 0 must hold the empty name, so the first real name starts at 1.
        names.WriteByte(0);
        // A symbol entry takes 24 bytes. Entry 0 stays zero, as the format reserves it, so one
        // symbol needs 48 bytes.
        var table = new byte[24 * (symbols.Length + 1)];
        for (var i = 0; i < symbols.Length; i++)
        {
            var entry = table.AsSpan(24 * (i + 1), 24);
            // The name's offset is read before the name is written. InitWindow gets 1 and, being
            // 10 letters and a zero byte, puts the next name at 12.
            BinaryPrimitives.WriteUInt32LittleEndian(entry, (uint)names.Length);
            names.Write(Encoding.ASCII.GetBytes(symbols[i].name + "\0"));
            entry[4] = symbols[i].type;
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], symbols[i].section);
            BinaryPrimitives.WriteUInt64LittleEndian(entry[8..], symbols[i].value);
        }
        var text = names.ToArray();
        // The ELF header fills the first 64 bytes. With InitWindow alone the table is at 64, the
        // names at 112, the section headers at 124, and the file is 316 bytes long.
        var tableAt = 64;
        var textAt = tableAt + table.Length;
        var sectionsAt = textAt + text.Length;
        var file = new byte[sectionsAt + 3 * 64];
        "\u007FELF"u8.CopyTo(file);
        // Class 2 means 64-bit and data encoding 1 little-endian; the "32-bit" case changes the
        // first of them.
        file[4] = 2;
        file[5] = 1;
        // The header fields for the section headers: where they start, the size of one (64) and
        // how many there are (3).
        BinaryPrimitives.WriteInt64LittleEndian(file.AsSpan(0x28), sectionsAt);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(0x3A), 64);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(0x3C), 3);
        table.CopyTo(file, tableAt);
        text.CopyTo(file, textAt);
        // Section 0 stays zero. Section 1 has type 2, a symbol table, and its link field at 40
        // names section 2 as the place of its names.
        var symtab = file.AsSpan(sectionsAt + 64, 64);
        BinaryPrimitives.WriteInt32LittleEndian(symtab[4..], 2);
        BinaryPrimitives.WriteInt64LittleEndian(symtab[24..], tableAt);
        BinaryPrimitives.WriteInt64LittleEndian(symtab[32..], table.Length);
        BinaryPrimitives.WriteInt32LittleEndian(symtab[40..], 2);
        var strtab = file.AsSpan(sectionsAt + 128, 64);
        BinaryPrimitives.WriteInt32LittleEndian(strtab[4..], 3);
        BinaryPrimitives.WriteInt64LittleEndian(strtab[24..], textAt);
        BinaryPrimitives.WriteInt64LittleEndian(strtab[32..], text.Length);
        return file;
    }

    [Fact]
    public void Finds_the_library_s_own_functions_local_ones_included_and_nothing_else()
    {
        var file = Library(
            ("InitWindow", ExportedFunction, 12, 0xD1000),
            ("glfwSetMouseButtonCallback", Function, 12, 0x19AEB0),
            ("glfwSetMouseButtonCallbackExtra", Function, 12, 0x5000),              // a longer name is another
            ("glfwSetKeyCallback", Function, 0, 0),                                 // imported: not here
            ("glfwWindowTable", DataObject, 20, 0x225000));                         // data, not a function
        // Names that are not found are absent from the result, not mapped to 0. A search by prefix
        // could give the mouse callback 0x5000, the address of the longer name.
        var found = ElfSymbols.FindFunctions(new MemoryStream(file), ["InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwWindowTable", "Missing"]);
        Assert.NotNull(found);
        Assert.Equal(new Dictionary<string, ulong> { ["InitWindow"] = 0xD1000, ["glfwSetMouseButtonCallback"] = 0x19AEB0 }, found);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("not an ELF file")]
    [InlineData("32-bit")]
    [InlineData("cut short")]
    [InlineData("no symbol table")]
    [InlineData("table past the end")]
    public void A_file_that_is_no_such_library_gives_nothing_and_throws_nothing(string damage)
    {
        var file = Library(("InitWindow", Function, 12, 0xD1000));
        // The last 128 bytes are the symbol table's header and the names' header. At +4 is the
        // type, where 1 leaves no symbol table; at +32 is the size, where 1L << 40 runs far past
        // the end. Dropping 10 bytes cuts into the last header.
        file = damage switch
        {
            "empty" => [],
            "not an ELF file" => Encoding.ASCII.GetBytes("#!/bin/sh\necho not a library, whatever its name\n" + new string(' ', 200)),
            "32-bit" => Patch(file, 4, 1),
            "cut short" => file[..(file.Length - 10)],
            "no symbol table" => Patch(file, file.Length - 128 + 4, 1),
            "table past the end" => PatchLong(file, file.Length - 128 + 32, 1L << 40),
            _ => throw new ArgumentException(damage),
        };
        Assert.Null(ElfSymbols.FindFunctions(new MemoryStream(file), ["InitWindow"]));
    }

    /// <summary>
    /// Changes the array in place and returns it only so that it fits in the switch; each case
    /// builds its own file.
    /// </summary>
    private static byte[] Patch(byte[] file, int at, byte value)
    {
        file[at] = value;
        return file;
    }

    private static byte[] PatchLong(byte[] file, int at, long value)
    {
        BinaryPrimitives.WriteInt64LittleEndian(file.AsSpan(at), value);
        return file;
    }
}
