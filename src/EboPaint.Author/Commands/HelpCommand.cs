/*
 * Prints the list of commands, or the usage, summary and any details of a single one. The registry
 * is discovered anew on each run, so a command it finds is listed without a change here.
 */
namespace EboPaint.Author;

/// <summary>Lists the commands with their usage.</summary>
public sealed class HelpCommand : ICommand
{
    public string Name => "help";
    public string Usage => "help [command]";
    public string Summary => "Show the commands, or one command's usage.";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var registry = CommandRegistry.Discover();
        if (args.Count == 0)
        {
            Print(registry, output);
            return CommandLine.ExitOk;
        }
        // Looks at the first argument and ignores further ones; an unknown name gives the usage
        // exit code.
        var command = registry.Find(args[0]);
        if (command is null)
        {
            error.WriteLine($"Unknown command \"{args[0]}\".");
            return CommandLine.ExitUsage;
        }
        output.WriteLine($"usage: EboPaint.Author {command.Usage}");
        output.WriteLine($"  {command.Summary}");
        // Details are optional: a command has them when it also implements ICommandDetails.
        if (command is ICommandDetails details) output.WriteLine(details.Details);
        return CommandLine.ExitOk;
    }

    /// <summary>
    /// Takes the registry as a parameter and is internal, so other code of the assembly can print
    /// the same list.
    /// </summary>
    internal static void Print(CommandRegistry registry, TextWriter output)
    {
        output.WriteLine("usage: EboPaint.Author <command> [arguments]");
        output.WriteLine();
        foreach (var command in registry.Commands)
        {
            output.WriteLine($"  {command.Usage}");
            output.WriteLine($"      {command.Summary}");
        }
    }
}
