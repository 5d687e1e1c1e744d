using System.Reflection;
using System.Text;

namespace EboPaint.Assets;

/// <summary>The app's built-in text resources.</summary>
public static class EmbeddedTexts
{
    /// <summary>The resource name the game asks for to get the label size table.</summary>
    public const string FontSizeName = "fontsize";

    private static readonly Lazy<string> FontSizeText = new(() => Read("EboPaint.Assets.fontsize"));

    /// <summary>
    /// The label size table ("fontsize"): JSON of a <c>TMPFontSizeDataList</c>, the widths of one reference label at
    /// every size class as measured in the app's font by the authoring CLI's <c>fontsize</c> command.
    /// </summary>
    public static string FontSize => FontSizeText.Value;

    /// <summary>The text resource of that name, or null when the app carries none.</summary>
    public static string? Find(string name) => name == FontSizeName ? FontSize : null;

    private static string Read(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"embedded text {name} is missing from the build");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd().Trim();
    }
}
