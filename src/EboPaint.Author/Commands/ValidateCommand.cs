/*
 * Validates a run of consecutive item ids in one folder and prints a verdict for each. Arguments
 * are checked first, and a fault there, a missing folder included, leaves through Fail with the
 * usage exit code. After that a bad package does not stop the loop: its problems go to the error
 * writer and the failure count decides the exit code.
 */
using EboPaint.Authoring.Validation;
using EboPaint.Data;

namespace EboPaint.Author;

/// <summary>
/// Checks built packages against the package rules: the folder's raw_{id}, region_{id}.png, raw_2_{id} and
/// thumb_{id}.png, and its catalog record when the folder holds one. Several ids check several packages.
/// </summary>
public sealed class ValidateCommand : ICommand
{
    public string Name => "validate";
    public string Usage => "validate <dir> --id <itemID> [--count N]";
    public string Summary => "Check the package files of items --id .. --id + N - 1 in a folder against the package rules.";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = ParsedArguments.Parse(args, ["id", "count"], [], out var problem);
        if (parsed is null)
            return Fail(error, problem);
        if (parsed.Positional.Count != 1)
            return Fail(error, "name one package folder");
        // False has two meanings: an empty problem says the option was not given, any other text
        // says its value is not an integer.
        if (!parsed.TryGetInt("id", out var first, out problem))
            return Fail(error, problem.Length > 0 ? problem : "--id is required");
        var count = 1;
        // Here an absent option is fine and keeps the default of 1, so only a non-empty problem is
        // an error.
        if (parsed.TryGetInt("count", out var given, out problem))
        {
            if (given < 1)
                return Fail(error, "--count must be at least 1");
            count = given;
        }
        else if (problem.Length > 0)
            return Fail(error, problem);
        var folder = parsed.Positional[0];
        if (!Directory.Exists(folder))
            return Fail(error, $"{folder} does not exist");

        var failed = 0;
        for (var id = first; id < first + count; id++)
        {
            var check = PackageValidator.Validate(folder, id, Constant.Password, ReadRecord(folder, id));
            if (check.Ok)
            {
                output.WriteLine($"{id}: sound{(check.CheckedWithInfoZip ? "" : " (Info-ZIP not installed, its check skipped)")}");
                continue;
            }
            failed++;
            error.WriteLine($"{id}: {check.Problems.Count} problems");
            foreach (var line in check.Problems)
                error.WriteLine($"  {line}");
        }
        if (count > 1)
            output.WriteLine($"{count - failed} of {count} packages sound");
        return failed == 0 ? CommandLine.ExitOk : CommandLine.ExitFailed;
    }

    /// <summary>The catalog record beside the package, when the folder is a library package of that item.</summary>
    private static GameData? ReadRecord(string folder, int id)
    {
        var path = Path.Combine(folder, PackageFiles.GameDataFile);
        // A folder has a single record file, so in a range at most one id receives it: with --id 7
        // --count 3 and a record for item 8, packages 7 and 9 are validated with null.
        return File.Exists(path) && Json.ParseOrNull<GameData>(File.ReadAllText(path)) is { } record && record.itemID == id ? record : null;
    }

    private static int Fail(TextWriter error, string problem)
    {
        error.WriteLine($"validate: {problem}");
        return CommandLine.ExitUsage;
    }
}
