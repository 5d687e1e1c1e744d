using System.Text.Json;
using System.Text.Json.Serialization;
using EboPaint.Data;
using EboPaint.Foundation.Files;

namespace EboPaint.Authoring.Library;

/// <summary>Reads and writes content/packages/index.json (indented, so that a rebuild reads well in a diff).</summary>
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

    /// <summary>The index in <paramref name="packagesRoot"/>, or null when there is none or it cannot be read.</summary>
    public static LibraryIndex? TryRead(string packagesRoot)
    {
        try
        {
            return JsonSerializer.Deserialize<LibraryIndex>(File.ReadAllText(Path.Combine(packagesRoot, LibraryIndex.FileName)), Options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            return null;
        }
    }

    public static void Write(string packagesRoot, LibraryIndex index)
    {
        AtomicFile.WriteAllText(Path.Combine(packagesRoot, LibraryIndex.FileName), ToJson(index));
    }
}
