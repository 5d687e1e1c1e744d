namespace EboPaint.Testing;

/// <summary>The CRC-32 of ZIP, gzip and PNG, for files made byte by byte.</summary>
internal static class Checksums
{
    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB88320 & (uint)-(int)(crc & 1));
        }
        return ~crc;
    }
}
