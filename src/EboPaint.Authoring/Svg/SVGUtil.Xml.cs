using System.Xml;

namespace EboPaint.Authoring.Svg;

public static partial class SVGUtil
{
    /// <summary>
    /// Reads SVG text as an XML document. A DOCTYPE is accepted and skipped; no DTD or external entity is
    /// ever fetched, so a document cannot make the reader touch files or the network. Throws
    /// <see cref="XmlException"/> when the text is not well-formed XML.
    /// </summary>
    public static XmlDocument LoadXml(string text)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Ignore,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        var document = new XmlDocument { XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        document.Load(reader);
        return document;
    }
}
