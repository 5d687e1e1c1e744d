namespace EboPaint.Data;

/// <summary>
/// The most a sealed archive entry or a compressed file may unpack to, and the most of a container file
/// worth reading. Packages are under a megabyte and the largest documents a few megabytes of text, so
/// 256 MB is far above any real one and far below the machine's memory: an archive or gzip bomb (a
/// megabyte that inflates to a gigabyte) ends as a typed failure instead of exhausting memory.
/// </summary>
public static class ContentLimit
{
    public const int MaxBytes = 256 * 1024 * 1024;

    private const int FirstBlock = 16 * 1024;
    private const int LargestBlock = 4 * 1024 * 1024;

    /// <summary>
    /// All remaining bytes of <paramref name="input"/>, or null as soon as it yields more than
    /// <paramref name="maxBytes"/>. Output is gathered in growing blocks, so a stream cut off at the limit
    /// has cost about the limit in memory, not twice that.
    /// </summary>
    public static byte[]? ReadAtMost(Stream input, long maxBytes)
    {
        var blocks = new List<byte[]>();
        var block = new byte[FirstBlock];
        int used = 0;
        long total = 0;
        while (true)
        {
            if (used == block.Length)
            {
                blocks.Add(block);
                block = new byte[(int)Math.Min(LargestBlock, (long)block.Length * 2)];
                used = 0;
            }
            int read = input.Read(block, used, block.Length - used);
            if (read == 0) break;
            used += read;
            total += read;
            if (total > maxBytes) return null;
        }

        var result = new byte[total];
        int at = 0;
        foreach (var full in blocks)
        {
            full.CopyTo(result, at);
            at += full.Length;
        }
        Array.Copy(block, 0, result, at, used);
        return result;
    }

    /// <summary>
    /// The bytes of the file at <paramref name="path"/>, or null when it is longer than <paramref name="maxBytes"/>
    /// (nothing is read then). Throws what opening and reading the file throw.
    /// </summary>
    public static byte[]? ReadFileAtMost(string path, long maxBytes)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        return file.Length > maxBytes ? null : ReadAtMost(file, maxBytes);
    }

    /// <summary><see cref="ReadFileAtMost"/> with asynchronous reads.</summary>
    public static async Task<byte[]?> ReadFileAtMostAsync(string path, long maxBytes)
    {
        await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.Asynchronous | FileOptions.SequentialScan);
        if (file.Length > maxBytes) return null;
        var bytes = new byte[file.Length];
        await file.ReadExactlyAsync(bytes).ConfigureAwait(false);
        return bytes;
    }
}
