using System.Collections.Concurrent;

namespace EboPaint.Foundation.Files;

/// <summary>
/// The temporary files of atomic writes: ".{name}.{unique}.tmp" beside the target "name". The unique part
/// is new for every write, so two writers of one target (two threads, two processes) never share a file;
/// the fixed prefix and suffix let the start-up sweep recognise leftovers, including the ".{name}.tmp"
/// files of earlier versions.
/// </summary>
internal static class TemporaryFiles
{
    private const string Prefix = ".";
    private const string Suffix = ".tmp";

    // The temporary files of writes running in this process, which the sweep must not take.
    private static readonly ConcurrentDictionary<string, byte> InFlight = new(StringComparer.Ordinal);

    /// <summary>Reserves a new temporary path beside <paramref name="fullTarget"/>; release it when the write ends.</summary>
    public static string Reserve(string fullTarget)
    {
        string folder = Path.GetDirectoryName(fullTarget) ?? throw new ArgumentException("The path has no folder.", nameof(fullTarget));
        string temporary = Path.Combine(folder, $"{Prefix}{Path.GetFileName(fullTarget)}.{Guid.NewGuid():N}{Suffix}");
        InFlight[temporary] = 0;
        return temporary;
    }

    public static void Release(string temporary) => InFlight.TryRemove(temporary, out _);

    /// <summary>
    /// Deletes leftover temporary files in <paramref name="folder"/>; returns how many were removed.
    /// Files of writes still running in this process and files that resist deletion are left alone.
    /// </summary>
    public static int SweepLeftovers(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        foreach (string file in Directory.EnumerateFiles(folder, Prefix + "*" + Suffix))
        {
            if (Path.GetFileName(file).Length <= Prefix.Length + Suffix.Length) continue;
            if (InFlight.ContainsKey(Path.GetFullPath(file))) continue;
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return removed;
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
