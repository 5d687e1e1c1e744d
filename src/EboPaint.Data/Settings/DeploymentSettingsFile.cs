using EboPaint.Foundation;
using EboPaint.Foundation.Files;

namespace EboPaint.Data;

/// <summary>
/// Reads and writes the settings file that holds a deployment's <see cref="DeploymentSettings"/>.
/// A missing file is created with the defaults so an operator can edit it; a file that does not parse is
/// left untouched (the operator's edit is never overwritten) and the defaults apply. Never throws.
/// </summary>
public static class DeploymentSettingsFile
{
    /// <summary>Name of the settings file in the app's data folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>
    /// The settings in the file at <paramref name="path"/>, every field valid. <paramref name="messages"/> lists
    /// what was wrong (an unreadable file, fields replaced by defaults), in plain lines without passwords.
    /// </summary>
    public static DeploymentSettings Load(string path, out IReadOnlyList<string> messages)
    {
        var lines = new List<string>();
        messages = lines;
        string text;
        try
        {
            if (!File.Exists(path))
            {
                Save(path, new DeploymentSettings(), lines);
                return new DeploymentSettings();
            }
            text = File.ReadAllText(path, TextEncodings.Utf8);
        }
        catch (Exception ex)
        {
            lines.Add($"Settings file {path} could not be read ({ex.GetType().Name}); the defaults are used.");
            return new DeploymentSettings();
        }

        var read = Json.ParseOrNull<DeploymentSettings>(text);
        if (read is null)
        {
            lines.Add($"Settings file {path} is not a settings document; the defaults are used and the file is left as it is.");
            return new DeploymentSettings();
        }
        var settings = read.WithDefaultsForInvalid(out var problems);
        foreach (string problem in problems) lines.Add($"Settings file {path}: {problem}");
        return settings;
    }

    /// <summary>Writes <paramref name="settings"/> to <paramref name="path"/>, readable by its owner only where the system allows; false on failure.</summary>
    public static bool Save(string path, DeploymentSettings settings, ICollection<string>? messages = null)
    {
        try
        {
            AtomicFile.WriteAllText(path, Json.ToJson(settings), ownerOnly: true);
            return true;
        }
        catch (Exception ex)
        {
            messages?.Add($"Settings file {path} could not be written ({ex.GetType().Name}).");
            return false;
        }
    }
}
