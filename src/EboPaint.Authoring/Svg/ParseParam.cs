using System.Xml;

namespace EboPaint.Authoring.Svg;

/// <summary>One pending node of a document walk: the XML element and the model element that receives it.</summary>
public class ParseParam
{
    public XmlElement Node;

    /// <summary>The element that receives the visited node; null for the first node of a walk.</summary>
    public SVGElement? Parent;

    public bool DefItem;

    public ParseParam(XmlElement node, SVGElement? parent = null)
    {
        Node = node;
        Parent = parent;
    }
}
