using EboPaint.Foundation.Files;

namespace EboPaint.Startup;

/// <summary>Finds out at start-up whether the data folder takes writes, so a read-only one is told once instead of on every save.</summary>
internal static class DataFolderProbe
{
    /// <summary>The file written and removed again to try the folder.</summary>
    public const string ProbeFile = ".write-check";

    /// <summary>Null when a file can be written into <paramref name="folder"/> (the way every save writes) and removed; otherwise why not.</summary>
    public static string? WriteProblem(string folder)
    {
        string probe = Path.Combine(folder, ProbeFile);
        try
        {
            AtomicFile.WriteAllText(probe, "ok");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
