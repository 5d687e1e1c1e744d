using EboPaint.Data;
using EboPaint.Engine.Core;

namespace EboPaint.Catalog;

/// <summary>
/// Reads and writes the catalog's list documents as sealed archives. An unreadable list counts as absent;
/// a failed write is logged and leaves the previous file as it was (writes replace files atomically),
/// so a full disk never takes the player's lists or the running scene down.
/// </summary>
internal static class SealedLists
{
    /// <summary>Added to the name of a list that did not open, when it is set aside.</summary>
    public const string BadFileSuffix = ".bad";

    /// <summary>Reads of a list the file system refuses for a moment are tried this often before the list counts as absent.</summary>
    private const int ReadAttempts = 4;

    private static readonly TimeSpan RetryDelay = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// The document in the archive at <paramref name="path"/>, or null when missing, unreadable or not such a
    /// document. A file whose content does not open is set aside under <see cref="BadFileSuffix"/> first: the
    /// next save would replace it, and it may well be intact (sealed with a password the settings file no
    /// longer holds, say), so the player's history is kept for a later rescue. A file that could not be read
    /// at all (a sharing or I/O error) stays where it is: its content was never seen, so nothing says it is bad.
    /// </summary>
    public static T? Read<T>(string path, string password) where T : class
    {
        for (int attempt = 1; ; attempt++)
        {
            if (!File.Exists(path)) return null;
            try
            {
                byte[] bytes = ZipUtil.ReadZipEntry(path, password, Constant.Raw);
                T? document = Json.ParseAsciiOrNull<T>(bytes);
                if (document is not null) return document;
                EngineLog.Warn($"Catalog: {Path.GetFileName(path)} holds no readable list; treated as absent.");
            }
            catch (DataFileException ex) when (!IsUnreadableContent(ex.Failure))
            {
                if (attempt < ReadAttempts)
                {
                    Thread.Sleep(RetryDelay);
                    continue;
                }
                EngineLog.Warn($"Catalog: cannot read {Path.GetFileName(path)} ({ex.Failure}: {ex.InnerException?.Message}); treated as absent, the file is left as it is.");
                return null;
            }
            catch (Exception ex)
            {
                EngineLog.Warn($"Catalog: cannot open {Path.GetFileName(path)} ({ex.GetType().Name}); treated as absent.");
            }
            SetAside(path);
            return null;
        }
    }

    /// <summary>
    /// Whether a failed read saw the file's content and found it unreadable (not an archive, damaged, under
    /// another password, not a list, larger than any list), rather than failing to read it at all.
    /// </summary>
    public static bool IsUnreadableContent(DataFileFailure failure) => failure is not (DataFileFailure.Missing or DataFileFailure.IoError);

    /// <summary>Replaces the archive at <paramref name="path"/>; on failure the previous file stays and the reason is logged.</summary>
    public static void Write<T>(string path, string password, T document)
    {
        try
        {
            ZipUtil.WriteZipFile(path, password, Constant.Raw, Json.ToJson(document));
        }
        catch (Exception ex)
        {
            EngineLog.Warn($"Catalog: cannot write {Path.GetFileName(path)} ({ex.GetType().Name}: {ex.Message}); the previous file stays.");
        }
    }

    private static void SetAside(string path)
    {
        string bad = path + BadFileSuffix;
        try
        {
            File.Move(path, bad, overwrite: true);
            EngineLog.Warn($"Catalog: {Path.GetFileName(path)} was kept as {Path.GetFileName(bad)}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"Catalog: cannot set {Path.GetFileName(path)} aside ({ex.Message}).");
        }
    }
}
