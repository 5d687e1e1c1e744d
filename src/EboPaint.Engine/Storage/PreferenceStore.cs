using System.Text.Json;
using EboPaint.Engine.Core;
using EboPaint.Foundation.Files;

namespace EboPaint.Engine.Storage;

/// <summary>
/// Small named integers and strings that survive restarts, kept in "preferences.json" in the data
/// folder. Every change is written through at once with an atomic replace, so a crash never loses an
/// earlier value. A file that cannot be read is set aside as "preferences.json.bad" and the store
/// starts empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";
    public const string BadSuffix = ".bad";

    private readonly object gate = new();
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public PreferenceStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    public static PreferenceStore Open(AppPaths paths) => new(paths.File(FileName));

    public string FilePath { get; }

    /// <summary>True when the last write to the disk failed; the values are still held in memory.</summary>
    public bool LastSaveFailed { get; private set; }

    /// <summary>True when the file found at start could not be read and was set aside.</summary>
    public bool RecoveredFromCorruptFile { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (values.Remove(key)) Save();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            Save();
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old.Equals(value) && !LastSaveFailed) return;
            values[key] = value;
            Save();
        }
    }

    private void Save()
    {
        try
        {
            AtomicFile.WriteAllBytes(FilePath, Serialize());
            LastSaveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line when saving starts to fail, not one per change: the values stay in memory meanwhile.
            if (!LastSaveFailed) EngineLog.Warn($"could not write {FilePath} ({e.Message}); changes are kept in memory until a write succeeds");
            LastSaveFailed = true;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (value is int i) writer.WriteNumber(key, i);
                else writer.WriteString(key, (string)value);
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!System.IO.File.Exists(FilePath)) return;
            bytes = System.IO.File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"could not read {FilePath}", e);
            return;
        }
        if (!TryParse(bytes)) SetAside();
    }

    private bool TryParse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                switch (property.Value.ValueKind)
                {
                    case JsonValueKind.Number when property.Value.TryGetInt32(out var i):
                        values[property.Name] = i;
                        break;
                    case JsonValueKind.String:
                        values[property.Name] = property.Value.GetString()!;
                        break;
                }
            }
            return true;
        }
        catch (JsonException)
        {
            values.Clear();
            return false;
        }
    }

    private void SetAside()
    {
        RecoveredFromCorruptFile = true;
        var bad = FilePath + BadSuffix;
        EngineLog.Warn($"{FilePath} could not be read; it was kept as {bad} and preferences start empty");
        try
        {
            System.IO.File.Move(FilePath, bad, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"could not set {FilePath} aside", e);
        }
    }
}
