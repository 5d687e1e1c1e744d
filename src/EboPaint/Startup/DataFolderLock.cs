using System.Globalization;

namespace EboPaint.Startup;

/// <summary>
/// The running app's hold on its data folder: the file ".instance.lock" in it, opened without sharing for as
/// long as the app runs. A second instance started on the same folder cannot open it and stops before it
/// touches anything (the sweep of leftover temporary files included, which would take the first instance's
/// writes in flight). The system lets go of the file when the process ends, so a killed app never leaves
/// the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".instance.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the folder; throws <see cref="DataFolderInUseException"/> when another instance holds it.</summary>
    /// <exception cref="IOException">The lock file cannot be made at all (the caller reports the folder as unusable).</exception>
    public static DataFolderLock Acquire(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (File.Exists(path))
        {
            throw new DataFolderInUseException(dataDir, e);
        }
        // Who holds it, for a person looking into the folder.
        file.SetLength(0);
        using (var writer = new StreamWriter(file, leaveOpen: true))
            writer.Write(string.Create(CultureInfo.InvariantCulture, $"{Environment.ProcessId}\n"));
        file.Flush();
        return new DataFolderLock(file);
    }

    public void Dispose() => _file.Dispose();
}

/// <summary>Another instance of the app runs with this data folder; this one must not start.</summary>
public sealed class DataFolderInUseException(string dataDir, Exception inner)
    : Exception($"Ebo Paint by Number is already running with the data folder \"{dataDir}\". Switch to its window, or close it before starting the app again.", inner)
{
    public string DataDir { get; } = dataDir;
}
