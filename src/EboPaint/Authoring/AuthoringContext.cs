using EboPaint.Engine.Storage;

namespace EboPaint.Authoring;

/// <summary>What the authoring scenes need from the app that opens them.</summary>
public sealed class AuthoringContext
{
    public AuthoringContext(PreferenceStore preferences, string dataFolder)
    {
        Preferences = preferences;
        DataFolder = dataFolder;
    }

    /// <summary>Where the SVG editor remembers the author's last folder and file.</summary>
    public PreferenceStore Preferences { get; }

    /// <summary>The app's data folder; the diagnostic snapshots and the mesh test file live under it.</summary>
    public string DataFolder { get; }

    /// <summary>The scene the scenes' back button loads; without one there is no back button.</summary>
    public string? ReturnScene { get; init; }

    /// <summary>Developer log lines of the tool (the app's log; standard error when not given).</summary>
    public Action<string> Log { get; init; } = line => Console.Error.WriteLine("[authoring] " + line);

    /// <summary>The folder of the diagnostic snapshot pictures.</summary>
    public string DiagnosticFolder => Path.Combine(DataFolder, "authoring");
}
