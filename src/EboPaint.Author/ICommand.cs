namespace EboPaint.Author;

/// <summary>
/// One subcommand of the authoring CLI. Implementations live in Commands/, need a public
/// parameterless constructor and are found by <see cref="CommandRegistry"/>.
/// </summary>
public interface ICommand
{
    /// <summary>The word that selects the command, e.g. "build".</summary>
    string Name { get; }

    /// <summary>Its argument synopsis, e.g. "build &lt;svg...&gt; --id &lt;itemID&gt; --out &lt;dir&gt;".</summary>
    string Usage { get; }

    /// <summary>One line saying what it does.</summary>
    string Summary { get; }

    /// <summary>Runs the command with the arguments after its name; returns the process exit code (0 = success).</summary>
    int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error);
}
