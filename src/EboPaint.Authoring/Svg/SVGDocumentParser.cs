/*
 * Reads SVG text into a flat list of coloured outlines, plus a tree that holds the same shapes in
 * one group. Parse runs the steps in a fixed order: Walk gathers the shapes, DropUnpainted removes
 * some, NormaliseShapes rewrites the rest in place and CollectPieces copies them into the data
 * list. Each step works on the group the one before it left, so moving one changes the numbering
 * or the outlines. The two public parse methods differ only in whether shapes are renumbered or
 * keep their own ids.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml;
using EboPaint.Data;

namespace EboPaint.Authoring.Svg;

/// <summary>
/// Flattens an SVG document into its ordered list of filled outlines and a rebuilt, one-group tree.
/// Only the elements the model knows survive; hidden subtrees, stroked and unfilled shapes are dropped,
/// and a compound outline keeps its first subpath.
/// </summary>
public sealed partial class SVGDocumentParser
{
    public const string InvalidDocument = "Invalid SVG Document";

    private readonly Action<string> _log;

    public SVGDocumentParser(Action<string>? log = null)
    {
        _log = log ?? (_ => { });
    }

    /// <summary>Parses and renumbers: every shape gets the id "path_index_{b}" and each piece the id of its position.</summary>
    /// <exception cref="XmlException">The text is not well-formed XML.</exception>
    public ProcessSVGResult ParseSVG(string svgContent) => Parse(svgContent, renumber: true);

    /// <summary>Parses and keeps the shapes' own ids, read as integers for the pieces (-1 when not one).</summary>
    /// <exception cref="XmlException">The text is not well-formed XML.</exception>
    public ProcessSVGResult ParseSVGNoneModifyElementAttribute(string svgContent) => Parse(svgContent, renumber: false);

    /// <summary>
    /// The size from the first "width" and "height" attributes: the first run of digits of each, so
    /// "1024.5px" reads 1024 and "100%" reads 100. Empty unless both are present and above zero.
    /// </summary>
    public static SizeI GetDocumentSize(XmlElement rootNode)
    {
        string? width = FirstAttribute(rootNode, "width");
        string? height = FirstAttribute(rootNode, "height");
        // The size is all or nothing: one missing attribute, or one that reads 0 such as "0.75in",
        // leaves it Empty, and the parse still goes on.
        if (width is null || height is null) return SizeI.Empty;
        int w = FirstNumber(width.Trim()), h = FirstNumber(height.Trim());
        return w > 0 && h > 0 ? new SizeI(w, h) : SizeI.Empty;
    }

    private ProcessSVGResult Parse(string svgContent, bool renumber)
    {
        var result = new ProcessSVGResult();
        var document = SVGUtil.LoadXml(svgContent);
        var rootNode = SVGUtil.SearchRootSVG(document.DocumentElement);
        // Without an svg root the result carries only the error code; Success stays false and the
        // data list empty.
        if (rootNode is null)
        {
            result.ErrorCode = InvalidDocument;
            return result;
        }
        result.documentSize = GetDocumentSize(rootNode);

        var (root, group) = Walk(rootNode);
        // Must come before the shapes are normalised: numbers count only the shapes that stay, and
        // turning a polygon into a path discards the stroke attributes tested here.
        DropUnpainted(group);
        NormaliseShapes(group, renumber);
        CollectPieces(group, result.dataList, renumber);

        root.Childs.Add(group);
        result.svgNode = root;
        result.Success = true;
        return result;
    }

    /// <summary>
    /// Walks with an explicit stack, so deep nesting cannot exhaust the call stack. The first valid
    /// element becomes the root, and shapes from nested groups all land in the one group.
    /// </summary>
    private static (SVGElement Root, SVGElement Group) Walk(XmlElement rootNode)
    {
        SVGElement? root = null;
        SVGElement group = SVGUtil.CreateG();
        var stack = new Stack<ParseParam>();
        stack.Push(new ParseParam(rootNode));
        while (stack.Count > 0)
        {
            var param = stack.Pop();
            var element = SVGUtil.VisitXmlNode(param);
            // Skipping here also drops the whole subtree, because children are stacked only after
            // their parent is accepted.
            if (element is null || !element.IsValid) continue;
            if (root is null)
            {
                root = element;
                SVGUtil.StackNewTarget(stack, param.Node, group);
                continue;
            }
            switch (element.Kind)
            {
                case SVGElementKind.SVG_ROOT:
                case SVGElementKind.SVG_GROUP:
                    SVGUtil.StackNewTarget(stack, param.Node, group);
                    break;
                case SVGElementKind.SVG_SHAPE:
                    // Parent is set here: only the first node has none, and it either becomes the
                    // root or ends the walk.
                    param.Parent!.Childs.Add(element);
                    break;
            }
        }
        return (root ?? SVGUtil.CreateSVG(), group);
    }

    private static void DropUnpainted(SVGElement group) =>
        group.Childs.RemoveAll(shape => shape.Attributes.Exists(IsUnpainted));

    /// <summary>
    /// Matches parts of names, ignoring case: fill="none" drops a shape, and so does any attribute
    /// such as stroke-width, whatever its value. A shape with no fill attribute stays.
    /// </summary>
    private static bool IsUnpainted(SVGAttribute attribute) =>
        (Contains(attribute.Key, "fill") && Contains(attribute.Value, "none")) || Contains(attribute.Key, "stroke");

    private static void NormaliseShapes(SVGElement group, bool renumber)
    {
        int b = 0;
        foreach (var shape in group.Childs)
        {
            b++;
            if (shape.Name == "polygon") PolygonToPath(shape);
            shape.SetPoints(shape.GetPoints());
            if (renumber)
            {
                // The new id goes in after the polygon conversion, which clears the attributes.
                // Numbers start at 1.
                shape.RemoveAttribute("id");
                shape.InsertAttribute(0, "id", string.Create(CultureInfo.InvariantCulture, $"path_index_{b}"));
            }
            KeepFirstSubpath(shape);
        }
    }

    /// <summary>
    /// Changes the shape in place and keeps only outline and fill; both are read before the
    /// attributes are cleared.
    /// </summary>
    private static void PolygonToPath(SVGElement shape)
    {
        string points = shape.GetPoints();
        string fill = shape.GetFillColor();
        shape.Attributes.Clear();
        shape.Name = "path";
        shape.Attributes.Add(new SVGAttribute("d", points));
        if (fill.Length > 0) shape.Attributes.Add(new SVGAttribute("fill", fill));
    }

    /// <summary>
    /// Cuts at the close commands: "M0 0L9 0L9 9zM2 2L3 2L3 3z" becomes "M0 0L9 0L9 9", without its
    /// z. An outline with nothing after its only z is left as it is, and subpaths that are not
    /// closed are not told apart.
    /// </summary>
    private static void KeepFirstSubpath(SVGElement shape)
    {
        var parts = shape.GetPoints().Split(['z', 'Z'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length >= 2) shape.SetPoints(parts[0]);
    }

    private void CollectPieces(SVGElement group, SVGDataList dataList, bool renumber)
    {
        // A file without numeric ids has thousands of shapes: one line tells it all.
        int notNumbers = 0;
        string? firstNotNumber = null;
        int k = 0;
        foreach (var shape in group.Childs)
        {
            // Counts before the skip below, so k stays equal to the number in "path_index_{b}": if
            // the second of three shapes has no outline, the pieces get ids 1 and 3.
            k++;
            string path;
            if (shape.IsPath()) path = shape.GetAttributeValue("d");
            else if (shape.GetAttributeValue("points") is { Length: > 0 } points) path = "M" + points + "z";
            else continue;
            dataList.svgDatas.Add(new SVGJsonData
            {
                color = shape.GetAttributeValue("fill"),
                path = path,
                id = renumber ? k : OwnId(shape, ref notNumbers, ref firstNotNumber),
            });
        }
        if (notNumbers == 1) _log($"SHAPE ID IS NOT A NUMBER: \"{firstNotNumber}\"");
        else if (notNumbers > 1)
            _log(string.Create(CultureInfo.InvariantCulture, $"SHAPE ID IS NOT A NUMBER: {notNumbers} shapes, the first \"{firstNotNumber}\"; their pieces get id -1"));
    }

    /// <summary>
    /// Accepts a sign and surrounding spaces. Text, an empty id or a number too large for an int
    /// gives -1 and is counted for the caller's single log line.
    /// </summary>
    private static int OwnId(SVGElement shape, ref int notNumbers, ref string? firstNotNumber)
    {
        string id = shape.GetAttributeValue("id");
        if (int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        notNumbers++;
        firstNotNumber ??= id;
        return -1;
    }

    private static string? FirstAttribute(XmlElement node, string name)
    {
        foreach (XmlAttribute attribute in node.Attributes)
            if (string.Equals(attribute.Name, name, StringComparison.OrdinalIgnoreCase)) return attribute.Value;
        return null;
    }

    /// <summary>
    /// Gives 0 when there are no digits or the number overflows an int, which GetDocumentSize
    /// treats as no size.
    /// </summary>
    private static int FirstNumber(string value)
    {
        var match = DigitRun().Match(value);
        return match.Success && int.TryParse(match.Value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    private static bool Contains(string text, string part) => text.Contains(part, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Spelled [0-9] because \d also matches digits of other scripts, which int.TryParse does not
    /// read.
    /// </summary>
    [GeneratedRegex("[0-9]+")]
    private static partial Regex DigitRun();
}
