namespace EboPaint.Authoring.Prepare;

/// <summary>Counts what preparing (and building) changed or dropped, as lines for the author.</summary>
public sealed class PrepareReport
{
    private readonly SortedDictionary<string, int> _counts = new(StringComparer.Ordinal);
    private readonly List<string> _lines = [];
    private readonly object _sync = new();

    /// <summary>Adds one occurrence of <paramref name="what"/>, e.g. "strokes outlined".</summary>
    public void Count(string what, int times = 1)
    {
        lock (_sync) _counts[what] = _counts.GetValueOrDefault(what) + times;
    }

    /// <summary>Adds a line of its own.</summary>
    public void Add(string line)
    {
        lock (_sync) _lines.Add(line);
    }

    public IReadOnlyList<string> Lines()
    {
        lock (_sync) return [.. _counts.Select(c => $"{c.Key}: {c.Value}"), .. _lines];
    }
}
