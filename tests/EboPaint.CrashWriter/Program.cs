using EboPaint.CrashWriter;

// Usage: EboPaint.CrashWriter <lists|preferences> <data folder> <first generation>
// Saves generation g, g + 1, g + 2, ... through the app's own stores into the data folder until killed,
// printing each generation's number on its own line once everything of it is written.
// Usage: EboPaint.CrashWriter game <data folder> <item id>
// Plays the game on the artwork whose package is in the data folder until killed (see GamePlayer).
if (args.Length == 3 && args[0] == GamePlayer.Mode && int.TryParse(args[2], out int itemID))
    return GamePlayer.Run(args[1], itemID);

if (args.Length != 3 || !int.TryParse(args[2], out int first) || !StateGeneration.Modes.Contains(args[0]))
{
    Console.Error.WriteLine("usage: EboPaint.CrashWriter <lists|preferences> <data folder> <first generation>");
    Console.Error.WriteLine("       EboPaint.CrashWriter game <data folder> <item id>");
    return 2;
}

Action<int> save = StateGeneration.Open(args[0], args[1]);
for (int generation = first; ; generation++)
{
    save(generation);
    Console.Out.WriteLine(generation);
    Console.Out.Flush();
}
