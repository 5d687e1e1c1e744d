/*
 * Builds a complete WAVE file in memory, a fixed header followed by the samples, with multi-byte
 * numbers written little-endian whatever the machine's byte order.
 */
using System.Buffers.Binary;

namespace EboPaint.Engine.Raylib;

/// <summary>16-bit PCM samples as the bytes of a RIFF WAVE file.</summary>
internal static class WavFile
{
    private const int HeaderSize = 44;

    /// <summary>
    /// Samples are copied in the order given, so several channels must already be interleaved.
    /// </summary>
    public static byte[] Encode(short[] samples, int sampleRate, int channels)
    {
        int dataSize = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataSize];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own tag and size field: 4 samples give 36 + 8 = 44 in a
        // 52-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], HeaderSize - 8 + dataSize);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        // Format 1 is uncompressed PCM.
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataSize);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderSize + i * 2)..], samples[i]);
        return bytes;
    }
}
