using EboPaint.Data;
using EboPaint.Data.CrashWriter;
using EboPaint.Foundation.Files;

// Usage: CrashWriter <zip|gzip|text> <path> <first generation>
// Writes generation g, g + 1, g + 2, ... of a 10,000-entry progress document to <path> until killed,
// printing each finished generation's number on its own line.
if (args.Length != 3 || !int.TryParse(args[2], out int first))
{
    Console.Error.WriteLine("usage: EboPaint.Data.CrashWriter <zip|gzip|text> <path> <first generation>");
    return 2;
}

string mode = args[0];
string path = args[1];
Action<string> write = mode switch
{
    "zip" => text => ZipUtil.WriteZipFile(path, Constant.LocalPassword, Constant.Raw, text),
    "gzip" => text => Util.WriteCompressFile(path, text),
    "text" => text => AtomicFile.WriteAllText(path, text),
    _ => throw new ArgumentException("unknown mode " + mode),
};

for (int generation = first; ; generation++)
{
    write(Json.ToJson(ProgressGeneration.Create(generation)));
    Console.Out.WriteLine(generation);
    Console.Out.Flush();
}
