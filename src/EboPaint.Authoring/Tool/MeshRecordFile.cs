using System.Text.Json;
using EboPaint.Data;

namespace EboPaint.Authoring.Tool;

/// <summary>
/// Reads the mesh records the mesh test scene shows: one record as plain JSON (the test file), or every
/// record of a mesh document (compressed, or its JSON text). Records whose lists do not fit together
/// (x and y of different lengths, a triangle naming a missing vertex) are refused with the reason.
/// </summary>
public static class MeshRecordFile
{
    /// <summary>The records of <paramref name="file"/>, or null with the reason naming the file.</summary>
    public static IReadOnlyList<MD>? TryRead(string file, out string problem)
    {
        string name = Path.GetFileName(file);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{name}: {(e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : e.Message)}";
            return null;
        }
        string text;
        try
        {
            text = bytes.Length >= 2 && bytes[0] == 0x1F && bytes[1] == 0x8B ? Util.ReadCompressFile(file) : Json.DecodeAscii(bytes);
        }
        catch (DataFileException e)
        {
            problem = e.Message;
            return null;
        }
        var records = Parse(text);
        if (records is null)
        {
            problem = $"{name}: not a mesh record or mesh document in JSON";
            return null;
        }
        if (ArtworkPackageReader.CheckMeshRecords(records, name) is { } fault)
        {
            problem = fault.Message;
            return null;
        }
        problem = string.Empty;
        return records;
    }

    private static IReadOnlyList<MD>? Parse(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return null;
            if (document.RootElement.TryGetProperty("l", out _))
                return Json.ParseOrNull<MDL>(text)?.l;
            return Json.ParseOrNull<MD>(text) is { } record ? [record] : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

}
