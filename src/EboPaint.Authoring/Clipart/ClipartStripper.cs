using System.Xml;
using System.Xml.Linq;

namespace EboPaint.Authoring.Clipart;

/// <summary>
/// Writes a clip art file as the library keeps it: the drawing alone, without what drawing programs store
/// beside it (the RDF metadata, Inkscape's and Sodipodi's elements and attributes, comments, ids nothing
/// refers to, namespace declarations left unused) and the whitespace that only lays the markup out, so that
/// committed sources stay small.
/// </summary>
public static class ClipartStripper
{
    private static readonly HashSet<string> EditorNamespaces = new(StringComparer.Ordinal)
    {
        "http://www.inkscape.org/namespaces/inkscape",
        "http://inkscape.sourceforge.net/DTD/sodipodi-0.dtd",
        "http://sodipodi.sourceforge.net/DTD/sodipodi-0.dtd",
        "http://web.resource.org/cc/",
        "http://creativecommons.org/ns#",
        "http://purl.org/dc/elements/1.1/",
        "http://www.w3.org/1999/02/22-rdf-syntax-ns#",
        "http://ns.adobe.com/AdobeIllustrator/10.0/",
        "http://ns.adobe.com/AdobeSVGViewerExtensions/3.0/",
        "http://ns.adobe.com/Extensibility/1.0/",
        "http://ns.adobe.com/Graphs/1.0/",
        "http://ns.adobe.com/SaveForWeb/1.0/",
        "http://ns.adobe.com/Variables/1.0/",
        "http://ns.adobe.com/ImageReplacement/1.0/",
    };

    public static string Strip(string path)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Parse, XmlResolver = null, MaxCharactersFromEntities = 1_000_000, IgnoreComments = true };
        XDocument document;
        using (var reader = XmlReader.Create(path, settings))
            document = XDocument.Load(reader);
        document.DocumentType?.Remove();
        document.Declaration = null;
        foreach (var node in document.DescendantNodes().OfType<XProcessingInstruction>().ToList()) node.Remove();

        var root = document.Root ?? throw new XmlException("the file has no root element");
        root.Descendants().Where(e => e.Name.LocalName == "metadata" || EditorNamespaces.Contains(e.Name.NamespaceName)).Remove();
        var text = root.ToString(SaveOptions.DisableFormatting);
        foreach (var element in root.DescendantsAndSelf())
        {
            element.Attributes().Where(a => EditorNamespaces.Contains(a.Name.NamespaceName)
                                            || a.IsNamespaceDeclaration && EditorNamespaces.Contains(a.Value)).Remove();
            if (element.Attribute("id") is { } id && !IsReferenced(text, id.Value)) id.Remove();
        }
        DropLayout(root);
        return root.ToString(SaveOptions.DisableFormatting) + "\n";
    }

    /// <summary>Elements whose text is drawn: their whitespace is kept as written.</summary>
    private static readonly HashSet<string> TextElements = new(StringComparer.Ordinal) { "text", "tspan", "textPath", "flowRoot", "flowPara", "flowSpan", "style" };

    // Drawing programs indent the markup and wrap long path data over many lines; none of that whitespace
    // draws anything. Runs of it inside attribute values become one space (SVG reads any run of spaces as
    // one separator), and whitespace between elements goes, but for the text a picture draws.
    private static void DropLayout(XElement root)
    {
        foreach (var text in root.DescendantNodes().OfType<XText>().Where(t => string.IsNullOrWhiteSpace(t.Value)).ToList())
        {
            if (text.Parent is { } parent && parent.AncestorsAndSelf().Any(e => TextElements.Contains(e.Name.LocalName))) continue;
            text.Remove();
        }
        foreach (var attribute in root.DescendantsAndSelf().SelectMany(e => e.Attributes()).Where(a => !a.IsNamespaceDeclaration))
        {
            var value = attribute.Value;
            if (value.Length > 0 && (char.IsWhiteSpace(value[0]) || char.IsWhiteSpace(value[^1]) || HasWhitespaceRun(value)))
                attribute.Value = string.Join(' ', value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        }
    }

    private static bool HasWhitespaceRun(string value)
    {
        for (int i = 1; i < value.Length; i++)
            if (char.IsWhiteSpace(value[i]) && (char.IsWhiteSpace(value[i - 1]) || value[i] != ' ')) return true;
        return false;
    }

    private static bool IsReferenced(string text, string id) =>
        text.Contains("#" + id + ")", StringComparison.Ordinal) || text.Contains("#" + id + "\"", StringComparison.Ordinal)
        || text.Contains("#" + id + "'", StringComparison.Ordinal) || text.Contains("#" + id + " ", StringComparison.Ordinal);
}
