using EboPaint.Data;

namespace EboPaint.Testing;

/// <summary>Small SVG artworks and sealed colour documents, written and read the way the authoring tools do.</summary>
internal static class ArtworkFiles
{
    public static string SvgDoc(string body, int width = 2048, int height = 2048) =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}px\" height=\"{height}px\">{body}</svg>";

    public static string PathEl(string d, string fill = "#ff0000", string? id = null) =>
        id is null ? $"<path d=\"{d}\" fill=\"{fill}\"/>" : $"<path id=\"{id}\" d=\"{d}\" fill=\"{fill}\"/>";

    /// <summary>Writes a colour document as a sealed archive with the content password.</summary>
    public static void WriteColorDocument(string file, ColorNumberDataList document)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        ZipUtil.WriteZipFile(file, Constant.Password, Constant.Raw, Json.ToJson(document));
    }

    public static ColorNumberDataList ReadColorDocument(string file) =>
        Json.ParseAsciiOrNull<ColorNumberDataList>(ZipUtil.ReadZipEntry(file, Constant.Password, Constant.Raw))!;
}
