using EboPaint.Foundation.Files;

namespace EboPaint.Data;

/// <summary>
/// The one writer of artwork packages: the colour document sealed with the content password, the region map
/// and the thumbnail as PNG bytes, the mesh document compressed. Each file is replaced atomically, the
/// colour document last, so a failed write leaves every file whole.
/// </summary>
public static class ArtworkPackageWriter
{
    /// <summary>Writes the package of <paramref name="itemID"/> into <paramref name="folder"/> (created when missing).</summary>
    /// <exception cref="DataFileException">A file could not be written.</exception>
    public static ArtworkPackageFiles Write(string folder, int itemID, string password,
        ColorNumberDataList colors, MDL meshes, byte[] regionPng, byte[] thumbnailPng)
    {
        var files = new ArtworkPackageFiles(Path.GetFullPath(folder), itemID);
        try
        {
            Directory.CreateDirectory(files.Folder);
            AtomicFile.WriteAllBytes(files.RegionMap, regionPng);
            AtomicFile.WriteAllBytes(files.Thumbnail, thumbnailPng);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFileException(files.Folder, DataFileFailure.IoError, $"Package '{files.Folder}': {e.Message}", e);
        }
        MeshUtil.SaveToFile(meshes, files.MeshDocument);
        ZipUtil.WriteZipFile(files.ColorDocument, password, Constant.Raw, Json.ToJson(colors));
        return files;
    }
}
