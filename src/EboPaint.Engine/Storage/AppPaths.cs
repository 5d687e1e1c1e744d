namespace EboPaint.Engine.Storage;

/// <summary>Where the app keeps its data on this desktop.</summary>
public sealed class AppPaths
{
    public const string AppFolderName = "EboPaint";
    public const string DataDirOption = "--data-dir";

    private AppPaths(string dataDir)
    {
        DataDir = dataDir;
    }

    /// <summary>The app's persistent data folder (absolute, created).</summary>
    public string DataDir { get; }

    /// <summary>A path inside the data folder.</summary>
    public string File(string name) => Path.Combine(DataDir, name);

    /// <summary>
    /// The data folder: <paramref name="dataDirOption"/> when given (portable installs, tests), else
    /// $XDG_DATA_HOME/EboPaint when that is an absolute path, else ~/.local/share/EboPaint.
    /// </summary>
    public static AppPaths Resolve(string? dataDirOption)
    {
        string dir;
        if (!string.IsNullOrWhiteSpace(dataDirOption))
        {
            dir = Path.GetFullPath(dataDirOption);
        }
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // The XDG rules say a relative value is invalid and must be ignored.
            var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(HomeFolder(), ".local", "share");
            dir = Path.Combine(baseDir, AppFolderName);
        }
        Directory.CreateDirectory(dir);
        return new AppPaths(dir);
    }

    /// <summary>The value of "--data-dir DIR" or "--data-dir=DIR" among the arguments, if present.</summary>
    public static string? FindDataDirOption(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == DataDirOption && i + 1 < args.Count) return args[i + 1];
            if (args[i].StartsWith(DataDirOption + "=", StringComparison.Ordinal)) return args[i][(DataDirOption.Length + 1)..];
        }
        return null;
    }

    private static string HomeFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }
}
