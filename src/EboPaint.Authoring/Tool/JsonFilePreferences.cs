/*
 * Keeps string preferences in a sorted dictionary that the constructor fills from one JSON file.
 * Reading and setting a value touch only that dictionary, and Save writes all of it back, so a
 * value set without a later Save is gone when the process ends.
 */
using System.Text.Json;
using EboPaint.Data;
using EboPaint.Foundation.Files;

namespace EboPaint.Authoring.Tool;

/// <summary>
/// Tool preferences kept as one JSON object of strings in a file. A missing or unreadable file starts
/// empty; saving replaces the file atomically.
/// </summary>
public sealed class JsonFilePreferences : IToolPreferences
{
    private readonly string _path;
    private readonly SortedDictionary<string, string> _values;

    public JsonFilePreferences(string path)
    {
        _path = path;
        _values = Read(path);
    }

    public string GetString(string key, string fallback = "") => _values.GetValueOrDefault(key, fallback);

    public void SetString(string key, string value) => _values[key] = value;

    public void Save()
    {
        // The path is made absolute first, because a bare file name has an empty folder part,
        // which CreateDirectory refuses.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(_path));
        if (folder is not null) Directory.CreateDirectory(folder);
        AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(_values, new JsonSerializerOptions { WriteIndented = true }));
    }

    private static SortedDictionary<string, string> Read(string path)
    {
        try
        {
            // A file holding the JSON text "null" deserializes to null and falls through to the
            // empty dictionary, just as a missing file does.
            if (File.Exists(path) &&
                JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) is { } stored)
                return new SortedDictionary<string, string>(stored, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
        }
        return new SortedDictionary<string, string>(StringComparer.Ordinal);
    }
}
