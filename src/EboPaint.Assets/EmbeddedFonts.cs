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

    private static byte[] Read(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"embedded font {name} is missing from the build");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
