using System.Xml;
using System.Xml.Linq;

namespace EboPaint.Authoring.Clipart;

/// <summary>
/// Reads a clip art file's metadata (title, author, licence) and screens out what cannot become a picture
/// to colour: files that are not public domain, that carry text or embedded images (the pipeline drops
/// both, so the picture would lose parts), logos, icons and fragments too small to be a drawing.
/// </summary>
public static class ClipartInspector
{
    private static readonly XNamespace Dc = "http://purl.org/dc/elements/1.1/";
    private static readonly XNamespace Rdf = "http://www.w3.org/1999/02/22-rdf-syntax-ns#";

    /// <summary>Files below this size are fragments: a shape or two, not a drawing.</summary>
    public const long MinBytes = 6_000;

    /// <summary>Files above this size hold scanned-in traces or filters that take too long to build.</summary>
    public const long MaxBytes = 2_500_000;

    /// <summary>Words in a title or a keyword that mark a logo, an icon or a sign rather than a picture.</summary>
    private static readonly string[] NotAPicture =
        ["logo", "icon", "button", "sign", "symbol", "font", "letter", "alphabet", "text", "banner", "frame", "border",
         "pattern", "texture", "background", "map", "silhouette", "outline", "clipart set", "arrow", "diagram", "chart"];

    /// <summary>
    /// Keywords the library tags every flag with, as it files flags under signs and symbols: on a flag they
    /// say where it is filed, not that it is a road sign or an icon, and screen nothing out.
    /// </summary>
    private static readonly string[] FlagFiling = ["sign", "signs", "symbol", "symbols"];

    public static (ClipartFile File, string? Rejection) Inspect(string svgRoot, string path)
    {
        var relative = Path.GetRelativePath(svgRoot, path).Replace(Path.DirectorySeparatorChar, '/');
        var fallbackTitle = TitleFromFileName(Path.GetFileNameWithoutExtension(path));
        var size = new FileInfo(path).Length;
        if (size < MinBytes) return (new ClipartFile(relative, fallbackTitle, string.Empty, string.Empty), "a fragment (under 6 KB)");
        if (size > MaxBytes) return (new ClipartFile(relative, fallbackTitle, string.Empty, string.Empty), "over 2.5 MB");

        XDocument document;
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Parse, XmlResolver = null, MaxCharactersFromEntities = 1_000_000 };
            using var reader = XmlReader.Create(path, settings);
            document = XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            return (new ClipartFile(relative, fallbackTitle, string.Empty, string.Empty), "not well-formed XML: " + e.Message);
        }

        var work = document.Descendants().FirstOrDefault(e => e.Name.LocalName == "Work");
        string title = Clean(work?.Element(Dc + "title")?.Value);
        string author = Clean(work?.Element(Dc + "creator")?.Descendants(Dc + "title").FirstOrDefault()?.Value);
        string license = work?.Elements().FirstOrDefault(e => e.Name.LocalName == "license")?.Attribute(Rdf + "resource")?.Value ?? string.Empty;
        var keywords = work?.Element(Dc + "subject")?.Descendants(Rdf + "li").Select(li => li.Value.Trim().ToLowerInvariant()).ToList() ?? [];
        var file = new ClipartFile(relative, title.Length > 0 ? title : fallbackTitle, author, license);

        if (!license.Contains("PublicDomain", StringComparison.OrdinalIgnoreCase) && !license.Contains("publicdomain", StringComparison.OrdinalIgnoreCase))
            return (file, license.Length == 0 ? "no licence named" : "not public domain: " + license);
        if (author.Length == 0) return (file, "no author named");
        if (HasText(document)) return (file, $"carries text (more than {MaxTextCharacters} characters)");
        if (document.Descendants().Any(e => e.Name.LocalName == "image")) return (file, "embeds an image");
        var words = file.Title.ToLowerInvariant();
        if (ContainsWord(words, "flag") || keywords.Any(k => ContainsWord(k, "flag")))
            keywords = keywords.Where(k => !FlagFiling.Contains(k)).ToList();
        if (NotAPicture.FirstOrDefault(w => ContainsWord(words, w) || keywords.Any(k => ContainsWord(k, w))) is { } word)
            return (file, $"a {word}, not a picture");
        return (file, null);
    }

    /// <summary>Characters of text a picture may carry (a signature, a label on a jar): the build drops them, the picture stays whole.</summary>
    public const int MaxTextCharacters = 24;

    private static bool HasText(XDocument document) =>
        document.Descendants().Where(e => e.Name.LocalName is "text" or "flowRoot" && e.Parent?.Name.LocalName is not ("text" or "flowRoot"))
            .Sum(e => e.Value.Count(ch => !char.IsWhiteSpace(ch))) > MaxTextCharacters;

    private static bool ContainsWord(string text, string word)
    {
        int at = text.IndexOf(word, StringComparison.Ordinal);
        while (at >= 0)
        {
            bool start = at == 0 || !char.IsLetter(text[at - 1]);
            int end = at + word.Length;
            bool stop = end == text.Length || !char.IsLetter(text[end]) || text[end] == 's' && (end + 1 == text.Length || !char.IsLetter(text[end + 1]));
            if (start && stop) return true;
            at = text.IndexOf(word, at + 1, StringComparison.Ordinal);
        }
        return false;
    }

    private static string Clean(string? text) => string.Join(' ', (text ?? string.Empty).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));

    /// <summary>"red_rose_john_doe_01" → "Red rose john doe": a title for files whose metadata has none.</summary>
    public static string TitleFromFileName(string name)
    {
        var words = name.Split(['_', '-', ' '], StringSplitOptions.RemoveEmptyEntries).Where(w => !w.All(char.IsDigit)).ToList();
        if (words.Count == 0) return name;
        var text = string.Join(' ', words);
        return char.ToUpperInvariant(text[0]) + text[1..];
    }
}
