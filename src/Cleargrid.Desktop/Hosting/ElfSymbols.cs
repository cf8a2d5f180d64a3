using System.Buffers.Binary;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Cleargrid.Desktop.Hosting;

/// <summary>
/// Reads the functions a 64-bit little-endian ELF shared library (Linux) lists in its symbol table, including those
/// it does not export. Whatever the file holds, the answer is an offset or nothing: never an exception.
/// </summary>
internal static class ElfSymbols
{
    private const int HeaderSize = 64;
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;
    private const uint SymbolTableType = 2;
    private const int FunctionType = 2;

    // Larger tables than any library of ours has mean a damaged file, not one to read into memory.
    private const long MaxTableBytes = 64L << 20;

    // What may lie between the symbol table and its names for one read to take both.
    private const long MaxGapBytes = 1L << 20;

    /// <summary>
    /// The offsets, from the library's load address, of the functions <paramref name="names"/> as <paramref name="path"/>
    /// lists them, in the same order: 0 for a name it does not list, and all 0 when the file is not such a library or
    /// has no symbol table (stripped).
    /// </summary>
    public static ulong[] FindFunctions(string path, string[] names)
    {
        // Plain arrays and loops only: this runs before the window opens, and the ahead-of-time build leaves the
        // framework's generic collections and queries to the JIT, which costs more here than the reading itself.
        ArgumentNullException.ThrowIfNull(names);
        var found = new ulong[names.Length];
        try
        {
            using var file = File.OpenHandle(path);
            var length = RandomAccess.GetLength(file);
            var header = Read(file, length, 0, HeaderSize);
            if (header is null || !IsElf64LittleEndian(header)
                || BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A)) != SectionHeaderSize)
            {
                return found;
            }

            var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
            var sections = Read(file, length, BinaryPrimitives.ReadInt64LittleEndian(header.AsSpan(0x28)), (long)sectionCount * SectionHeaderSize);
            var tableIndex = sections is null ? -1 : SymbolTableIndex(sections, sectionCount);
            if (sections is null || tableIndex < 0)
            {
                return found;
            }

            var table = sections.AsSpan(tableIndex * SectionHeaderSize, SectionHeaderSize);
            var stringsIndex = BinaryPrimitives.ReadUInt32LittleEndian(table[40..]);
            if (stringsIndex >= sectionCount)
            {
                return found;
            }

            var stringsSection = sections.AsSpan((int)stringsIndex * SectionHeaderSize, SectionHeaderSize);
            long symbolsAt = Offset(table), symbolsSize = Size(table);
            long stringsAt = Offset(stringsSection), stringsSize = Size(stringsSection);
            if (!Inside(length, symbolsAt, symbolsSize) || !Inside(length, stringsAt, stringsSize))
            {
                return found;
            }

            // The two tables lie next to each other in the libraries we know: one read takes both.
            var from = Math.Min(symbolsAt, stringsAt);
            var to = Math.Max(symbolsAt + symbolsSize, stringsAt + stringsSize);
            if (to - from <= symbolsSize + stringsSize + MaxGapBytes && Read(file, length, from, to - from) is { } both)
            {
                Collect(both.AsSpan((int)(symbolsAt - from), (int)symbolsSize), both.AsSpan((int)(stringsAt - from), (int)stringsSize), names, found);
            }
            else if (Read(file, length, symbolsAt, symbolsSize) is { } symbols && Read(file, length, stringsAt, stringsSize) is { } strings)
            {
                Collect(symbols, strings, names, found);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Not a library we can read: the caller goes on without it.
        }

        return found;
    }

    /// <summary>The index of the first section that is a symbol table; -1 when there is none.</summary>
    private static int SymbolTableIndex(byte[] sections, int sectionCount)
    {
        for (var i = 0; i < sectionCount; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(sections.AsSpan((i * SectionHeaderSize) + 4)) == SymbolTableType)
            {
                return i;
            }
        }

        return -1;
    }

    private static void Collect(ReadOnlySpan<byte> symbols, ReadOnlySpan<byte> strings, string[] names, ulong[] found)
    {
        var wanted = new byte[names.Length][];
        for (var i = 0; i < names.Length; i++)
        {
            wanted[i] = Encoding.UTF8.GetBytes(names[i]);
        }

        for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
        {
            var symbol = symbols.Slice(at, SymbolSize);
            var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            if ((symbol[4] & 0xF) != FunctionType || value == 0 || nameAt >= strings.Length)
            {
                continue;
            }

            var rest = strings[(int)nameAt..];
            var end = rest.IndexOf((byte)0);
            var name = end < 0 ? rest : rest[..end];
            for (var i = 0; i < wanted.Length; i++)
            {
                if (name.SequenceEqual(wanted[i]))
                {
                    found[i] = value;
                }
            }
        }
    }

    private static bool IsElf64LittleEndian(byte[] header) =>
        header[0] == 0x7F && header[1] == (byte)'E' && header[2] == (byte)'L' && header[3] == (byte)'F' && header[4] == 2 && header[5] == 1;

    private static long Offset(ReadOnlySpan<byte> section) => (long)Math.Min(BinaryPrimitives.ReadUInt64LittleEndian(section[24..]), long.MaxValue);

    private static long Size(ReadOnlySpan<byte> section) => (long)Math.Min(BinaryPrimitives.ReadUInt64LittleEndian(section[32..]), long.MaxValue);

    private static bool Inside(long length, long offset, long count) =>
        offset >= 0 && count >= 0 && count <= MaxTableBytes && offset <= length - count;

    /// <summary>The bytes at <paramref name="offset"/>, or null when they do not all lie inside the file.</summary>
    private static byte[]? Read(SafeFileHandle file, long length, long offset, long count)
    {
        if (!Inside(length, offset, count))
        {
            return null;
        }

        var bytes = new byte[count];
        var done = 0;
        while (done < bytes.Length)
        {
            var read = RandomAccess.Read(file, bytes.AsSpan(done), offset + done);
            if (read <= 0)
            {
                return null;
            }

            done += read;
        }

        return bytes;
    }
}
