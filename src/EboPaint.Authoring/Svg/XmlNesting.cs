using System.Xml;

namespace EboPaint.Authoring.Svg;

/// <summary>
/// Refuses XML that nests deeper than a limit while it is being read, before any tree is built: loading
/// 300,000 nested elements takes the tree builders minutes, and walking such a tree by recursion (as parts
/// of the XML classes do) overflows the stack and ends the process, which nothing can catch.
/// </summary>
public static class XmlNesting
{
    /// <summary>How deeply elements may nest. Real drawings stay within a few dozen levels.</summary>
    public const int MaxDepth = 256;

    /// <summary>
    /// Reads <paramref name="reader"/> to its end (made with the settings of the real load, so entities expand
    /// as they will there) and throws <see cref="XmlNestingException"/> at the first element deeper than
    /// <paramref name="maxDepth"/>, or <see cref="XmlException"/> when the text is not well-formed.
    /// </summary>
    public static void Check(XmlReader reader, int maxDepth = MaxDepth)
    {
        while (reader.Read())
            if (reader.NodeType == XmlNodeType.Element && reader.Depth >= maxDepth)
                throw new XmlNestingException(maxDepth, reader as IXmlLineInfo);
    }
}

/// <summary>A document whose elements nest deeper than the reader accepts.</summary>
public sealed class XmlNestingException(int maxDepth, IXmlLineInfo? at)
    : XmlException($"elements nest more than {maxDepth} levels deep", null, at?.LineNumber ?? 0, at?.LinePosition ?? 0)
{
    public int MaxDepth { get; } = maxDepth;
}
