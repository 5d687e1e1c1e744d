using System.Reflection;

namespace EboPaint.Assets;

/// <summary>
/// The app's typeface (Nunito, SIL Open Font License), embedded at build time. The engine draws with it
/// and the authoring tools measure label widths with it, so both see the same glyphs.
/// </summary>
public static class EmbeddedFonts
{
    private static readonly Lazy<byte[]> RegularBytes = new(() => Read("EboPaint.Assets.Fonts.Regular.ttf"));
    private static readonly Lazy<byte[]> BoldBytes = new(() => Read("EboPaint.Assets.Fonts.Bold.ttf"));

    /// <summary>TrueType data of the regular weight.</summary>
    public static byte[] Regular => RegularBytes.Value;

    /// <summary>TrueType data of the bold weight.</summary>
    public static byte[] Bold => BoldBytes.Value;

    /// <summary>
    /// Writes the font to a file in the temp folder (for libraries that only load from a path) and returns its path.
    /// The file name carries the content length, so differing builds never share a stale file.
    /// </summary>
    public static string WriteToTempFile(bool bold)
    {
        var bytes = bold ? Bold : Regular;
        string path = Path.Combine(Path.GetTempPath(), $"ebopaint-nunito-{(bold ? "bold" : "regular")}-{bytes.Length}.ttf");
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length) return path;
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
        return path;
    }

    private static byte[] Read(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"embedded font {name} is missing from the build");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
