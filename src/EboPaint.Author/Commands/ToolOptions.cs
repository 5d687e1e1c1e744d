namespace EboPaint.Author;

/// <summary>The options every tool command shares, and where the tool remembers its last folder and file.</summary>
internal static class ToolOptions
{
    public const string Verbose = "verbose";
    public const string State = "state";

    public static readonly string[] Flags = [Verbose];
    public static readonly string[] Values = [State];

    public const string Help = "[--verbose] [--state <file>]";

    /// <summary>
    /// The file of the remembered folder and source file (--state, else $XDG_CONFIG_HOME/EboPaint/author-tool.json,
    /// else ~/.config/EboPaint/author-tool.json). Process remembers its source there so that a later
    /// Recompress of the same folder leaves that file alone.
    /// </summary>
    public static string StateFile(ParsedArguments parsed)
    {
        if (parsed.Get(State) is { Length: > 0 } given) return Path.GetFullPath(given);
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, "EboPaint", "author-tool.json");
    }

    /// <summary>Parses a tool command's arguments with the shared options added; null after printing the problem.</summary>
    public static ParsedArguments? Parse(string command, IReadOnlyList<string> args, string[] values, string[] flags, TextWriter error)
    {
        var parsed = ParsedArguments.Parse(args, [.. values, .. Values], [.. flags, .. Flags], out string problem);
        if (parsed is null) error.WriteLine($"{command}: {problem}");
        else if (parsed.Positional.Count == 0)
        {
            error.WriteLine($"{command}: nothing to work on; run \"help {command}\"");
            return null;
        }
        return parsed;
    }
}
