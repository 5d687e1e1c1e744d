/*
 * Splits raw arguments in one left-to-right pass, guided by the caller's lists of value options
 * and flags. The private constructor makes Parse the only way to get an instance, and it returns
 * null with a problem text at the first fault. Values are kept as text and converted only when a
 * TryGet method asks for them.
 */
using System.Globalization;

namespace EboPaint.Author;

/// <summary>
/// A command's arguments split into positional values and "--name value" options. Options listed as
/// flags take no value. Unknown options and missing values are errors the command reports.
/// </summary>
public sealed class ParsedArguments
{
    private readonly Dictionary<string, string> _options = new(StringComparer.Ordinal);
    private readonly HashSet<string> _flags = new(StringComparer.Ordinal);

    private ParsedArguments() { }

    public List<string> Positional { get; } = [];

    /// <summary>Parses <paramref name="args"/>; on a fault returns null and sets <paramref name="problem"/>.</summary>
    public static ParsedArguments? Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> valueOptions,
        IReadOnlyCollection<string> flagOptions, out string problem)
    {
        var parsed = new ParsedArguments();
        problem = string.Empty;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // A lone "--" and anything with a single dash, such as "-5", is positional.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg == "--")
            {
                parsed.Positional.Add(arg);
                continue;
            }
            string name = arg[2..];
            if (flagOptions.Contains(name))
            {
                parsed._flags.Add(name);
            }
            else if (valueOptions.Contains(name))
            {
                if (i + 1 >= args.Count)
                {
                    problem = $"option --{name} needs a value";
                    return null;
                }
                // The next argument is taken as it stands, even if it begins with "--", and
                // stepping i keeps it from being read again. A repeated option keeps its last
                // value.
                parsed._options[name] = args[++i];
            }
            else
            {
                problem = $"unknown option --{name}";
                return null;
            }
        }
        return parsed;
    }

    public bool HasFlag(string name) => _flags.Contains(name);

    public string? Get(string name) => _options.GetValueOrDefault(name);

    /// <summary>
    /// Returns false both for an absent option, with an empty problem, and for a bad value, with
    /// the problem set, so callers must look at both. A number beyond the int range, such as
    /// 3000000000, is a bad value.
    /// </summary>
    public bool TryGetInt(string name, out int value, out string problem)
    {
        value = 0;
        problem = string.Empty;
        string? text = Get(name);
        if (text is null) return false;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        problem = $"--{name} must be an integer, not \"{text}\"";
        return false;
    }

    public bool TryGetDouble(string name, out double value, out string problem)
    {
        value = 0;
        problem = string.Empty;
        string? text = Get(name);
        if (text is null) return false;
        // Parsing is culture-independent, so the decimal sign is a point. The finite check turns
        // away "NaN" and infinities; value is meaningful only when the result is true.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value)) return true;
        problem = $"--{name} must be a number, not \"{text}\"";
        return false;
    }
}
