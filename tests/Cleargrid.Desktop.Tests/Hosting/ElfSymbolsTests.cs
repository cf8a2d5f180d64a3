/*
 * Checks that ElfSymbols.FindFunctions finds functions by name in the shipped Linux library and
 * answers zeros, without throwing, for files it cannot use. The damage theory reads the real
 * library, spoils a copy through Damage, writes it to a temporary folder and looks up the same
 * names. Damage edits fields of the 64-bit little-endian ELF layout directly, with
 * ForEachSymbolTable picking out the sections to change. Dispose removes the folder.
 */
using System.Buffers.Binary;
using Cleargrid.Desktop.Hosting;

namespace Cleargrid.Desktop.Tests.Hosting;

public sealed class ElfSymbolsTests : IDisposable
{
    private static readonly string[] s_names = ["InitWindow", "glfwSetMouseButtonCallback"];

    private readonly string _folder = Directory.CreateTempSubdirectory("cleargrid-elf-").FullName;

    private static string ShippedLibrary => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    public static TheoryData<string> Damages => ["empty", "text", "header only", "32-bit", "sections past the end", "cut in half", "no symbol table", "names past their table"];

    [Fact]
    public void The_shipped_window_library_names_an_exported_and_a_hidden_function_and_the_window_layers_functions_are_found_in_memory()
    {
        var found = ElfSymbols.FindFunctions(ShippedLibrary, s_names);

        Assert.Equal(s_names.Length, found.Length);
        Assert.All(found, offset => Assert.NotEqual(0UL, offset));
        Assert.NotEqual(found[0], found[1]);
        // Results keep the order of the names asked for, and an unknown name gives 0 in its own
        // place without spoiling the others.
        Assert.Equal([found[1], 0UL], ElfSymbols.FindFunctions(ShippedLibrary, ["glfwSetMouseButtonCallback", "noSuchFunction"]));
        var layer = WindowLayer.Find();
        Assert.All([layer.SetButtonHandler, layer.Start, layer.LastError], address => Assert.NotEqual(0, address));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_file_gives_no_function_and_no_exception(string damage)
    {
        var path = Path.Combine(_folder, "lib.so");
        File.WriteAllBytes(path, Damage(File.ReadAllBytes(ShippedLibrary), damage));

        Assert.Equal([0UL, 0UL], ElfSymbols.FindFunctions(path, s_names));
    }

    [Fact]
    public void A_missing_file_or_a_folder_gives_no_function()
    {
        Assert.Equal([0UL, 0UL], ElfSymbols.FindFunctions(Path.Combine(_folder, "absent.so"), s_names));
        Assert.Equal([0UL, 0UL], ElfSymbols.FindFunctions(_folder, s_names));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Some cases change the array in place, so the caller must pass bytes it no longer needs. 0x28
    /// holds the file offset of the section headers and 0x3C their number.
    /// </summary>
    private static byte[] Damage(byte[] library, string damage)
    {
        var sections = (int)BinaryPrimitives.ReadInt64LittleEndian(library.AsSpan(0x28));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(library.AsSpan(0x3C));
        switch (damage)
        {
            case "empty":
                return [];
            case "text":
                return "not a library\n"u8.ToArray();
            case "header only":
                return library[..64];
            case "32-bit":
                library[4] = 1;
                return library;
            case "sections past the end":
                // Ten bytes are left after the new offset, too few for even one 64-byte section
                // header.
                BinaryPrimitives.WriteInt64LittleEndian(library.AsSpan(0x28), library.Length - 10);
                return library;
            case "cut in half":
                return library[..(library.Length / 2)];
            case "no symbol table":
                // As a stripped library: no section is a symbol table any more.
                ForEachSymbolTable(library, sections, count, table => BinaryPrimitives.WriteUInt32LittleEndian(table[4..], 0));
                return library;
            case "names past their table":
                ForEachSymbolTable(library, sections, count, table =>
                {
                    var symbols = (int)BinaryPrimitives.ReadUInt64LittleEndian(table[24..]);
                    var size = (int)BinaryPrimitives.ReadUInt64LittleEndian(table[32..]);
                    // A symbol entry is 24 bytes and starts with its 32-bit name offset.
                    for (var at = symbols; at < symbols + size; at += 24)
                    {
                        // The offset 4294967292 lies just below the 32-bit limit, so a reader
                        // adding more than 3 to it in 32 bits would wrap round to a small,
                        // plausible one.
                        BinaryPrimitives.WriteUInt32LittleEndian(library.AsSpan(at), uint.MaxValue - 3);
                    }
                });
                return library;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }

    /// <summary>
    /// The span lies over the library's own bytes, so what a change writes lands in the array.
    /// </summary>
    private delegate void SectionChange(Span<byte> section);

    private static void ForEachSymbolTable(byte[] library, int sections, int count, SectionChange change)
    {
        for (var i = 0; i < count; i++)
        {
            var section = library.AsSpan(sections + (i * 64), 64);
            // Type 2 marks the full symbol table; sections of other types, the dynamic symbols
            // among them, stay as they are.
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) == 2)
            {
                change(section);
            }
        }
    }
}
