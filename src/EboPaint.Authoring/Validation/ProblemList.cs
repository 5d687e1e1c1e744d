namespace EboPaint.Authoring.Validation;

/// <summary>
/// Collects a check's problems, keeping the first few of each kind and counting the rest, so a package
/// with ten thousand broken pieces gives a readable report.
/// </summary>
internal sealed class ProblemList
{
    private const int ShownPerKind = 5;

    private readonly List<string> _lines = [];
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);

    public int Count => _counts.Values.Sum();

    public void Add(string kind, string detail)
    {
        int seen = _counts.GetValueOrDefault(kind);
        _counts[kind] = seen + 1;
        if (seen < ShownPerKind)
            _lines.Add($"{kind}: {detail}");
    }

    public void Add(string problem) => Add(problem, string.Empty);

    public IReadOnlyList<string> Lines()
    {
        var lines = _lines.Select(l => l.EndsWith(": ", StringComparison.Ordinal) ? l[..^2] : l).ToList();
        foreach (var (kind, count) in _counts.Where(c => c.Value > ShownPerKind))
            lines.Add($"{kind}: {count - ShownPerKind} more");
        return lines;
    }
}
