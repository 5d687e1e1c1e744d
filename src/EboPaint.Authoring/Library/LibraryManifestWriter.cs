using EboPaint.Foundation.Files;
using EboPaint.Data;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace EboPaint.Authoring.Library;

/// <summary>Writes content/manifest.json as the reader reads it: indented, camel case, fields at their default left out.</summary>
public static class LibraryManifestWriter
{
    private static readonly JsonSerializerOptions Options = new(LibraryManifestReader.Options)
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingDefault,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string ToJson(LibraryManifest manifest) => JsonSerializer.Serialize(manifest, Options).Replace("\r\n", "\n") + "\n";

    public static void Write(string path, LibraryManifest manifest) => AtomicFile.WriteAllText(path, ToJson(manifest));
}
