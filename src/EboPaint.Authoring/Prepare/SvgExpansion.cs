using System.Xml.Linq;

namespace EboPaint.Authoring.Prepare;

/// <summary>
/// How large a document becomes once every `use` is replaced by what it refers to: the deepest
/// nesting and the number of elements. Both are measured without expanding anything (each element is
/// measured once), so a file whose references multiply or chain without end is caught before the SVG
/// model tries to draw it. A reference back into its own ancestors counts as nothing, as the model
/// refuses to draw it too.
/// </summary>
internal sealed class SvgExpansion
{
    private const string XLinkNamespace = "http://www.w3.org/1999/xlink";

    private readonly Dictionary<string, XElement> _byId = new(StringComparer.Ordinal);
    private readonly Dictionary<XElement, (int Height, long Elements)> _measured = [];
    private readonly HashSet<XElement> _active = [];
    private readonly int _maxDepth;

    private SvgExpansion(XElement root, int maxDepth)
    {
        _maxDepth = maxDepth;
        foreach (var element in root.DescendantsAndSelf())
            if (element.Attribute("id")?.Value is { Length: > 0 } id)
                _byId.TryAdd(id, element);
    }

    /// <summary>
    /// The expanded height and element count of <paramref name="root"/>. The height stops growing a little
    /// past <paramref name="maxDepth"/> (the measure gives up there); the count saturates at <see cref="long.MaxValue"/>.
    /// </summary>
    public static (int Height, long Elements) Measure(XElement root, int maxDepth) =>
        new SvgExpansion(root, maxDepth).Of(root, 1);

    private (int Height, long Elements) Of(XElement element, int depth)
    {
        if (_measured.TryGetValue(element, out var known)) return known;
        if (depth > _maxDepth) return (depth, 1);
        _active.Add(element);
        int height = 1;
        long elements = 1;
        var parts = element.Elements().ToList();
        if (Target(element) is { } target && !_active.Contains(target)) parts.Add(target);
        foreach (var part in parts)
        {
            var (h, n) = Of(part, depth + 1);
            height = Math.Max(height, h + 1);
            elements = n > long.MaxValue - elements ? long.MaxValue : elements + n;
            if (height + depth > _maxDepth + 1) break;
        }
        _active.Remove(element);
        var result = (height, elements);
        _measured[element] = result;
        return result;
    }

    private XElement? Target(XElement element)
    {
        if (element.Name.LocalName != "use") return null;
        string? href = element.Attribute("href")?.Value ?? element.Attribute(XName.Get("href", XLinkNamespace))?.Value;
        if (href is null) return null;
        href = href.Trim();
        return href.StartsWith('#') && _byId.TryGetValue(href[1..], out var target) ? target : null;
    }
}
