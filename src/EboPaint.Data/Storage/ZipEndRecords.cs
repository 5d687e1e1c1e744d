using System.Buffers.Binary;

namespace EboPaint.Data;

/// <summary>
/// Holds the counts and sizes an archive's end records declare against the archive's own length, before
/// the zip library sizes anything from them. Every central directory entry takes at least 46 bytes, so a
/// 218-byte file cannot list millions of entries; the library would allocate the list first and fail later.
/// The records are found where the library looks for them: the end record in the last 64 KB, the Zip64
/// locator in the 4 KB before it.
/// </summary>
internal static class ZipEndRecords
{
    private const uint EndSignature = 0x06054B50;
    private const uint Zip64LocatorSignature = 0x07064B50;
    private const uint Zip64EndSignature = 0x06064B50;
    private const int EndRecordSize = 22;
    private const int Zip64LocatorSize = 20;
    private const int Zip64EndRecordSize = 56;
    private const int CentralHeaderSize = 46;

    /// <summary>
    /// Why the end records cannot be true of an archive of this length; null when they can, and when
    /// there are none to read (the zip library then reports the archive as unreadable itself).
    /// </summary>
    public static string? Implausibility(ReadOnlySpan<byte> archive)
    {
        int end = FindBackwards(archive, EndSignature, archive.Length - EndRecordSize, 0xFFFF);
        if (end < 0) return null;
        var record = archive.Slice(end, EndRecordSize);
        string? problem = Check(archive.Length,
            BinaryPrimitives.ReadUInt16LittleEndian(record[8..]), BinaryPrimitives.ReadUInt16LittleEndian(record[10..]),
            BinaryPrimitives.ReadUInt32LittleEndian(record[12..]), BinaryPrimitives.ReadUInt32LittleEndian(record[16..]), "end record");
        if (problem is not null) return problem;

        int locator = FindBackwards(archive, Zip64LocatorSignature, end + 4, 0x1000);
        if (locator < 0 || locator > archive.Length - Zip64LocatorSize) return null;
        ulong at = BinaryPrimitives.ReadUInt64LittleEndian(archive[(locator + 8)..]);
        if (at > (ulong)(archive.Length - Zip64EndRecordSize)) return null;
        var zip64 = archive.Slice((int)at, Zip64EndRecordSize);
        if (BinaryPrimitives.ReadUInt32LittleEndian(zip64) != Zip64EndSignature) return null;
        return Check(archive.Length,
            BinaryPrimitives.ReadUInt64LittleEndian(zip64[24..]), BinaryPrimitives.ReadUInt64LittleEndian(zip64[32..]),
            BinaryPrimitives.ReadUInt64LittleEndian(zip64[40..]), BinaryPrimitives.ReadUInt64LittleEndian(zip64[48..]), "Zip64 end record");
    }

    private static string? Check(long length, ulong entriesHere, ulong entries, ulong directorySize, ulong directoryOffset, string record)
    {
        ulong most = (ulong)length / CentralHeaderSize;
        // 0xFFFF and 0xFFFFFFFF in the plain end record only say "see the Zip64 record".
        bool plain = record == "end record";
        if (entriesHere > most && !(plain && entriesHere == ushort.MaxValue) || entries > most && !(plain && entries == ushort.MaxValue))
            return $"its {record} lists {Math.Max(entriesHere, entries):N0} entries, more than {length:N0} bytes can hold";
        if (directorySize > (ulong)length && !(plain && directorySize == uint.MaxValue)
            || directoryOffset > (ulong)length && !(plain && directoryOffset == uint.MaxValue))
            return $"its {record} places the directory outside the file";
        return null;
    }

    // Where the zip library finds a signature: the highest position from `start` down to `start - range`.
    private static int FindBackwards(ReadOnlySpan<byte> archive, uint signature, int start, int range)
    {
        int stop = Math.Max(start - range, 0);
        for (int at = Math.Min(start, archive.Length - 4); at >= stop; at--)
            if (BinaryPrimitives.ReadUInt32LittleEndian(archive[at..]) == signature) return at;
        return -1;
    }
}
