using System.Text.Json;
using System.Text.Json.Serialization;
using EboPaint.Foundation.Files;

namespace EboPaint.Data;

/// <summary>Reads and writes a built library's index.json (indented, so that a rebuild reads well in a diff).</summary>
public static class LibraryIndexFile
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    public static string ToJson(LibraryIndex index) => JsonSerializer.Serialize(index, Options) + "\n";

    /// <summary>
    /// The index in <paramref name="packagesRoot"/>, or why there is none: no index at all (no library was
    /// built there) or an index that cannot be read. Never throws. Null lists read as empty, null entries are dropped.
    /// </summary>
    public static LibraryIndexRead Read(string packagesRoot)
    {
        string path = Path.Combine(packagesRoot, LibraryIndex.FileName);
        try
        {
            if (!File.Exists(path)) return LibraryIndexRead.Missing(path);
            var index = JsonSerializer.Deserialize<LibraryIndex>(File.ReadAllText(path), Options)
                        ?? throw new JsonException("the file holds no index");
            index.categories = [.. (index.categories ?? []).OfType<LibraryCategory>()];
            index.credits = [.. (index.credits ?? []).OfType<LibraryCredit>()];
            index.dataList = [.. (index.dataList ?? []).OfType<LibraryIndexEntry>()];
            return LibraryIndexRead.Of(path, index);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            return LibraryIndexRead.Unreadable(path, e.Message);
        }
    }

    /// <summary>Writes the index; an index file that already holds the same text is left alone, time stamp and all.</summary>
    public static void Write(string packagesRoot, LibraryIndex index)
    {
        string path = Path.Combine(packagesRoot, LibraryIndex.FileName);
        string text = ToJson(index);
        if (IsAlready(path, text)) return;
        AtomicFile.WriteAllText(path, text);
    }

    private static bool IsAlready(string path, string text)
    {
        try
        {
            return File.Exists(path) && File.ReadAllText(path) == text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
