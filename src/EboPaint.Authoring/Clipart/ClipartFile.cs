namespace EboPaint.Authoring.Clipart;

/// <summary>
/// One drawing of the clip art library: its path relative to the library's SVG folder (for example
/// "animals/birds/parrot_01.svg"), the title and author its metadata names, and its licence address.
/// </summary>
public sealed record ClipartFile(string RelativePath, string Title, string Author, string License)
{
    /// <summary>The library's own top folder ("animals", "food", ...).</summary>
    public string Folder => RelativePath.Split('/')[0];

    /// <summary>The folder below the top one ("birds", "fruit", ...), or "".</summary>
    public string Subfolder => RelativePath.Split('/') is { Length: > 2 } parts ? parts[1] : string.Empty;

    public string FileName => RelativePath.Split('/')[^1];

    /// <summary>Titles some artists gave every drawing of a collection ("Various Cliparts"), numbers aside.</summary>
    private static readonly string[] CollectionTitles = ["Various Cliparts", "Homes Clipart", "Menu Clip Art Collection Example"];

    /// <summary>The drawing's own title: the metadata's, or one made of the file name where that names a whole collection.</summary>
    public string OwnTitle => CollectionTitles.Contains(ClipartImport.TidyTitle(Title), StringComparer.OrdinalIgnoreCase)
        ? ClipartInspector.TitleFromFileName(Path.GetFileNameWithoutExtension(FileName))
        : Title;
}
