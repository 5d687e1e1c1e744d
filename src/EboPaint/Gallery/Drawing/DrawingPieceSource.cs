using System.Globalization;
using EboPaint.Data;

namespace EboPaint.Gallery.Drawing;

/// <summary>A named set of pieces the drawing page can show, loaded the first time it is asked for.</summary>
public sealed class DrawingPieceSource
{
    /// <summary>The generated piece counts the page offers.</summary>
    public static readonly IReadOnlyList<int> GeneratedCounts = [1_000, 3_000, 10_000];

    /// <summary>The catalog record beside a built package's files.</summary>
    public const string CatalogRecordFile = "gamedata.json";

    private readonly Func<DrawingPieces> load;
    private readonly object gate = new();
    private DrawingPieces? loaded;

    public DrawingPieceSource(string name, Func<DrawingPieces> load)
    {
        Name = name;
        this.load = load;
    }

    /// <summary>The chip text, for example "10,000" or "Artwork".</summary>
    public string Name { get; }

    /// <summary>True once the pieces have been read.</summary>
    public bool IsLoaded => Volatile.Read(ref loaded) is not null;

    /// <summary>
    /// The pieces, read once (from any thread); throws <see cref="IOException"/> when a package cannot be read.
    /// </summary>
    public DrawingPieces Load()
    {
        lock (gate) return loaded ??= load();
    }

    public static DrawingPieceSource Generated(int count, int seed = 1) =>
        new(count.ToString("N0", CultureInfo.InvariantCulture), () => DrawingPieceGenerator.Generate(count, seed));

    /// <summary>
    /// The built artwork with the most pieces in a library folder (one folder per artwork, named by its id,
    /// holding its package files and "gamedata.json"), or null when the folder holds no artwork to draw.
    /// </summary>
    public static DrawingPieceSource? Library(string packagesRoot)
    {
        if (!Directory.Exists(packagesRoot)) return null;
        var best = Directory.EnumerateDirectories(packagesRoot)
            .Select(ReadPackage)
            .Where(p => p is not null)
            .MaxBy(p => p!.Value.Pieces);
        if (best is not { } package) return null;
        return new DrawingPieceSource("Artwork", () => LoadPackage(package.Folder, package.ItemID, package.Title));
    }

    private static DrawingPieces LoadPackage(string folder, int itemID, string title)
    {
        var read = ArtworkPackageReader.ReadDocuments(new ArtworkPackageFiles(folder, itemID), Constant.Password);
        return read.Succeeded ? DrawingPieces.FromPackage(read.Value, title) : throw new IOException(read.Problem.Message);
    }

    /// <summary>The generated sets, then the library's largest artwork when <paramref name="packagesRoot"/> has one.</summary>
    public static IReadOnlyList<DrawingPieceSource> Defaults(string? packagesRoot)
    {
        var sources = GeneratedCounts.Select(n => Generated(n)).ToList();
        if (packagesRoot is not null && Library(packagesRoot) is { } library) sources.Add(library);
        return sources;
    }

    /// <summary>A package folder with both documents the page reads; its piece count from the catalog record, else the mesh file's size.</summary>
    private static (string Folder, int ItemID, string Title, long Pieces)? ReadPackage(string folder)
    {
        if (!int.TryParse(Path.GetFileName(folder), NumberStyles.None, CultureInfo.InvariantCulture, out int id)) return null;
        var mesh = new FileInfo(Path.Combine(folder, GameData.GetMeshUrl(id)));
        if (!mesh.Exists || !File.Exists(Path.Combine(folder, GameData.GetRawUrl(id)))) return null;
        GameData? record = null;
        try
        {
            record = Json.ParseOrNull<GameData>(File.ReadAllText(Path.Combine(folder, CatalogRecordFile)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without its record the package is still drawable; it is ranked by its mesh size instead.
        }
        return record is { totalPieces: > 0 }
            ? (folder, id, record.title, record.totalPieces)
            : (folder, id, "", mesh.Length / 1000);
    }
}
