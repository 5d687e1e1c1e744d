using System.Reflection;
using EboPaint.Bench;

var suites = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchSuite).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchSuite)Activator.CreateInstance(t)!)
    .OrderBy(s => s.Name, StringComparer.Ordinal)
    .ToList();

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
