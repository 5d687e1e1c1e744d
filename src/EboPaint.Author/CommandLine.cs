namespace EboPaint.Author;

/// <summary>
/// Runs one command line: the first argument names the command, the rest go to it. Unknown commands
/// and failures inside a command end with a message and a non-zero exit code, never an exception.
/// </summary>
public static class CommandLine
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error) =>
        Run(CommandRegistry.Discover(), args, output, error);

    public static int Run(CommandRegistry registry, IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count == 0)
        {
            HelpCommand.Print(registry, output);
            return ExitUsage;
        }
        var command = registry.Find(args[0]);
        if (command is null)
        {
            error.WriteLine($"Unknown command \"{args[0]}\". Run \"help\" for the list of commands.");
            return ExitUsage;
        }
        try
        {
            return command.Run(args.Skip(1).ToArray(), output, error);
        }
        catch (Exception e)
        {
            error.WriteLine($"{command.Name} failed: {e.Message}");
            return ExitFailed;
        }
    }
}
