/*
 * Damages byte arrays blindly for the fuzzer. ApplyOne copies its input and makes one random
 * change, and Apply chains up to three of them. SetInteger overwrites one integer in the array it
 * is given; ApplyOne calls it at a random place, while the format mutations pass a known field,
 * size and byte order. All choices come from the caller's Random, so the order and number of draws
 * decide what a numbered case contains.
 */
using System.Buffers.Binary;

namespace EboPaint.Fuzz;

/// <summary>
/// Mutations that know nothing of the format: bit flips, bytes set to edge values, cuts, deleted,
/// repeated and inserted blocks, and integers of 2, 4 or 8 bytes (either byte order) set to their limits
/// at random places, which is where length and count fields sit.
/// </summary>
public static class ByteMutations
{
    private static readonly byte[] EdgeBytes = [0x00, 0x01, 0x7F, 0x80, 0xFE, 0xFF];

    /// <summary>
    /// Cut to the field's width when written, so 0x100 becomes 0 in a single byte.
    /// </summary>
    private static readonly ulong[] EdgeValues =
    [
        0, 1, 2, 0x7F, 0x80, 0xFF, 0x100, 0x7FFF, 0x8000, 0xFFFF, 0x10000, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFE, 0xFFFFFFFF,
        0x7FFFFFFFFFFFFFFF, 0x8000000000000000, 0xFFFFFFFFFFFFFFFF,
    ];

    /// <summary>One to three random mutations of <paramref name="input"/> (never changed in place).</summary>
    public static byte[] Apply(byte[] input, Random random)
    {
        var bytes = input;
        int count = 1 + random.Next(3);
        for (int i = 0; i < count; i++) bytes = ApplyOne(bytes, random);
        return bytes;
    }

    public static byte[] ApplyOne(byte[] input, Random random)
    {
        // The draws below index into the array and need at least one byte, so empty input grows to
        // one random byte instead.
        if (input.Length == 0) return [(byte)random.Next(256)];
        var bytes = (byte[])input.Clone();
        switch (random.Next(8))
        {
            case 0:
                for (int i = 1 + random.Next(8); i > 0; i--) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                return bytes;
            case 1:
                bytes[random.Next(bytes.Length)] = EdgeBytes[random.Next(EdgeBytes.Length)];
                return bytes;
            case 2:
                // Keeps between 0 and Length - 1 bytes, so the result may be empty.
                return bytes[..random.Next(bytes.Length)];
            case 3:
            {
                var (at, length) = Block(bytes.Length, random);
                return [.. bytes[..at], .. bytes[(at + length)..]];
            }
            case 4:
            {
                var (at, length) = Block(bytes.Length, random);
                var block = bytes[at..(at + length)];
                // Half the time 1 to 3 extra copies, otherwise 1 to 64. A block has at most 256
                // bytes, so this adds at most 16,384.
                int times = 1 + random.Next(random.Next(2) == 0 ? 3 : 64);
                return [.. bytes[..(at + length)], .. Enumerable.Repeat(block, times).SelectMany(b => b), .. bytes[(at + length)..]];
            }
            case 5:
            {
                var extra = new byte[1 + random.Next(64)];
                random.NextBytes(extra);
                int at = random.Next(bytes.Length + 1);
                return [.. bytes[..at], .. extra, .. bytes[at..]];
            }
            // Takes both 6 and 7, which makes integers twice as likely as any other mutation.
            default:
                return SetInteger(bytes, random.Next(bytes.Length), random);
        }
    }

    /// <summary>Sets the 1, 2, 4 or 8-byte integer at <paramref name="at"/> of <paramref name="bytes"/> (in place) to an edge value, near its old value, or far above it.</summary>
    public static byte[] SetInteger(byte[] bytes, int at, Random random, int? size = null, bool? littleEndian = null)
    {
        int width = size ?? (new[] { 1, 2, 4, 8 })[random.Next(4)];
        // A field that does not fit is left alone and the array comes back unchanged: width 4 at
        // offset 7 of 10 bytes would need 11.
        if (at < 0 || at + width > bytes.Length) return bytes;
        bool little = littleEndian ?? random.Next(2) == 0;
        var span = bytes.AsSpan(at, width);
        ulong old = width switch
        {
            1 => span[0],
            2 => little ? BinaryPrimitives.ReadUInt16LittleEndian(span) : BinaryPrimitives.ReadUInt16BigEndian(span),
            4 => little ? BinaryPrimitives.ReadUInt32LittleEndian(span) : BinaryPrimitives.ReadUInt32BigEndian(span),
            _ => little ? BinaryPrimitives.ReadUInt64LittleEndian(span) : BinaryPrimitives.ReadUInt64BigEndian(span),
        };
        // Computed in 64 bits and cut to the width on writing. In C#'s default unchecked
        // arithmetic, a 2-byte 0 minus 1 is stored as 0xFFFF.
        ulong value = random.Next(4) switch
        {
            0 => old + 1,
            1 => old - 1,
            2 => old * (ulong)(2 + random.Next(100_000)),
            _ => EdgeValues[random.Next(EdgeValues.Length)],
        };
        switch (width)
        {
            case 1: span[0] = (byte)value; break;
            case 2: if (little) BinaryPrimitives.WriteUInt16LittleEndian(span, (ushort)value); else BinaryPrimitives.WriteUInt16BigEndian(span, (ushort)value); break;
            case 4: if (little) BinaryPrimitives.WriteUInt32LittleEndian(span, (uint)value); else BinaryPrimitives.WriteUInt32BigEndian(span, (uint)value); break;
            default: if (little) BinaryPrimitives.WriteUInt64LittleEndian(span, value); else BinaryPrimitives.WriteUInt64BigEndian(span, value); break;
        }
        return bytes;
    }

    private static (int At, int Length) Block(int total, Random random)
    {
        // Needs total above 0. The start is below total, so at least one byte remains: with total
        // 10 and start 8, the length is 1 or 2.
        int at = random.Next(total);
        int length = 1 + random.Next(Math.Min(total - at, 1 + random.Next(256)));
        return (at, length);
    }
}
