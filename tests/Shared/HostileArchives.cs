using System.Buffers.Binary;
using System.IO.Compression;

namespace EboPaint.Testing;

/// <summary>
/// Archive and gzip bombs made byte by byte: a megabyte of Deflate data that inflates to a gigabyte of zeros,
/// in a ZIP entry whose size fields tell the truth or lie, or in a gzip member; and archives whose end
/// records claim more entries than the file could hold. The compressed zeros are made once per process.
/// </summary>
internal static class HostileArchives
{
    /// <summary>What the bombs inflate to: 1.1 GB.</summary>
    public const long BombBytes = 1_100L * 1024 * 1024;

    private static readonly Lazy<byte[]> DeflatedZeros = new(() => Deflate(BombBytes, raw: true));
    private static readonly Lazy<byte[]> GzippedZeros = new(() => Deflate(BombBytes, raw: false));

    /// <summary>A gzip file of one member holding <see cref="BombBytes"/> zeros (about 1.1 MB).</summary>
    public static byte[] GzipBomb() => GzippedZeros.Value;

    /// <summary>
    /// A ZIP archive with one Deflate entry "Raw" of <see cref="BombBytes"/> zeros. Its headers declare
    /// <paramref name="declaredSize"/> (the truth by default); the CRC is left zero, since nothing should
    /// get as far as checking it.
    /// </summary>
    public static byte[] ZipBomb(long? declaredSize = null) => Zip(DeflatedZeros.Value, declaredSize ?? BombBytes);

    /// <summary>
    /// A small, otherwise sound archive of one stored entry whose plain end record lists
    /// <paramref name="entries"/> entries (at most 65535).
    /// </summary>
    public static byte[] ZipClaimingEntries(ushort entries)
    {
        var zip = Zip("{}"u8.ToArray(), 2, method: 0);
        int end = zip.Length - 22;
        BinaryPrimitives.WriteUInt16LittleEndian(zip.AsSpan(end + 8), entries);
        BinaryPrimitives.WriteUInt16LittleEndian(zip.AsSpan(end + 10), entries);
        return zip;
    }

    /// <summary>
    /// A small archive whose Zip64 end record (found through its locator, as readers look for it
    /// in every archive) lists <paramref name="entries"/> entries.
    /// </summary>
    public static byte[] ZipWithZip64Count(ulong entries)
    {
        var plain = Zip("{}"u8.ToArray(), 2, method: 0);
        int directoryAt = BinaryPrimitives.ReadInt32LittleEndian(plain.AsSpan(plain.Length - 22 + 16));
        int directorySize = BinaryPrimitives.ReadInt32LittleEndian(plain.AsSpan(plain.Length - 22 + 12));
        var output = new MemoryStream();
        output.Write(plain.AsSpan(0, directoryAt + directorySize));
        long zip64At = output.Length;
        var w = new BinaryWriter(output);
        w.Write(0x06064B50u);
        w.Write(44UL);
        w.Write((ushort)45);
        w.Write((ushort)45);
        w.Write(0u);
        w.Write(0u);
        w.Write(entries);
        w.Write(entries);
        w.Write((ulong)directorySize);
        w.Write((ulong)directoryAt);
        w.Write(0x07064B50u);
        w.Write(0u);
        w.Write((ulong)zip64At);
        w.Write(1u);
        w.Write(0x06054B50u);
        w.Write((ushort)0);
        w.Write((ushort)0);
        w.Write(ushort.MaxValue);
        w.Write(ushort.MaxValue);
        w.Write(uint.MaxValue);
        w.Write(uint.MaxValue);
        w.Write((ushort)0);
        w.Flush();
        return output.ToArray();
    }

    /// <summary>One entry "Raw" holding <paramref name="data"/> (already compressed for Deflate) with the given declared size.</summary>
    private static byte[] Zip(byte[] data, long declaredSize, ushort method = 8)
    {
        uint size = (uint)Math.Min(declaredSize, uint.MaxValue - 1);
        var name = "Raw"u8.ToArray();
        var output = new MemoryStream();
        var w = new BinaryWriter(output);
        w.Write(0x04034B50u);
        w.Write((ushort)20);
        w.Write((ushort)0);
        w.Write(method);
        w.Write(0u);
        w.Write(method == 0 ? Checksums.Crc32(data) : 0u);
        w.Write((uint)data.Length);
        w.Write(size);
        w.Write((ushort)name.Length);
        w.Write((ushort)0);
        w.Write(name);
        w.Write(data);
        long directoryAt = output.Position;
        w.Write(0x02014B50u);
        w.Write((ushort)20);
        w.Write((ushort)20);
        w.Write((ushort)0);
        w.Write(method);
        w.Write(0u);
        w.Write(method == 0 ? Checksums.Crc32(data) : 0u);
        w.Write((uint)data.Length);
        w.Write(size);
        w.Write((ushort)name.Length);
        w.Write((ushort)0);
        w.Write((ushort)0);
        w.Write((ushort)0);
        w.Write((ushort)0);
        w.Write(0u);
        w.Write(0u);
        w.Write(name);
        long directorySize = output.Position - directoryAt;
        w.Write(0x06054B50u);
        w.Write((ushort)0);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)1);
        w.Write((uint)directorySize);
        w.Write((uint)directoryAt);
        w.Write((ushort)0);
        w.Flush();
        return output.ToArray();
    }

    private static byte[] Deflate(long zeros, bool raw)
    {
        var output = new MemoryStream();
        using (Stream compressor = raw
                   ? new DeflateStream(output, CompressionLevel.SmallestSize, leaveOpen: true)
                   : new GZipStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var block = new byte[1024 * 1024];
            for (long left = zeros; left > 0; left -= block.Length) compressor.Write(block, 0, (int)Math.Min(block.Length, left));
        }
        return output.ToArray();
    }
}
