using System.Text.Json;
using EboPaint.Engine.Core;
using EboPaint.Foundation.Files;

namespace EboPaint.Engine.Storage;

/// <summary>
/// Typed settings in a JSON file that an operator may edit. On first start the defaults are written out;
/// keys missing from the file keep their defaults, unknown keys are ignored. A file that cannot be read
/// is kept aside with ".bad" appended and replaced by the defaults. Values are never logged.
/// </summary>
public sealed class SettingsFile<T> where T : class, new()
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private SettingsFile(string path, T value)
    {
        FilePath = path;
        Value = value;
    }

    public string FilePath { get; }
    public T Value { get; private set; }

    public static SettingsFile<T> Load(string path)
    {
        var full = Path.GetFullPath(path);
        if (TryRead(full, out var value)) return new SettingsFile<T>(full, value);

        var settings = new SettingsFile<T>(full, new T());
        settings.Save();
        return settings;
    }

    /// <summary>Writes <see cref="Value"/> to the file with an atomic replace; false (and logged) when that failed.</summary>
    public bool Save()
    {
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(Value, Options));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warn($"could not write {FilePath} ({e.Message})");
            return false;
        }
    }

    public bool Save(T value)
    {
        Value = value ?? throw new ArgumentNullException(nameof(value));
        return Save();
    }

    private static bool TryRead(string path, out T value)
    {
        value = null!;
        string text;
        try
        {
            if (!File.Exists(path)) return false;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"could not read {path}; using the default settings", e);
            value = new T();
            return true;
        }
        try
        {
            if (JsonSerializer.Deserialize<T>(text, Options) is { } parsed)
            {
                value = parsed;
                return true;
            }
        }
        catch (JsonException)
        {
        }
        SetAside(path);
        return false;
    }

    private static void SetAside(string path)
    {
        var bad = path + PreferenceStore.BadSuffix;
        EngineLog.Warn($"{path} could not be read; it was kept as {bad} and the defaults were written");
        try
        {
            File.Move(path, bad, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"could not set {path} aside", e);
        }
    }
}
