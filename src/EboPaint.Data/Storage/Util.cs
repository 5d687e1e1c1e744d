using System.IO.Compression;
using EboPaint.Foundation;
using EboPaint.Foundation.Files;
using ICSharpCode.SharpZipLib.GZip;

namespace EboPaint.Data;

/// <summary>
/// Stream copies and compressed files: a gzip file holding one UTF-8 text (no byte-order mark).
/// Writes replace the file atomically. Failures surface as <see cref="CompressedFileException"/>
/// (<see cref="AsyncDecompressFile"/> as <see cref="SealedArchiveException"/>).
/// </summary>
public static class Util
{
    private const int BlockSize = 4096;

    /// <summary>All remaining bytes of <paramref name="input"/>, read in 4096-byte blocks.</summary>
    public static byte[] CopyStream(Stream input)
    {
        var output = new MemoryStream();
        var buffer = new byte[BlockSize];
        int read;
        while ((read = input.Read(buffer, 0, buffer.Length)) > 0) output.Write(buffer, 0, read);
        return output.ToArray();
    }

    /// <summary><see cref="CopyStream"/> with asynchronous reads.</summary>
    public static async Task<byte[]> AsyncCopyStream(Stream input)
    {
        var output = new MemoryStream();
        var buffer = new byte[BlockSize];
        int read;
        while ((read = await input.ReadAsync(buffer.AsMemory()).ConfigureAwait(false)) > 0)
            await output.WriteAsync(buffer.AsMemory(0, read)).ConfigureAwait(false);
        return output.ToArray();
    }

    /// <summary>
    /// Replaces the file at <paramref name="filePath"/> with <paramref name="content"/> gzip-compressed.
    /// On failure the old file stays as it was and <see cref="CompressedFileException"/> is thrown.
    /// </summary>
    public static void WriteCompressFile(string filePath, string content)
    {
        byte[] data = TextEncodings.Utf8.GetBytes(content);
        try
        {
            AtomicFile.Write(filePath, stream =>
            {
                using var gzip = new GZipStream(stream, CompressionMode.Compress);
                gzip.Write(data);
            });
        }
        catch (Exception ex)
        {
            throw new CompressedFileException(filePath, DataFileFailure.IoError, ex);
        }
    }

    /// <summary>
    /// The text of the compressed file at <paramref name="filePath"/>. Throws <see cref="CompressedFileException"/>
    /// when the file is missing, is not gzip data, is truncated or corrupt (the gzip trailer's CRC and
    /// length are checked, so a cut-off file never reads as a shorter text), or it or its text is larger than
    /// <see cref="ContentLimit.MaxBytes"/>.
    /// </summary>
    public static string ReadCompressFile(string filePath)
    {
        AtomicFile.WaitForPendingWrites(filePath);
        byte[]? compressed;
        try
        {
            compressed = ContentLimit.ReadFileAtMost(filePath, ContentLimit.MaxBytes);
        }
        catch (Exception ex)
        {
            var failure = ex is FileNotFoundException or DirectoryNotFoundException ? DataFileFailure.Missing : DataFileFailure.IoError;
            throw new CompressedFileException(filePath, failure, ex);
        }
        if (compressed is null) throw new CompressedFileException(filePath, DataFileFailure.TooLarge);
        return TextEncodings.Utf8.GetString(Decompress(filePath, compressed));
    }

    /// <summary>
    /// The "Raw" entry of the content archive at <paramref name="filePath"/> (content password), or an empty
    /// array when no file exists there. Other failures fault the task with <see cref="SealedArchiveException"/>.
    /// </summary>
    public static async Task<byte[]> AsyncDecompressFile(string filePath)
    {
        await AtomicFile.WhenPendingWritesDone(filePath).ConfigureAwait(false);
        if (!File.Exists(filePath)) return [];
        return await ZipUtil.AsyncReadZipEntry(filePath, Constant.Password, Constant.Raw).ConfigureAwait(false);
    }

    private static byte[] Decompress(string filePath, byte[] compressed)
    {
        if (compressed.Length < 2 || compressed[0] != 0x1F || compressed[1] != 0x8B)
            throw new CompressedFileException(filePath, DataFileFailure.NotAnArchive);
        byte[]? text;
        try
        {
            // SharpZipLib's reader checks every member's CRC and length and rejects a missing trailer.
            using var gzip = new GZipInputStream(new MemoryStream(compressed, writable: false));
            text = ContentLimit.ReadAtMost(gzip, ContentLimit.MaxBytes);
        }
        catch (Exception ex)
        {
            throw new CompressedFileException(filePath, DataFileFailure.Damaged, ex);
        }
        return text ?? throw new CompressedFileException(filePath, DataFileFailure.TooLarge);
    }
}
