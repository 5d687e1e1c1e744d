using EboPaint.Engine.Core;
using EboPaint.Foundation.Files;

namespace EboPaint.Game;

/// <summary>Keeps the player's pictures in an album folder of the desktop's pictures folder.</summary>
public sealed class PictureGallery
{
    private readonly Func<string> picturesRoot;

    public PictureGallery(Func<string>? picturesRoot = null)
    {
        this.picturesRoot = picturesRoot ?? DesktopFolders.Pictures;
    }

    /// <summary>The album folder, e.g. ~/Pictures/EBO_TVR.</summary>
    public string AlbumFolder(string album) => Path.Combine(picturesRoot(), album);

    /// <summary>
    /// Copies <paramref name="sourceFile"/> into the album as <paramref name="name"/> (replacing an earlier copy whole)
    /// and reports whether it worked and the saved file's path.
    /// </summary>
    public void SaveImage(string sourceFile, string album, string name, Action<bool, string> onFinished)
    {
        string target = Path.Combine(AlbumFolder(album), name);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            AtomicFile.WriteAllBytes(target, File.ReadAllBytes(sourceFile));
            onFinished(true, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            EngineLog.Error($"game: the picture could not be saved as {target}", e);
            onFinished(false, target);
        }
    }
}
