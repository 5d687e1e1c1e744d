using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;
using EboPaint.Authoring.Svg;
using SkiaSharp;

namespace EboPaint.Authoring.Prepare;

/// <summary>
/// Reads an SVG file as XML without touching anything outside it: entities declared in the file
/// itself are expanded (drawing programs declare namespaces and styles that way), an external DTD
/// is never fetched, a file that declares an external entity is refused, and references to other
/// files or the network (images, external `use` targets, style sheets) are removed before the SVG
/// model sees the document. Rejects files that are not XML, not SVG, or carry path data that does
/// not parse.
/// </summary>
public static partial class SvgSourceReader
{
    private const string SvgNamespace = "http://www.w3.org/2000/svg";
    private const string XLinkNamespace = "http://www.w3.org/1999/xlink";

    /// <summary>
    /// How deeply elements may nest, checked while the file is read and again with what each `use` element
    /// refers to. Real drawings stay within a few dozen levels; the SVG model reads nesting by recursion,
    /// and thousands of levels would overflow its stack and end the process.
    /// </summary>
    public const int MaxDepth = XmlNesting.MaxDepth;

    /// <summary>Elements a document may hold once every `use` is expanded; ten-thousand-piece artworks hold a few ten thousand.</summary>
    public const int MaxElements = 1_000_000;

    /// <summary>Characters that entity expansion may produce in one file, against entities that expand exponentially.</summary>
    public const int MaxEntityCharacters = 1_000_000;

    [GeneratedRegex(@"<!ENTITY\s+(%\s+)?([^\s>]+)\s+(SYSTEM|PUBLIC)\b")]
    private static partial Regex ExternalEntity();

    public static XDocument Read(string path, PrepareReport report)
    {
        XDocument document;
        try
        {
            var settings = new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Parse,
                XmlResolver = null,
                MaxCharactersFromEntities = MaxEntityCharacters,
                IgnoreComments = true,
                IgnoreProcessingInstructions = true,
            };
            using (var scanned = File.OpenRead(path))
            using (var scan = XmlReader.Create(scanned, settings))
                XmlNesting.Check(scan, MaxDepth);
            using var stream = File.OpenRead(path);
            using var reader = XmlReader.Create(stream, settings);
            document = XDocument.Load(reader, LoadOptions.None);
        }
        catch (XmlNestingException)
        {
            throw new PrepareException($"elements nest more than {MaxDepth} levels deep");
        }
        catch (XmlException e) when (e.Message.Contains(nameof(XmlReaderSettings.MaxCharactersFromEntities), StringComparison.Ordinal))
        {
            throw new PrepareException($"its entities expand to more than {MaxEntityCharacters} characters");
        }
        catch (XmlException e)
        {
            throw new PrepareException($"not well-formed XML: {e.Message}");
        }
        catch (IOException e)
        {
            throw new PrepareException($"cannot be read: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            throw new PrepareException($"cannot be read: {e.Message}");
        }

        if (document.DocumentType is { } doctype)
        {
            if (ExternalEntity().Match(doctype.InternalSubset ?? string.Empty) is { Success: true } external)
                throw new PrepareException($"the DOCTYPE declares the external entity \"{external.Groups[2].Value}\"; entities from other files are never read");
            // Its entities are expanded; the SVG model must not see the declaration again.
            doctype.Remove();
        }

        var root = document.Root;
        if (root is null || root.Name.LocalName != "svg")
            throw new PrepareException($"not an SVG document (the root element is <{root?.Name.LocalName ?? "none"}>)");
        if (root.Name.Namespace == XNamespace.None) SetSvgNamespace(root);

        var (depth, elements) = SvgExpansion.Measure(root, MaxDepth);
        if (depth > MaxDepth)
            throw new PrepareException($"elements nest more than {MaxDepth} levels deep (counting what each use element refers to)");
        if (elements > MaxElements)
            throw new PrepareException($"its use elements expand to more than {MaxElements} elements");
        CheckPathData(document);
        RemoveOutsideReferences(document, report);
        return document;
    }

    // Files without the namespace are common; the SVG model only knows namespaced elements.
    private static void SetSvgNamespace(XElement root)
    {
        XNamespace ns = SvgNamespace;
        foreach (var element in root.DescendantsAndSelf())
            if (element.Name.Namespace == XNamespace.None)
                element.Name = ns + element.Name.LocalName;
        root.Attributes().Where(a => a.IsNamespaceDeclaration && a.Name.LocalName == "xmlns").Remove();
    }

    private static void CheckPathData(XDocument document)
    {
        int index = 0;
        foreach (var element in document.Descendants().Where(e => e.Name.LocalName == "path"))
        {
            index++;
            string? data = element.Attribute("d")?.Value;
            if (string.IsNullOrWhiteSpace(data)) continue;
            using var parsed = SKPath.ParseSvgPathData(data);
            if (parsed is null)
            {
                string id = element.Attribute("id")?.Value is { Length: > 0 } i ? $" (id \"{i}\")" : string.Empty;
                string line = ((IXmlLineInfo)element).HasLineInfo() ? $" on line {((IXmlLineInfo)element).LineNumber}" : string.Empty;
                throw new PrepareException($"unreadable path data in path {index}{id}{line}: \"{Shorten(data)}\"");
            }
        }
    }

    private static void RemoveOutsideReferences(XDocument document, PrepareReport report)
    {
        foreach (var image in document.Descendants().Where(e => e.Name.LocalName is "image" or "foreignObject" or "script").ToList())
        {
            report.Count($"{image.Name.LocalName} elements dropped");
            image.Remove();
        }
        foreach (var element in document.Descendants().ToList())
        {
            foreach (var attribute in element.Attributes().Where(IsOutsideReference).ToList())
            {
                report.Count("references to other files dropped");
                attribute.Remove();
            }
        }
        foreach (var style in document.Descendants().Where(e => e.Name.LocalName == "style").ToList())
        {
            if (!style.Value.Contains("@import", StringComparison.OrdinalIgnoreCase) && !style.Value.Contains("url(", StringComparison.OrdinalIgnoreCase)) continue;
            if (style.Value.Contains("@import", StringComparison.OrdinalIgnoreCase) || HasOutsideUrl(style.Value))
            {
                report.Count("style sheets with outside references dropped");
                style.Remove();
            }
        }
    }

    private static bool IsOutsideReference(XAttribute attribute)
    {
        bool isHref = attribute.Name.LocalName == "href" &&
                      (attribute.Name.Namespace == XNamespace.None || attribute.Name.Namespace == XLinkNamespace);
        if (isHref) return !attribute.Value.TrimStart().StartsWith('#');
        return HasOutsideUrl(attribute.Value);
    }

    // url(...) that points anywhere but at an element of this document.
    private static bool HasOutsideUrl(string value)
    {
        int at = 0;
        while ((at = value.IndexOf("url(", at, StringComparison.OrdinalIgnoreCase)) >= 0)
        {
            at += 4;
            string rest = value[at..].TrimStart().TrimStart('\'', '"');
            if (!rest.StartsWith('#')) return true;
        }
        return false;
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
