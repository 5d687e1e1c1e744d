using System.Globalization;
using EboPaint.Fuzz;

// "worker": the worker loop (started by the supervisor). "run": a fuzz run that prints its figures, e.g.
//   dotnet run -c Release --project tests/EboPaint.Fuzz -- run --cases 5000 --workers 4 --seed 7 --kind png
//   dotnet run -c Release --project tests/EboPaint.Fuzz -- case png 7 123 > input.png   (one case's input)
//   dotnet run -c Release --project tests/EboPaint.Fuzz -- try png 7 123                 (one case run here)
if (args.Length > 0 && args[0] == "worker") return Worker.Run(Console.In, Console.Out);

if (args.Length == 4 && args[0] is "case" or "try")
{
    var fuzzCase = new FuzzCase(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture));
    var kind = InputKinds.Find(fuzzCase.Kind);
    if (kind is null) return Fail($"no input kind \"{fuzzCase.Kind}\"");
    var scratch = Directory.CreateTempSubdirectory("ebo-fuzz-case-").FullName;
    var generator = new CaseGenerator(scratch);
    if (args[0] == "case")
    {
        using var stdout = Console.OpenStandardOutput();
        stdout.Write(generator.Make(kind, fuzzCase).Input);
    }
    else
    {
        Console.WriteLine($"seed file: {generator.Make(kind, fuzzCase).Seed}");
        Console.WriteLine(Worker.Format(Worker.RunCase(fuzzCase, generator, scratch)));
    }
    Directory.Delete(scratch, recursive: true);
    return 0;
}

if (args.Length == 0 || args[0] != "run") return Fail("usage: EboPaint.Fuzz run [--cases N] [--workers N] [--seed N] [--kind NAME]... | case KIND SEED INDEX | worker");
var settings = new FuzzRun.Settings();
var kinds = new List<string>();
for (int i = 1; i + 1 < args.Length; i += 2)
{
    int Number() => int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--cases": settings = settings with { CasesPerKind = Number() }; break;
        case "--workers": settings = settings with { Workers = Number() }; break;
        case "--seed": settings = settings with { Seed = Number() }; break;
        case "--kind": kinds.Add(args[i + 1]); break;
        default: return Fail($"unknown option {args[i]}");
    }
}
if (kinds.Count > 0) settings = settings with { Kinds = kinds };
var report = FuzzRun.Run(settings, Console.Error.WriteLine);
Console.Write(report.Table());
return report.Failures.Count == 0 ? 0 : 1;

static int Fail(string message)
{
    Console.Error.WriteLine(message);
    return 2;
}
