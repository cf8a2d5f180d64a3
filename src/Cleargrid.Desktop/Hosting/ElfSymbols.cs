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

    /// <summary>
    /// The offsets, from the library's load address, of those of the functions <paramref name="names"/> that
    /// <paramref name="path"/> lists; empty when the file is not such a library or has no symbol table (stripped).
    /// </summary>
    public static Dictionary<string, ulong> FindFunctions(string path, IReadOnlyCollection<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        try
        {
            using var file = File.OpenHandle(path);
            var length = RandomAccess.GetLength(file);
            var header = Read(file, length, 0, HeaderSize);
            if (header is null || !IsElf64LittleEndian(header))
            {
                return found;
            }

            var sectionsAt = BinaryPrimitives.ReadInt64LittleEndian(header.AsSpan(0x28));
            var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
            if (BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A)) != SectionHeaderSize)
            {
                return found;
            }

            var sections = Read(file, length, sectionsAt, (long)sectionCount * SectionHeaderSize);
            if (sections is null)
            {
                return found;
            }

            for (var i = 0; i < sectionCount; i++)
            {
                var section = sections.AsSpan(i * SectionHeaderSize, SectionHeaderSize);
                if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableType)
                {
                    continue;
                }

                var stringsIndex = BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
                if (stringsIndex >= sectionCount)
                {
                    return found;
                }

                var stringsSection = sections.AsSpan((int)stringsIndex * SectionHeaderSize, SectionHeaderSize);
                var symbols = Read(file, length, Offset(section), Size(section));
                var strings = Read(file, length, Offset(stringsSection), Size(stringsSection));
                if (symbols is not null && strings is not null)
                {
                    Collect(symbols, strings, names, found);
                }

                return found;
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Not a library we can read: the caller goes on without it.
        }

        return found;
    }

    private static void Collect(byte[] symbols, byte[] strings, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        var wanted = names.Select(name => (Name: name, Bytes: Encoding.UTF8.GetBytes(name))).ToArray();
        for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
        {
            var symbol = symbols.AsSpan(at, SymbolSize);
            var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            if ((symbol[4] & 0xF) != FunctionType || value == 0)
            {
                continue;
            }

            var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            if (nameAt >= strings.Length)
            {
                continue;
            }

            var rest = strings.AsSpan((int)nameAt);
            var end = rest.IndexOf((byte)0);
            var name = end < 0 ? rest : rest[..end];
            foreach (var (text, bytes) in wanted)
            {
                if (name.SequenceEqual(bytes))
                {
                    found[text] = value;
                }
            }
        }
    }

    private static bool IsElf64LittleEndian(byte[] header) =>
        header[0] == 0x7F && header[1] == (byte)'E' && header[2] == (byte)'L' && header[3] == (byte)'F' && header[4] == 2 && header[5] == 1;

    private static long Offset(ReadOnlySpan<byte> section) => (long)Math.Min(BinaryPrimitives.ReadUInt64LittleEndian(section[24..]), long.MaxValue);

    private static long Size(ReadOnlySpan<byte> section) => (long)Math.Min(BinaryPrimitives.ReadUInt64LittleEndian(section[32..]), long.MaxValue);

    /// <summary>The bytes at <paramref name="offset"/>, or null when they do not all lie inside the file.</summary>
    private static byte[]? Read(SafeFileHandle file, long length, long offset, long count)
    {
        if (offset < 0 || count < 0 || count > MaxTableBytes || offset > length - count)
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
