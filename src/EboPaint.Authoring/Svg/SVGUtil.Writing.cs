using System.Globalization;
using System.Text;
using EboPaint.Data;

namespace EboPaint.Authoring.Svg;

public static partial class SVGUtil
{
    private const string NewLine = "\r\n";

    /// <summary>SVG text of an element tree; containers nest their children one tab deeper.</summary>
    public static string SerialSVGElement(SVGElement element, string indent)
    {
        var text = new StringBuilder();
        Write(text, element, indent);
        return text.ToString();
    }

    /// <summary>One path element of a piece: its id, its colour (without "#", written with one) and its outline.</summary>
    public static string CreatePath(SVGJsonData jsonData) =>
        string.Create(CultureInfo.InvariantCulture,
            $"<path id=\"{jsonData.id}\" fill=\"#{Escape(jsonData.color.Replace("#", string.Empty))}\" d=\"{Escape(jsonData.path)}\" />");

    /// <summary>A document holding one piece.</summary>
    public static string CreateDocs(SVGJsonData jsonData, SizeI documentSize) => CreateDocs(CreatePath(jsonData), documentSize);

    /// <summary>A document of the given size whose one group holds <paramref name="content"/>.</summary>
    public static string CreateDocs(string content, SizeI documentSize) =>
        string.Create(CultureInfo.InvariantCulture,
            $"<svg xmlns=\"{SvgNamespace}\" width=\"{documentSize.Width}px\" height=\"{documentSize.Height}px\" viewBox=\"0 0 {documentSize.Width} {documentSize.Height}\" >")
        + NewLine + "<g>" + content + NewLine + "</g>" + NewLine + "</svg>";

    // Without recursion, so no tree is too deep to write: open containers wait on a stack with the index of
    // their next child; every element but the outermost is followed by a line break.
    private static void Write(StringBuilder text, SVGElement root, string rootIndent)
    {
        var open = new Stack<(SVGElement Element, string Indent, int Next)>();
        Start(root, rootIndent);
        while (open.Count > 0)
        {
            var (element, indent, next) = open.Pop();
            if (next < element.Childs.Count)
            {
                open.Push((element, indent, next + 1));
                Start(element.Childs[next], indent + "\t");
                continue;
            }
            text.Append(indent).Append("</").Append(element.Name).Append('>');
            if (open.Count > 0) text.Append(NewLine);
        }

        void Start(SVGElement element, string indent)
        {
            bool outermost = ReferenceEquals(element, root) && open.Count == 0;
            text.Append(indent).Append('<').Append(element.Name).Append(' ');
            foreach (var attribute in element.Attributes)
                text.Append(attribute.Key).Append("=\"").Append(Escape(attribute.Value)).Append("\" ");
            if (element.Kind is SVGElementKind.SVG_SHAPE or SVGElementKind.SVG_STOP)
            {
                text.Append(" />");
                if (!outermost) text.Append(NewLine);
                return;
            }
            text.Append('>').Append(NewLine);
            open.Push((element, indent, 0));
        }
    }

    private static string Escape(string value) =>
        value.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;").Replace("\"", "&quot;");
}
