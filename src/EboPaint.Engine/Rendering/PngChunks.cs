using System.Buffers.Binary;

namespace EboPaint.Engine.Rendering;

/// <summary>
/// Removes the PNG chunks that do not change pixels before a PNG reaches the decoder. Text, time,
/// colour-profile and animation chunks are never used here, and the decoder spends about a second per
/// megabyte of them, so a file padded with a huge text chunk would hold a loader thread for minutes.
/// </summary>
internal static class PngChunks
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static bool IsPng(ReadOnlySpan<byte> data) => data.StartsWith(Signature);

    /// <summary>
    /// The PNG with only its critical chunks (IHDR, PLTE, IDAT, IEND and any other critical one) and the
    /// transparency chunk. Data after a chunk that runs past the end of the file is dropped too; the decoder
    /// reports such a file as incomplete either way. Returns <paramref name="png"/> itself when nothing goes.
    /// </summary>
    public static ReadOnlySpan<byte> WithoutUnusedChunks(ReadOnlySpan<byte> png)
    {
        if (!IsPng(png)) return png;
        byte[]? kept = null;
        int written = 0;
        int at = Signature.Length;
        while (at < png.Length)
        {
            int chunkLength = ChunkLength(png, at);
            bool whole = chunkLength >= 0;
            bool keep = whole && Keeps(png.Slice(at + 4, 4));
            if (!keep && kept is null)
            {
                kept = new byte[png.Length];
                png[..at].CopyTo(kept);
                written = at;
            }
            if (!whole) break;
            if (keep && kept is not null)
            {
                png.Slice(at, chunkLength).CopyTo(kept.AsSpan(written));
                written += chunkLength;
            }
            at += chunkLength;
        }
        return kept is null ? png : kept.AsSpan(0, written);
    }

    // Length, type, data and CRC of the chunk at `at`; -1 when they do not fit in the file.
    private static int ChunkLength(ReadOnlySpan<byte> png, int at)
    {
        if (png.Length - at < 12) return -1;
        uint data = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(at, 4));
        long total = 12L + data;
        return total <= png.Length - at ? (int)total : -1;
    }

    // Critical chunks have an upper-case first letter; of the ancillary ones only tRNS changes pixels.
    private static bool Keeps(ReadOnlySpan<byte> type) =>
        (type[0] & 0x20) == 0 || type.SequenceEqual("tRNS"u8);
}
