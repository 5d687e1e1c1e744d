using System.Text.RegularExpressions;
using System.Xml;

namespace EboPaint.Authoring.Svg;

/// <summary>Building the SVG model from XML, scanning and rescaling path data, and writing SVG text.</summary>
public static partial class SVGUtil
{
    public const string SvgNamespace = "http://www.w3.org/2000/svg";

    /// <summary>The node itself when it is an "svg" element, else its first direct "svg" child with text in it.</summary>
    public static XmlElement? SearchRootSVG(XmlElement? node)
    {
        if (node is null) return null;
        if (node.Name == "svg") return node;
        foreach (XmlNode child in node.ChildNodes)
            if (child is XmlElement { Name: "svg" } element && HasText(element)) return element;
        return null;
    }

    // The element's inner text is not empty: some text under it, found by walking without recursion.
    private static bool HasText(XmlElement element)
    {
        var pending = new Stack<XmlNode>();
        pending.Push(element);
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            if (node is XmlCharacterData { NodeType: not XmlNodeType.Comment, Value.Length: > 0 }) return true;
            for (var child = node.FirstChild; child is not null; child = child.NextSibling) pending.Push(child);
        }
        return false;
    }

    /// <summary>
    /// The model element for one XML element, or null when it is hidden or of a kind the model does not know.
    /// Names are matched as written, prefix and case included.
    /// The first node of a walk (no parent yet) becomes a fresh root and that root its parent.
    /// </summary>
    public static SVGElement? VisitXmlNode(ParseParam param)
    {
        if (param.Parent is null)
        {
            var root = CreateSVG();
            param.Parent = root;
            return root;
        }

        var node = param.Node;
        if (node.GetAttribute("display") == "none" || node.GetAttribute("visibility") == "hidden") return null;

        return node.Name switch
        {
            "path" or "use" => CreatePath(node),
            "polygon" => CreatePolygon(node),
            "polyline" => CreatePolyline(node),
            "line" or "circle" or "ellipse" or "rect" => CreateCircle(node),
            "g" => CreateG(),
            "defs" => CreateDefs(),
            "linearGradient" or "radialGradient" => CreateGradient(node),
            "stop" => CreateStop(node),
            _ => null,
        };
    }

    public static SVGElement CreateSVG()
    {
        var root = new SVGElement("svg", SVGElementKind.SVG_ROOT);
        root.SetAttribute("xmlns", SvgNamespace);
        root.SetAttribute("width", "2048px");
        root.SetAttribute("height", "2048px");
        root.SetAttribute("viewBox", "0 0 2048 2048");
        return root;
    }

    public static SVGElement CreateG() => new("g", SVGElementKind.SVG_GROUP);

    public static SVGElement CreateDefs() => new("defs", SVGElementKind.SVG_DEF);

    public static SVGElement CreateGradient(XmlElement node) => CopyOf(node, node.Name, SVGElementKind.SVG_GRADIENT, takeId: true);

    public static SVGElement CreateStop(XmlElement node) => CopyOf(node, node.Name, SVGElementKind.SVG_STOP, takeId: false);

    public static SVGElement CreatePath(XmlElement node) => CopyOf(node, node.Name, SVGElementKind.SVG_SHAPE, takeId: true);

    public static SVGElement CreateCircle(XmlElement node) => CopyOf(node, node.Name, SVGElementKind.SVG_SHAPE, takeId: false);

    public static SVGElement CreatePolyline(XmlElement node) => CopyOf(node, node.Name, SVGElementKind.SVG_SHAPE, takeId: false);

    public static SVGElement CreatePolygon(XmlElement node) => CopyOf(node, "polygon", SVGElementKind.SVG_SHAPE, takeId: false);

    /// <summary>Drops line breaks, trims, and folds every run of whitespace into one space.</summary>
    public static string OptimizeAttrValue(string value)
    {
        string text = value.Replace("\n", string.Empty).Replace("\r", string.Empty).Trim();
        return WhitespaceRun().Replace(text, " ");
    }

    /// <summary>Pushes the child elements of <paramref name="node"/> so that they come off the stack in document order.</summary>
    public static void StackNewTarget(Stack<ParseParam> stack, XmlElement node, SVGElement element)
    {
        // Forwards, then pushed in reverse: the XML classes find a node's previous sibling by walking from
        // the first child, which made a backward walk over a wide document quadratic.
        var children = new List<XmlElement>();
        for (var child = node.FirstChild; child is not null; child = child.NextSibling)
            if (child is XmlElement childElement) children.Add(childElement);
        for (int i = children.Count - 1; i >= 0; i--) stack.Push(new ParseParam(children[i], element));
    }

    private static SVGElement CopyOf(XmlElement node, string name, SVGElementKind kind, bool takeId)
    {
        var element = new SVGElement(name, kind);
        foreach (XmlAttribute attribute in node.Attributes)
            element.Attributes.Add(new SVGAttribute(attribute.Name, OptimizeAttrValue(attribute.Value)));
        if (takeId) element.Id = element.GetAttributeValue("id");
        return element;
    }

    [GeneratedRegex(@"\s\s+")]
    private static partial Regex WhitespaceRun();
}
