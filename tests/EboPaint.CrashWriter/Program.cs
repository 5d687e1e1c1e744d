using EboPaint.CrashWriter;

// Usage: EboPaint.CrashWriter <lists|preferences> <data folder> <first generation>
// Saves generation g, g + 1, g + 2, ... through the app's own stores into the data folder until killed,
// printing each generation's number on its own line once everything of it is written.
if (args.Length != 3 || !int.TryParse(args[2], out int first) || !StateGeneration.Modes.Contains(args[0]))
{
    Console.Error.WriteLine("usage: EboPaint.CrashWriter <lists|preferences> <data folder> <first generation>");
    return 2;
}

Action<int> save = StateGeneration.Open(args[0], args[1]);
for (int generation = first; ; generation++)
{
    save(generation);
    Console.Out.WriteLine(generation);
    Console.Out.Flush();
}
