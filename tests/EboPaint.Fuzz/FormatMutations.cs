using System.Buffers.Binary;
using EboPaint.Testing;

namespace EboPaint.Fuzz;

/// <summary>
/// Mutations that know where each format keeps its sizes, counts and offsets, and set those to their
/// limits: the fields a hostile file lies in. Checksums over a changed field are made right again where
/// the reader would otherwise stop at them (PNG chunks), so the lie reaches the code that trusts it.
/// </summary>
public static class FormatMutations
{
    /// <summary>ZIP: the end record's counts, sizes and offset, and the central and local headers' sizes, lengths, method and flags.</summary>
    public static byte[] Zip(byte[] input, Random random)
    {
        var bytes = (byte[])input.Clone();
        var fields = new List<(int At, int Size)>();
        for (int at = 0; at + 4 <= bytes.Length; at++)
        {
            uint signature = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at));
            if (signature == 0x06054B50) fields.AddRange([(at + 8, 2), (at + 10, 2), (at + 12, 4), (at + 16, 4), (at + 20, 2)]);
            else if (signature == 0x02014B50) fields.AddRange([(at + 8, 2), (at + 10, 2), (at + 16, 4), (at + 20, 4), (at + 24, 4), (at + 28, 2), (at + 30, 2), (at + 42, 4)]);
            else if (signature == 0x04034B50) fields.AddRange([(at + 6, 2), (at + 8, 2), (at + 14, 4), (at + 18, 4), (at + 22, 4), (at + 26, 2), (at + 28, 2)]);
            else if (signature == 0x06064B50) fields.AddRange([(at + 24, 8), (at + 32, 8), (at + 40, 8), (at + 48, 8)]);
            else if (signature == 0x07064B50) fields.Add((at + 8, 8));
        }
        return Fields(bytes, fields, random, littleEndian: true);
    }

    /// <summary>gzip: the flags (so absent extra, name and comment fields are read), the extra length, and the trailer's CRC and length.</summary>
    public static byte[] Gzip(byte[] input, Random random)
    {
        if (input.Length < 18) return ByteMutations.ApplyOne(input, random);
        var bytes = (byte[])input.Clone();
        switch (random.Next(3))
        {
            case 0:
                bytes[3] = (byte)random.Next(256);
                return bytes;
            case 1:
                // An extra field of a lying length in front of the data.
                bytes[3] |= 0x04;
                var xlen = new byte[2];
                BinaryPrimitives.WriteUInt16LittleEndian(xlen, (ushort)(random.Next(2) == 0 ? 0xFFFF : random.Next(64)));
                return [.. bytes[..10], .. xlen, .. bytes[10..]];
            default:
                return ByteMutations.SetInteger(bytes, bytes.Length - 8 + 4 * random.Next(2), random, 4, littleEndian: true);
        }
    }

    /// <summary>PNG: the header's size, depth, colour type and interlacing, a chunk's length, or a large chunk added; CRCs made right.</summary>
    public static byte[] Png(byte[] input, Random random)
    {
        var chunks = PngChunks(input);
        if (chunks.Count == 0) return ByteMutations.ApplyOne(input, random);
        switch (random.Next(5))
        {
            case 0:
            case 1:
            {
                int header = chunks.FindIndex(c => c.Type == "IHDR");
                if (header < 0 || chunks[header].Data.Length < 13) break;
                var data = (byte[])chunks[header].Data.Clone();
                int[] offsets = [0, 4, 8, 9, 10, 11, 12];
                int at = offsets[random.Next(offsets.Length)];
                ByteMutations.SetInteger(data, at, random, at < 8 ? 4 : 1, littleEndian: false);
                chunks[header] = ("IHDR", data);
                return ImageFiles.Png(chunks);
            }
            case 2:
            {
                int big = 1 << random.Next(10, 22);
                string[] types = ["tEXt", "zTXt", "iTXt", "iCCP", "eXIf", "prVt"];
                chunks.Insert(1 + random.Next(chunks.Count), ImageFiles.TextChunk(big, types[random.Next(types.Length)]));
                return ImageFiles.Png(chunks);
            }
            case 3:
            {
                // A chunk repeated: many headers, palettes or data chunks.
                int k = random.Next(chunks.Count);
                int room = CaseGenerator.MaxInputBytes / (12 + chunks[k].Data.Length);
                chunks.InsertRange(k, Enumerable.Repeat(chunks[k], Math.Min(1 + random.Next(100), room)));
                return ImageFiles.Png(chunks);
            }
        }
        // A chunk's length field set to a limit: the CRC stays where it was, the length lies.
        var bytes = (byte[])input.Clone();
        var lengths = new List<(int, int)>();
        for (int at = 8; at + 8 <= bytes.Length;)
        {
            lengths.Add((at, 4));
            long next = at + 12L + BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            if (next > bytes.Length) break;
            at = (int)next;
        }
        return Fields(bytes, lengths, random, littleEndian: false);
    }

    /// <summary>JPEG: a frame header's size and component count, a segment's length, or many and large segments added.</summary>
    public static byte[] Jpeg(byte[] input, Random random)
    {
        var segments = new List<(int At, byte Marker, int Length)>();
        for (int at = 2; at + 4 <= input.Length && input[at] == 0xFF;)
        {
            byte marker = input[at + 1];
            int length = BinaryPrimitives.ReadUInt16BigEndian(input.AsSpan(at + 2));
            segments.Add((at, marker, length));
            if (marker == 0xDA) break;
            at += 2 + length;
        }
        if (segments.Count == 0) return ByteMutations.ApplyOne(input, random);
        var bytes = (byte[])input.Clone();
        switch (random.Next(4))
        {
            case 0:
            {
                var frame = segments.FirstOrDefault(s => s.Marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC);
                if (frame.Length == 0) break;
                int[] offsets = [5, 7, 9];
                int at = offsets[random.Next(offsets.Length)];
                return ByteMutations.SetInteger(bytes, frame.At + at, random, at == 9 ? 1 : 2, littleEndian: false);
            }
            case 1:
            {
                // Many segments, or one of the largest size, before the frame.
                var app = new byte[4 + 65531];
                app[0] = 0xFF;
                app[1] = (byte)(0xE0 + random.Next(16));
                int length = random.Next(2) == 0 ? 65533 : 2 + random.Next(64);
                BinaryPrimitives.WriteUInt16BigEndian(app.AsSpan(2), (ushort)length);
                var segment = app[..(2 + length)];
                int times = Math.Min(1 + random.Next(200), CaseGenerator.MaxInputBytes / segment.Length);
                return [.. bytes[..2], .. Enumerable.Repeat(segment, times).SelectMany(s => s), .. bytes[2..]];
            }
            case 2:
            {
                // A segment repeated: many frame headers, tables or scans.
                var (at, _, length) = segments[random.Next(segments.Count)];
                var segment = bytes[at..Math.Min(bytes.Length, at + 2 + length)];
                int times = Math.Min(1 + random.Next(300), CaseGenerator.MaxInputBytes / Math.Max(1, segment.Length));
                return [.. bytes[..at], .. Enumerable.Repeat(segment, times).SelectMany(s => s), .. bytes[at..]];
            }
        }
        return Fields(bytes, segments.Select(s => (s.At + 2, 2)).ToList(), random, littleEndian: false);
    }

    private static byte[] Fields(byte[] bytes, List<(int At, int Size)> fields, Random random, bool littleEndian)
    {
        if (fields.Count == 0) return ByteMutations.ApplyOne(bytes, random);
        var (at, size) = fields[random.Next(fields.Count)];
        return ByteMutations.SetInteger(bytes, at, random, size, littleEndian);
    }

    private static List<(string Type, byte[] Data)> PngChunks(byte[] png)
    {
        var chunks = new List<(string, byte[])>();
        if (png.Length < 8 || png[0] != 137 || png[1] != 'P') return chunks;
        for (int at = 8; at + 12 <= png.Length;)
        {
            long length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            if (at + 12 + length > png.Length) break;
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            chunks.Add((type, png[(at + 8)..(at + 8 + (int)length)]));
            at += 12 + (int)length;
        }
        return chunks;
    }
}
