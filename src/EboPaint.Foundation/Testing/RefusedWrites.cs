using System.Collections.Concurrent;

namespace EboPaint.Foundation.Testing;

/// <summary>
/// Makes atomic writes into a folder fail as they would in a read-only folder, until disposed. Tests use
/// it because permissions do not stop a process that runs as root, and the temporary file's name is
/// unique per write, so nothing can be put in its way beforehand.
/// </summary>
public sealed class RefusedWrites : IDisposable
{
    private static readonly ConcurrentDictionary<string, int> Folders = new(StringComparer.Ordinal);

    private readonly string _folder;
    private bool _disposed;

    private RefusedWrites(string folder)
    {
        _folder = folder;
        Folders.AddOrUpdate(folder, 1, (_, count) => count + 1);
    }

    /// <summary>Refuses writes of files directly inside <paramref name="folder"/>.</summary>
    public static RefusedWrites In(string folder) => new(Normalise(folder));

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Folders.AddOrUpdate(_folder, 0, (_, count) => count - 1);
        Folders.TryRemove(KeyValuePair.Create(_folder, 0));
    }

    internal static void ThrowIfRefused(string fullTarget)
    {
        if (Folders.IsEmpty) return;
        string folder = Normalise(Path.GetDirectoryName(fullTarget) ?? fullTarget);
        if (Folders.TryGetValue(folder, out int count) && count > 0)
            throw new UnauthorizedAccessException($"Access to the path '{fullTarget}' is denied.");
    }

    private static string Normalise(string folder) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
}
