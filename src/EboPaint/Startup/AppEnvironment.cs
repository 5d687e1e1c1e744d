using EboPaint.Data;
using EboPaint.Engine.Storage;

namespace EboPaint.Startup;

/// <summary>What start-up prepared before the engine runs: the data folder, the log, the deployment settings and the preference store.</summary>
public sealed class AppEnvironment : IDisposable
{
    internal AppEnvironment(AppPaths paths, AppLog log, DeploymentSettings settings, PreferenceStore preferences)
    {
        Paths = paths;
        Log = log;
        Settings = settings;
        Preferences = preferences;
    }

    public AppPaths Paths { get; }
    public AppLog Log { get; }
    public DeploymentSettings Settings { get; }
    public PreferenceStore Preferences { get; }

    /// <summary>The deployment settings file in the data folder.</summary>
    public string SettingsFilePath => Paths.File(DeploymentSettingsFile.FileName);

    public void Dispose() => Log.Dispose();
}
