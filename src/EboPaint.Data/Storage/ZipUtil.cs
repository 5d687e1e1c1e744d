using EboPaint.Foundation;
using EboPaint.Foundation.Files;
using ICSharpCode.SharpZipLib.Checksum;
using ICSharpCode.SharpZipLib.Zip;

namespace EboPaint.Data;

/// <summary>
/// Sealed archives: a ZIP file with one Deflate entry encrypted with traditional PKWARE encryption
/// (ZipCrypto, never AES) holding a document's JSON text. Writes replace the file atomically, so a crash
/// leaves the old archive in place. Every failure of the zip layer surfaces as <see cref="SealedArchiveException"/>;
/// messages name the file and the reason, never the password. Archives, and what their entry inflates to,
/// are capped at <see cref="ContentLimit.MaxBytes"/>, and the end records' counts are checked against the
/// file's length before the zip library reads them, so a hostile archive costs no more than that in memory.
/// </summary>
public static class ZipUtil
{
    /// <summary>
    /// The bytes of the first file entry named exactly <paramref name="entryName"/> (ordinal), or an empty
    /// array when the archive holds no such file entry. Throws <see cref="SealedArchiveException"/> when the
    /// file is missing, is not a ZIP archive, is damaged or the password is wrong.
    /// </summary>
    public static byte[] ReadZipEntry(string zipPath, string passWord, string entryName)
    {
        AtomicFile.WaitForPendingWrites(zipPath);
        byte[] archive = ReadArchiveBytes(zipPath);
        return ExtractEntry(zipPath, archive, passWord, entryName);
    }

    /// <summary>
    /// <see cref="ReadZipEntry"/> with the file read asynchronously; the task faults with
    /// <see cref="SealedArchiveException"/> on the same failures.
    /// </summary>
    public static async Task<byte[]> AsyncReadZipEntry(string zipPath, string passWord, string entryName)
    {
        await AtomicFile.WhenPendingWritesDone(zipPath).ConfigureAwait(false);
        byte[]? archive;
        try
        {
            archive = await ContentLimit.ReadFileAtMostAsync(zipPath, ContentLimit.MaxBytes).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            throw ReadFailure(zipPath, ex);
        }
        if (archive is null) throw new SealedArchiveException(zipPath, DataFileFailure.TooLarge);
        return await Task.Run(() => ExtractEntry(zipPath, archive, passWord, entryName)).ConfigureAwait(false);
    }

    /// <summary>
    /// The JSON document of type <typeparamref name="T"/> in the archive's "Raw" entry, read as ASCII.
    /// Throws <see cref="SealedArchiveException"/> when the archive cannot be read or holds no such document.
    /// </summary>
    public static T ReadDocument<T>(string zipPath, string passWord) where T : class
    {
        byte[] bytes = ReadZipEntry(zipPath, passWord, Constant.Raw);
        return Json.ParseAsciiOrNull<T>(bytes)
               ?? throw new SealedArchiveException(zipPath, DataFileFailure.NotADocument);
    }

    /// <summary>
    /// The document in the archive's "Raw" entry, or null when the file is missing or unreadable in any way
    /// (the reason goes to <paramref name="failure"/>). Never throws.
    /// </summary>
    public static T? TryReadDocument<T>(string zipPath, string passWord, out DataFileFailure? failure) where T : class
    {
        try
        {
            failure = null;
            return ReadDocument<T>(zipPath, passWord);
        }
        catch (DataFileException ex)
        {
            failure = ex.Failure;
            return null;
        }
    }

    /// <summary>
    /// The document in the "Raw" entry of an archive held in memory (a file kept in a database), or null when the
    /// bytes are not such an archive or document; <paramref name="name"/> names it in messages. Never throws.
    /// </summary>
    public static T? TryReadDocument<T>(byte[] archive, string passWord, string name) where T : class
    {
        try
        {
            return Json.ParseAsciiOrNull<T>(ExtractEntry(name, archive, passWord, Constant.Raw));
        }
        catch (DataFileException)
        {
            return null;
        }
    }

    /// <summary>
    /// Replaces the file at <paramref name="zipPath"/> with a new sealed archive holding <paramref name="content"/>
    /// (UTF-8, no byte-order mark) in one entry. The new archive is complete on disk before it replaces the old
    /// one; on failure the old file stays as it was and <see cref="SealedArchiveException"/> is thrown.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="passWord"/> is empty: the zip library would write the entry unencrypted.</exception>
    public static void WriteZipFile(string zipPath, string passWord, string entryName, string content)
    {
        RequirePassword(passWord);
        byte[] data = TextEncodings.Utf8.GetBytes(content);
        try
        {
            AtomicFile.Write(zipPath, stream => WriteArchive(stream, passWord, entryName, data));
        }
        catch (Exception ex)
        {
            throw new SealedArchiveException(zipPath, DataFileFailure.IoError, ex);
        }
    }

    /// <summary>The same operation as <see cref="WriteZipFile"/>.</summary>
    public static void SyncWriteZipFile(string zipPath, string passWord, string entryName, string content) =>
        WriteZipFile(zipPath, passWord, entryName, content);

    /// <summary>
    /// Starts <see cref="WriteZipFile"/> on a background thread and returns. Writes of one path run in call
    /// order, and reads and writes of that path started later wait for them. A failure leaves the old file
    /// and is reported through <see cref="AtomicFile.BackgroundWriteFailed"/>.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="passWord"/> is empty.</exception>
    public static void AsyncWriteZipFile(string zipPath, string passWord, string entryName, string content)
    {
        RequirePassword(passWord);
        byte[] data = TextEncodings.Utf8.GetBytes(content);
        Task write = AtomicFile.WriteInBackground(zipPath, stream => WriteArchive(stream, passWord, entryName, data));
        // The failure is reported through the event; observe it here so it is not rethrown as unobserved.
        write.ContinueWith(t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
    }

    // The zip library takes an empty password for none and would store the document in the clear.
    private static void RequirePassword(string passWord)
    {
        if (string.IsNullOrEmpty(passWord))
            throw new ArgumentException("A sealed archive needs a password; an empty one would leave it unencrypted.", nameof(passWord));
    }

    private static void WriteArchive(Stream target, string passWord, string entryName, byte[] data)
    {
        using var zip = new ZipOutputStream(target) { IsStreamOwner = true, UseZip64 = UseZip64.Off, Password = passWord };
        var entry = new ZipEntry(entryName)
        {
            DateTime = DateTime.Now,
            CompressionMethod = CompressionMethod.Deflated,
            AESKeySize = 0,
        };
        zip.PutNextEntry(entry);
        zip.Write(data, 0, data.Length);
        zip.CloseEntry();
        zip.Finish();
    }

    private static byte[] ReadArchiveBytes(string zipPath)
    {
        byte[]? archive;
        try
        {
            archive = ContentLimit.ReadFileAtMost(zipPath, ContentLimit.MaxBytes);
        }
        catch (Exception ex)
        {
            throw ReadFailure(zipPath, ex);
        }
        return archive ?? throw new SealedArchiveException(zipPath, DataFileFailure.TooLarge);
    }

    private static SealedArchiveException ReadFailure(string zipPath, Exception ex) =>
        new(zipPath, ex is FileNotFoundException or DirectoryNotFoundException ? DataFileFailure.Missing : DataFileFailure.IoError, ex);

    private static byte[] ExtractEntry(string zipPath, byte[] archive, string passWord, string entryName)
    {
        // The zip library takes an empty file for an empty archive; an empty file is no archive at all.
        if (archive.Length == 0) throw new SealedArchiveException(zipPath, DataFileFailure.NotAnArchive);
        if (ZipEndRecords.Implausibility(archive) is { } lie)
            throw new SealedArchiveException(zipPath, DataFileFailure.Damaged, new ZipException(lie));
        ZipFile zip;
        try
        {
            zip = new ZipFile(new MemoryStream(archive, writable: false), leaveOpen: false) { Password = passWord };
        }
        catch (Exception ex)
        {
            // Without a readable central directory the bytes are not a ZIP archive, or one cut short.
            throw new SealedArchiveException(zipPath, LooksLikeZip(archive) ? DataFileFailure.Damaged : DataFileFailure.NotAnArchive, ex);
        }

        using (zip)
        {
            // The zip library's failures on a wrong password or damaged data vary in type, hence the broad catch.
            try
            {
                foreach (ZipEntry entry in zip)
                {
                    if (!entry.IsFile || !string.Equals(entry.Name, entryName, StringComparison.Ordinal)) continue;
                    return ReadVerified(zip, entry);
                }
                return [];
            }
            catch (SealedArchiveException)
            {
                throw;
            }
            catch (ZipException ex) when (ex.Message.Contains("password", StringComparison.OrdinalIgnoreCase))
            {
                throw new SealedArchiveException(zipPath, DataFileFailure.WrongPassword, ex);
            }
            catch (Exception ex)
            {
                throw new SealedArchiveException(zipPath, DataFileFailure.Damaged, ex);
            }
        }

        byte[] ReadVerified(ZipFile owner, ZipEntry entry)
        {
            if (entry.Size > ContentLimit.MaxBytes) throw new SealedArchiveException(zipPath, DataFileFailure.TooLarge);
            // An entry that inflates past its declared size is damaged, however far it would go on.
            bool sized = entry.Size >= 0;
            byte[] bytes;
            using (Stream input = owner.GetInputStream(entry))
                bytes = ContentLimit.ReadAtMost(input, sized ? entry.Size : ContentLimit.MaxBytes)
                        ?? throw new SealedArchiveException(zipPath, sized ? DataFileFailure.Damaged : DataFileFailure.TooLarge);

            // The password check byte lets about one wrong password in 256 through; the CRC catches those,
            // and a damaged entry as well.
            var crc = new Crc32();
            crc.Update(bytes);
            bool sizeMatches = entry.Size < 0 || entry.Size == bytes.Length;
            bool crcMatches = !entry.HasCrc || crc.Value == entry.Crc;
            if (!sizeMatches || !crcMatches) throw new SealedArchiveException(zipPath, DataFileFailure.Damaged);
            return bytes;
        }
    }

    // "PK\x03\x04" (a local header) or "PK\x05\x06" (an empty archive's end record) at the start.
    private static bool LooksLikeZip(byte[] bytes) =>
        bytes.Length >= 4 && bytes[0] == 'P' && bytes[1] == 'K' && (bytes[2] == 3 && bytes[3] == 4 || bytes[2] == 5 && bytes[3] == 6);
}
