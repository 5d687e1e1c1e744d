namespace EboPaint.Authoring.Library;

/// <summary>
/// An exclusive lock on a packages folder, held for one library build: the file ".lock" in the folder, opened
/// without sharing. The system drops it when the process ends, so a killed build never leaves the folder locked.
/// </summary>
public sealed class LibraryBuildLock : IDisposable
{
    public const string FileName = ".lock";

    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(100);

    private readonly FileStream _file;

    private LibraryBuildLock(FileStream file) => _file = file;

    /// <summary>Takes the lock, waiting up to <paramref name="timeout"/> for another build to let go of it.</summary>
    /// <exception cref="IOException">Another build held the lock for the whole timeout.</exception>
    public static LibraryBuildLock Acquire(string packagesRoot, TimeSpan timeout)
    {
        var path = Path.Combine(packagesRoot, FileName);
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            try
            {
                return new LibraryBuildLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(Poll);
            }
            catch (IOException e)
            {
                throw new IOException($"another library build has held {path} for {timeout.TotalSeconds:0} s", e);
            }
        }
    }

    public void Dispose() => _file.Dispose();
}
