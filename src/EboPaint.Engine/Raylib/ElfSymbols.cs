using System.Buffers.Binary;
using System.Globalization;

namespace EboPaint.Engine.Raylib;

/// <summary>
/// Finds functions a loaded Linux shared library contains but does not export, by name, from the full symbol
/// table it carries unless it was stripped. An exported function of the same library tells where the library
/// was loaded: every address moves by the same amount.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolSize = 24;
    private const uint SymbolTableType = 2;
    private const int FunctionType = 2;

    /// <summary>
    /// The run-time addresses of the functions <paramref name="names"/> in the library that holds the function at
    /// <paramref name="anchorAddress"/>, exported as <paramref name="anchor"/>; null when any of them cannot be found.
    /// </summary>
    public static Dictionary<string, nint>? Locate(nint anchorAddress, string anchor, IReadOnlyCollection<string> names)
    {
        try
        {
            if (LibraryPath(anchorAddress) is not { } path) return null;
            var wanted = new HashSet<string>(names) { anchor };
            var values = ReadFunctions(File.ReadAllBytes(path), wanted);
            if (values.Count != wanted.Count) return null;
            long shift = anchorAddress - (long)values[anchor];
            return names.ToDictionary(n => n, n => (nint)((long)values[n] + shift));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or FormatException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from the kernel's map of its memory.</summary>
    private static string? LibraryPath(nint address)
    {
        if (!OperatingSystem.IsLinux()) return null;
        ulong at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset dev inode path"
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 6 || fields[0].Split('-') is not [var start, var end]) continue;
            if (at >= ulong.Parse(start, NumberStyles.HexNumber) && at < ulong.Parse(end, NumberStyles.HexNumber))
                return fields[5].StartsWith('/') ? fields[5].Trim() : null;
        }
        return null;
    }

    /// <summary>The symbol values of the wanted functions in a 64-bit little-endian ELF file's symbol table.</summary>
    private static Dictionary<string, ulong> ReadFunctions(byte[] file, HashSet<string> wanted)
    {
        var found = new Dictionary<string, ulong>();
        var elf = file.AsSpan();
        if (elf.Length < 64 || !elf[..4].SequenceEqual("\u007fELF"u8) || elf[4] != 2 || elf[5] != 1) return found;
        long sectionsAt = checked((long)U64(elf, 0x28));
        int sectionSize = U16(elf, 0x3A), sectionCount = U16(elf, 0x3C);
        for (int i = 0; i < sectionCount; i++)
        {
            var section = Slice(elf, sectionsAt + (long)i * sectionSize, 64);
            if (U32(section, 4) != SymbolTableType) continue;
            var symbols = Slice(elf, (long)U64(section, 0x18), (long)U64(section, 0x20));
            var linked = Slice(elf, sectionsAt + (long)U32(section, 0x28) * sectionSize, 64);
            var names = Slice(elf, (long)U64(linked, 0x18), (long)U64(linked, 0x20));
            for (int s = 0; s + SymbolSize <= symbols.Length; s += SymbolSize)
            {
                var symbol = symbols.Slice(s, SymbolSize);
                if ((symbol[4] & 0xF) != FunctionType || U64(symbol, 8) == 0) continue;
                string name = NameAt(names, (int)U32(symbol, 0));
                if (wanted.Contains(name)) found.TryAdd(name, U64(symbol, 8));
            }
        }
        return found;
    }

    private static string NameAt(ReadOnlySpan<byte> names, int at)
    {
        if (at < 0 || at >= names.Length) return "";
        var rest = names[at..];
        int end = rest.IndexOf((byte)0);
        return System.Text.Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> file, long at, long length) =>
        at < 0 || length < 0 || at + length > file.Length ? throw new FormatException("an ELF section lies outside the file") : file.Slice((int)at, (int)length);

    private static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    private static ulong U64(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
