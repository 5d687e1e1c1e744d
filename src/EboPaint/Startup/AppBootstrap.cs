using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Engine.Storage;
using EboPaint.State;

namespace EboPaint.Startup;

/// <summary>
/// Prepares everything the scenes rely on, in order: the data folder and the hold on it, the log file, the deployment
/// settings (created with their defaults on first start), the preference store behind the player state,
/// and the catalog store's local lists. A missing or unreadable file never stops the app: each store
/// falls back to its defaults and the reason goes to the log.
/// </summary>
public static class AppBootstrap
{
    /// <summary>
    /// Sets up the app's data for a run. Throws <see cref="DataFolderException"/> only when the data
    /// folder itself cannot be created or used, and <see cref="DataFolderInUseException"/> when another
    /// instance runs with it (nothing in the folder has been touched then).
    /// </summary>
    public static AppEnvironment Prepare(AppOptions options, bool captureStandardError = true)
    {
        var paths = ResolvePaths(options.DataDir);
        var folderLock = AcquireFolder(paths, options.DataDir);
        AppLog log;
        try
        {
            log = AppLog.Open(paths.DataDir, captureStandardError);
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
        log.Info($"data folder {paths.DataDir}");
        string? saveProblem = DataFolderProbe.WriteProblem(paths.DataDir);
        if (saveProblem is not null)
            log.Info($"the data folder {paths.DataDir} cannot be written ({saveProblem}); progress, preferences and settings are not saved this run");

        var settings = LoadSettings(paths, log);
        var preferences = PreferenceStore.Open(paths);
        if (preferences.RecoveredFromCorruptFile)
            log.Info($"the preferences could not be read and start empty; the old file is kept as {PreferenceStore.FileName}{PreferenceStore.BadSuffix}");
        GlobalGameState.Load(preferences);
        try
        {
            GlobalData.InitGlobalData();
        }
        catch (Exception e)
        {
            log.Error("the player's lists could not be loaded; they start empty", e);
        }
        return new AppEnvironment(paths, folderLock, log, settings, preferences) { SaveProblem = saveProblem };
    }

    private static DataFolderLock AcquireFolder(AppPaths paths, string? requested)
    {
        try
        {
            return DataFolderLock.Acquire(paths.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(requested, e);
        }
    }

    private static AppPaths ResolvePaths(string? dataDir)
    {
        try
        {
            return AppPaths.Resolve(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new DataFolderException(dataDir, e);
        }
    }

    private static DeploymentSettings LoadSettings(AppPaths paths, AppLog log)
    {
        var settings = DeploymentSettingsFile.Load(paths.File(DeploymentSettingsFile.FileName), out var messages);
        foreach (string message in messages) log.Info(message);
        try
        {
            GlobalData.Initialize(paths, settings);
        }
        catch (ArgumentException e)
        {
            // Load already replaced every invalid field; this only guards against a rule it does not know.
            log.Error("the deployment settings could not be applied; the built-in ones are used", e);
            settings = new DeploymentSettings();
            GlobalData.Initialize(paths, settings);
        }
        return settings;
    }
}
