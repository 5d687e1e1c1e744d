namespace EboPaint.Author;

/// <summary>
/// What the library commands are given: no positional arguments, the content folder ("--content"), an
/// optional "--id &lt;itemID&gt;" that narrows the command to one artwork, and the command's own options.
/// </summary>
internal sealed record LibraryArguments(ParsedArguments Parsed, string ContentRoot, int? Id)
{
    public const string IdOption = "id";

    /// <summary>The arguments, or null with <paramref name="problem"/> set when one is wrong.</summary>
    public static LibraryArguments? Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> valueOptions,
        IReadOnlyCollection<string> flagOptions, out string problem)
    {
        var parsed = ParsedArguments.Parse(args, [ContentRootOption.Name, IdOption, .. valueOptions], flagOptions, out problem);
        if (parsed is null)
            return null;
        if (parsed.Positional.Count > 0)
        {
            problem = $"unexpected argument \"{parsed.Positional[0]}\"";
            return null;
        }
        var contentRoot = ContentRootOption.Resolve(parsed, out problem);
        if (contentRoot is null)
            return null;
        var onlyOne = parsed.TryGetInt(IdOption, out var id, out problem);
        if (problem.Length > 0)
            return null;
        return new LibraryArguments(parsed, contentRoot, onlyOne ? id : null);
    }
}
