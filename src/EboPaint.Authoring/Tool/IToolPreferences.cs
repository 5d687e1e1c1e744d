namespace EboPaint.Authoring.Tool;

/// <summary>
/// Where the authoring tool remembers the author's last folder and file between runs: the engine's
/// preference store in the app, a JSON file in the command-line tool.
/// </summary>
public interface IToolPreferences
{
    /// <summary>The stored text, or <paramref name="fallback"/> when the key is absent.</summary>
    string GetString(string key, string fallback = "");

    void SetString(string key, string value);

    /// <summary>Writes the values out now.</summary>
    void Save();
}
