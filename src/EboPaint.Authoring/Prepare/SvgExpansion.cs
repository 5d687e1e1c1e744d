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
        new SvgExpansion(root, maxDepth).Walk(root);

    /// <summary>An element being measured: its parts (children, then what a `use` refers to) and what they added up to so far.</summary>
    private sealed class Frame(XElement element, int depth, List<XElement> parts)
    {
        public XElement Element { get; } = element;
        public int Depth { get; } = depth;
        public List<XElement> Parts { get; } = parts;
        public int Next { get; set; }
        public int Height { get; set; } = 1;
        public long Elements { get; set; } = 1;
    }

    // Depth first without recursion: a part measured already, or lying past the depth limit, is known at
    // once; any other is pushed and measured before its parent goes on.
    private (int Height, long Elements) Walk(XElement root)
    {
        var stack = new Stack<Frame>();
        var done = Visit(root, 1, stack);
        while (stack.Count > 0)
        {
            var frame = stack.Peek();
            if (done is { } part)
            {
                frame.Height = Math.Max(frame.Height, part.Height + 1);
                frame.Elements = part.Elements > long.MaxValue - frame.Elements ? long.MaxValue : frame.Elements + part.Elements;
                if (frame.Height + frame.Depth > _maxDepth + 1) frame.Next = frame.Parts.Count;
                done = null;
            }
            if (frame.Next < frame.Parts.Count)
            {
                done = Visit(frame.Parts[frame.Next++], frame.Depth + 1, stack);
                continue;
            }
            stack.Pop();
            _active.Remove(frame.Element);
            done = _measured[frame.Element] = (frame.Height, frame.Elements);
        }
        return done!.Value;
    }

    private (int Height, long Elements)? Visit(XElement element, int depth, Stack<Frame> stack)
    {
        if (_measured.TryGetValue(element, out var known)) return known;
        if (depth > _maxDepth) return (depth, 1);
        _active.Add(element);
        var parts = element.Elements().ToList();
        if (Target(element) is { } target && !_active.Contains(target)) parts.Add(target);
        stack.Push(new Frame(element, depth, parts));
        return null;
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
