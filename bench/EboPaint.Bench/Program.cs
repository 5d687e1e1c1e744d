/*
 * Finds the benchmark suites in this assembly by reflection and runs them one after another in
 * ordinal name order, writing to the console.
 */
using System.Reflection;
using EboPaint.Bench;
using EboPaint.Bench.Loopback;

// The server suite starts this program again as Kestrel's floor in a process of its own.
if (args is [KestrelFloor.Command, ..])
{
    KestrelFloor.Run(args[1..]);
    return;
}

// Each suite needs a public parameterless constructor, or CreateInstance throws before any suite
// runs.
var suites = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchSuite).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchSuite)Activator.CreateInstance(t)!)
    .OrderBy(s => s.Name, StringComparer.Ordinal)
    .ToList();

// "--seconds=3" alone leaves this set empty, which filters nothing out; names match in any case.
var wanted = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToHashSet(StringComparer.OrdinalIgnoreCase);
bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

foreach (var suite in suites)
{
    if (wanted.Count > 0 && !wanted.Contains(suite.Name)) continue;
    if (suite.NeedsWindow && !hasDisplay)
    {
        Console.WriteLine($"[{suite.Name}] skipped: needs a display (run under xvfb-run -a)");
        continue;
    }
    Console.WriteLine($"== {suite.Name} ==");
    suite.Run(Console.Out);
    Console.WriteLine();
}
