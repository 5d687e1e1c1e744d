using System.Xml;

namespace EboPaint.Authoring.Svg;

public static partial class SVGUtil
{
    /// <summary>Characters that entity expansion may add to one document, against entities that expand exponentially.</summary>
    public const int MaxEntityCharacters = 1_000_000;

    /// <summary>
    /// Reads SVG text as an XML document. A DOCTYPE is accepted: entities the document declares for itself
    /// are expanded (drawing programs declare their namespaces that way), but no DTD or external entity is
    /// ever fetched, so a document cannot make the reader touch files or the network. Throws
    /// <see cref="XmlException"/> when the text is not well-formed XML, and <see cref="XmlNestingException"/>
    /// (checked while reading, before the tree is built) when elements nest more than
    /// <see cref="XmlNesting.MaxDepth"/> levels deep.
    /// </summary>
    public static XmlDocument LoadXml(string text)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Parse,
            XmlResolver = null,
            MaxCharactersFromEntities = MaxEntityCharacters,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        using (var scan = XmlReader.Create(new StringReader(text), settings)) XmlNesting.Check(scan);
        var document = new XmlDocument { XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        document.Load(reader);
        return document;
    }
}
