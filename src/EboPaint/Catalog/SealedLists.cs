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

    /// <summary>
    /// The document in the archive at <paramref name="path"/>, or null when missing, unreadable or not such a
    /// document. A file that is there but does not open is set aside under <see cref="BadFileSuffix"/> first:
    /// the next save would replace it, and it may well be intact (sealed with a password the settings file
    /// no longer holds, say), so the player's history is kept for a later rescue.
    /// </summary>
    public static T? Read<T>(string path, string password) where T : class
    {
        if (!File.Exists(path)) return null;
        try
        {
            byte[] bytes = ZipUtil.ReadZipEntry(path, password, Constant.Raw);
            T? document = Json.ParseAsciiOrNull<T>(bytes);
            if (document is not null) return document;
            EngineLog.Warn($"Catalog: {Path.GetFileName(path)} holds no readable list; treated as absent.");
        }
        catch (Exception ex)
        {
            EngineLog.Warn($"Catalog: cannot open {Path.GetFileName(path)} ({ex.GetType().Name}); treated as absent.");
        }
        SetAside(path);
        return null;
    }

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
