using System.Buffers.Binary;
using System.IO.Compression;

namespace EboPaint.Testing;

/// <summary>
/// PNG and JPEG files made byte by byte, with the size fields a hostile file lies in: a PNG of any declared
/// size (CRCs right, so only the size is wrong), extra chunks, and a JPEG whose frame header is rewritten.
/// </summary>
internal static class ImageFiles
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// A PNG declaring <paramref name="width"/> × <paramref name="height"/> RGBA pixels whose data holds
    /// only the first rows (a real file of that size would be gigabytes): an 88-byte file of 32768 × 32769.
    /// </summary>
    public static byte[] PngDeclaring(int width, int height, params (string Type, byte[] Data)[] extra)
    {
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = 6;
        return Png([("IHDR", ihdr), .. extra, ("IDAT", Zlib(new byte[Math.Min(64, 1 + width * 4)])), ("IEND", [])]);
    }

    /// <summary>A whole, decodable RGBA PNG of <paramref name="width"/> × <paramref name="height"/> filled with one colour.</summary>
    public static byte[] SolidPng(int width, int height, (byte R, byte G, byte B, byte A) colour, params (string Type, byte[] Data)[] extra)
    {
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = 6;
        var rows = new byte[height * (1 + width * 4)];
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int i = y * (1 + width * 4) + 1 + x * 4;
            (rows[i], rows[i + 1], rows[i + 2], rows[i + 3]) = colour;
        }
        return Png([("IHDR", ihdr), .. extra, ("IDAT", Zlib(rows)), ("IEND", [])]);
    }

    /// <summary>A PNG of the given chunks in order, each with its length and CRC.</summary>
    public static byte[] Png(IEnumerable<(string Type, byte[] Data)> chunks)
    {
        var output = new MemoryStream();
        output.Write(Signature);
        foreach (var (type, data) in chunks) WriteChunk(output, type, data);
        return output.ToArray();
    }

    /// <summary>A text chunk of <paramref name="bytes"/> bytes ("Comment", then filler).</summary>
    public static (string Type, byte[] Data) TextChunk(int bytes, string type = "tEXt")
    {
        var data = new byte[bytes];
        Array.Fill(data, (byte)'a');
        "Comment\0"u8.CopyTo(data);
        return (type, data);
    }

    /// <summary>
    /// <paramref name="jpeg"/> with the size in its first frame header (SOF0 to SOF15, not DHT, JPG or DAC)
    /// replaced; the file is otherwise unchanged.
    /// </summary>
    public static byte[] JpegDeclaring(byte[] jpeg, int width, int height)
    {
        var copy = (byte[])jpeg.Clone();
        int at = 2;
        while (at + 9 < copy.Length && copy[at] == 0xFF)
        {
            byte marker = copy[at + 1];
            int length = BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(at + 2));
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(at + 5), (ushort)height);
                BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(at + 7), (ushort)width);
                return copy;
            }
            at += 2 + length;
        }
        throw new ArgumentException("no frame header found", nameof(jpeg));
    }


    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        output.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Checksums.Crc32(typed));
        output.Write(word);
    }

    private static byte[] Zlib(byte[] data)
    {
        var output = new MemoryStream();
        using (var z = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true)) z.Write(data);
        return output.ToArray();
    }
}
