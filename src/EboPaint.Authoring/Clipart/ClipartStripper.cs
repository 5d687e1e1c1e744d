using System.Xml;
using System.Xml.Linq;

namespace EboPaint.Authoring.Clipart;

/// <summary>
/// Writes a clip art file as the library keeps it: the drawing alone, without what drawing programs store
/// beside it (the RDF metadata, Inkscape's and Sodipodi's elements and attributes, comments, ids nothing
/// refers to, namespace declarations left unused), so that committed sources stay small.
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
        return root.ToString(SaveOptions.DisableFormatting) + "\n";
    }

    private static bool IsReferenced(string text, string id) =>
        text.Contains("#" + id + ")", StringComparison.Ordinal) || text.Contains("#" + id + "\"", StringComparison.Ordinal)
        || text.Contains("#" + id + "'", StringComparison.Ordinal) || text.Contains("#" + id + " ", StringComparison.Ordinal);
}
