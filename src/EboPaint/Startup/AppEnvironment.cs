using EboPaint.Data;
using EboPaint.Engine.Storage;
using EboPaint.Foundation.Files;

namespace EboPaint.Startup;

/// <summary>
/// What start-up prepared before the engine runs: the data folder, the log, the deployment settings and the
/// preference store. While it lives, failed background file writes are reported to its log.
/// </summary>
public sealed class AppEnvironment : IDisposable
{
    internal AppEnvironment(AppPaths paths, DataFolderLock folderLock, AppLog log, DeploymentSettings settings, PreferenceStore preferences)
    {
        Paths = paths;
        _folderLock = folderLock;
        Log = log;
        Settings = settings;
        Preferences = preferences;
        AtomicFile.BackgroundWriteFailed += LogBackgroundWriteFailure;
    }

    private readonly DataFolderLock _folderLock;

    public AppPaths Paths { get; }
    public AppLog Log { get; }
    public DeploymentSettings Settings { get; }
    public PreferenceStore Preferences { get; }

    /// <summary>Why the data folder takes no writes, when it does not (already logged); the player is told once.</summary>
    public string? SaveProblem { get; init; }

    /// <summary>The deployment settings file in the data folder.</summary>
    public string SettingsFilePath => Paths.File(DeploymentSettingsFile.FileName);

    public void Dispose()
    {
        AtomicFile.BackgroundWriteFailed -= LogBackgroundWriteFailure;
        Log.Dispose();
        _folderLock.Dispose();
    }

    // Background writes (the stored article lists) have no caller left to tell, so their failures end up here.
    private void LogBackgroundWriteFailure(string path, Exception error) =>
        Log.Error($"writing {Path.GetFileName(path)} in the background failed ({error.Message}); the previous file stays");
}
