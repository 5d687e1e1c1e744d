/*
 * Helpers for the suites: BenchArguments reads options from the process's own command line, and
 * BenchTools makes sure an external program is there before a suite uses it. Options are looked up
 * afresh on each call and nothing is stored. The first argument with a matching prefix wins, and
 * case matters.
 */
using System.Diagnostics;
using System.Globalization;
using EboPaint.Data;

namespace EboPaint.Bench;

/// <summary>Options given as "--name=value" on the bench's command line.</summary>
public static class BenchArguments
{
    /// <summary>
    /// A missing, empty or malformed number gives the fallback without an error, and so does one
    /// too large for an int.
    /// </summary>
    public static int Integer(string name, int fallback)
    {
        string prefix = $"--{name}=";
        string? given = Environment.GetCommandLineArgs().FirstOrDefault(a => a.StartsWith(prefix, StringComparison.Ordinal));
        return given is not null && int.TryParse(given[prefix.Length..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : fallback;
    }

    /// <summary>The text given as "--name=value", or <paramref name="fallback"/>.</summary>
    public static string Text(string name, string fallback)
    {
        string prefix = $"--{name}=";
        string? given = Environment.GetCommandLineArgs().FirstOrDefault(a => a.StartsWith(prefix, StringComparison.Ordinal));
        // An option given with nothing after the equals sign yields an empty string, not the
        // fallback.
        return given is null ? fallback : given[prefix.Length..];
    }

    /// <summary>A comma-separated list of whole numbers, e.g. "--devices=1000,5000".</summary>
    public static int[] Integers(string name, int[] fallback)
    {
        string prefix = $"--{name}=";
        string? given = Environment.GetCommandLineArgs().FirstOrDefault(a => a.StartsWith(prefix, StringComparison.Ordinal));
        if (given is null) return fallback;
        var values = given[prefix.Length..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // One bad entry rejects the whole list: "1000,x" gives the fallback, while "1000,,5000"
        // gives two values because empty entries are dropped earlier. Checking them all first
        // means the parse below cannot throw.
        return values.All(v => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            ? values.Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray()
            : fallback;
    }
}

/// <summary>System tools a suite drives, installed through the repository's apt script when they are missing.</summary>
public static class BenchTools
{
    public static void Require(string package, Func<bool> present)
    {
        if (present()) return;
        string script = Path.Combine(LibraryLocation.FindContentRoot(AppContext.BaseDirectory) ?? LibraryLocation.FindContentRoot(Environment.CurrentDirectory)
            ?? throw new InvalidOperationException($"{package} is missing (apt-get install {package})"), "..", "scripts", "apt-install.sh");
        using var install = Process.Start("bash", [script, package]);
        install.WaitForExit();
        // A zero exit code is not enough; the tool must also pass the caller's check, which runs a
        // second time here.
        if (install.ExitCode != 0 || !present()) throw new InvalidOperationException($"{package} is missing and did not install (apt-get install {package})");
    }
}
