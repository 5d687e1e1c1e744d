/*
 * Splits a command line into positional words and named options, which the command classes then
 * read by index or by name. Parsing happens once, in the constructor; the typed readers throw
 * OperatorException when a word is missing or a number is malformed.
 */
using System.Globalization;

namespace EboPaint.Server.Operator;

/// <summary>An operator command's words and its "--name value" options.</summary>
public sealed class OperatorArguments
{
    private readonly Dictionary<string, string> _options = new(StringComparer.Ordinal);

    public OperatorArguments(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                Words.Add(arg);
                continue;
            }
            int equals = arg.IndexOf('=');
            // "--order=5" and "--order 5" both store order as 5, and a later repeat wins. "-5"
            // counts as a value since only "--" marks an option.
            if (equals > 0) _options[arg[2..equals]] = arg[(equals + 1)..];
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) _options[arg[2..]] = args[++i];
            else _options[arg[2..]] = "true";
        }
    }

    public List<string> Words { get; } = new();

    public string? Option(string name) => _options.GetValueOrDefault(name);

    public IEnumerable<KeyValuePair<string, string>> Options => _options;

    public string Word(int index, string what) =>
        index < Words.Count ? Words[index] : throw new OperatorException($"{what} is missing");

    public int Integer(string text, string what) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new OperatorException($"{what} must be a whole number, not \"{text}\"");

    /// <summary>
    /// Null means the option was not given. A bare "--order" holds "true" and so fails as a number.
    /// </summary>
    public int? IntegerOption(string name) => Option(name) is { } text ? Integer(text, "--" + name) : null;
}

/// <summary>A command that cannot run as given; the message is for the operator.</summary>
public sealed class OperatorException(string message) : Exception(message);
