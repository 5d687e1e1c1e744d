namespace EboPaint.Data;

/// <summary>
/// The one reader of artwork packages. It reads the colour document from its sealed archive and the mesh
/// document from its compressed file, and refuses a mesh document that does not fit the colour document.
/// Every failure comes back as a <see cref="PackageProblem"/>; nothing throws. The steps are open on their
/// own for callers that read a package piece by piece (the region map's pixels come from the caller's
/// image decoder, see <see cref="RegionMap.FromRgba"/>).
/// </summary>
public static class ArtworkPackageReader
{
    /// <summary>Both documents of the package in <paramref name="files"/>, checked against each other.</summary>
    public static PackageRead<ArtworkDocuments> ReadDocuments(ArtworkPackageFiles files, string password)
    {
        var colors = ReadColorDocument(files.ColorDocument, password);
        if (!colors.Succeeded) return PackageRead<ArtworkDocuments>.Failed(colors.Problem);
        var meshes = ReadMeshDocument(files.MeshDocument);
        if (!meshes.Succeeded) return PackageRead<ArtworkDocuments>.Failed(meshes.Problem);
        return Combine(colors.Value, meshes.Value, Path.GetFileName(files.MeshDocument));
    }

    /// <summary>The colour document in the sealed archive at <paramref name="path"/>.</summary>
    public static PackageRead<ColorNumberDataList> ReadColorDocument(string path, string password)
    {
        try
        {
            return PackageRead<ColorNumberDataList>.Of(ZipUtil.ReadDocument<ColorNumberDataList>(path, password));
        }
        catch (DataFileException e)
        {
            return PackageRead<ColorNumberDataList>.Failed(Problem(e, Path.GetFileName(path), "colour document"));
        }
    }

    /// <summary>The mesh document in the compressed file at <paramref name="path"/>, each record's own lists checked.</summary>
    public static PackageRead<MDL> ReadMeshDocument(string path)
    {
        MDL meshes;
        try
        {
            meshes = MeshUtil.LoadFromFile(path);
        }
        catch (DataFileException e)
        {
            return PackageRead<MDL>.Failed(Problem(e, Path.GetFileName(path), "mesh document"));
        }
        return CheckMeshRecords(meshes.l, Path.GetFileName(path)) is { } problem
            ? PackageRead<MDL>.Failed(problem)
            : PackageRead<MDL>.Of(meshes);
    }

    /// <summary>
    /// The first mesh record whose x and y lists differ in length or whose triangles name a missing vertex,
    /// or null when every record is drawable. <paramref name="name"/> starts the message.
    /// </summary>
    public static PackageProblem? CheckMeshRecords(IReadOnlyList<MD> records, string name) => MeshDocumentCheck.CheckRecords(records, name);

    /// <summary>
    /// The two documents together, or the reason the mesh document does not fit the colour document:
    /// a record count other than the piece count, x and y lists of different lengths, or a triangle that
    /// names a missing vertex.
    /// </summary>
    public static PackageRead<ArtworkDocuments> Combine(ColorNumberDataList colors, MDL meshes, string meshName = "mesh document") =>
        MeshDocumentCheck.CheckAgainst(meshes, colors, meshName) is { } problem
            ? PackageRead<ArtworkDocuments>.Failed(problem)
            : PackageRead<ArtworkDocuments>.Of(new ArtworkDocuments(colors, meshes));

    private static PackageProblem Problem(DataFileException e, string name, string document) => e.Failure switch
    {
        DataFileFailure.Missing => new PackageProblem(PackageFailure.MissingFile, $"{name}: no such file"),
        DataFileFailure.NotADocument => new PackageProblem(PackageFailure.NotADocument, $"{name}: not a {document}"),
        _ => new PackageProblem(PackageFailure.UnreadableFile, e.Message),
    };
}
