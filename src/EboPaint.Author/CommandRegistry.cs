/*
 * Maps names to command instances: Discover creates them by reflection, the constructor indexes
 * them, and CommandLine looks them up with Find.
 */
using System.Reflection;

namespace EboPaint.Author;

/// <summary>Every <see cref="ICommand"/> of this assembly, by name, in name order.</summary>
public sealed class CommandRegistry
{
    private readonly SortedDictionary<string, ICommand> _commands = new(StringComparer.Ordinal);

    public CommandRegistry(IEnumerable<ICommand> commands)
    {
        foreach (var command in commands)
            if (!_commands.TryAdd(command.Name, command))
                throw new InvalidOperationException($"Two commands are named \"{command.Name}\".");
    }

    public IEnumerable<ICommand> Commands => _commands.Values;

    /// <summary>
    /// The ordinal comparer makes this case-sensitive, so "Help" does not match "help"; null means
    /// unknown, which CommandLine turns into ExitUsage.
    /// </summary>
    public ICommand? Find(string name) => _commands.GetValueOrDefault(name);

    /// <summary>Instances of every concrete command type of the CLI assembly.</summary>
    public static CommandRegistry Discover()
    {
        // Types lacking a public parameterless constructor are passed over, because CreateInstance
        // would throw on them.
        var types = typeof(CommandRegistry).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(ICommand).IsAssignableFrom(t)
                        && t.GetConstructor(Type.EmptyTypes) is not null);
        return new CommandRegistry(types.Select(t => (ICommand)Activator.CreateInstance(t)!));
    }
}
