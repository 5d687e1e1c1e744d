/*
 * Starts from generation 0 and then runs kill rounds, each with a new child process that writes
 * numbered generations to the same path. After each kill the surviving file is read back, its
 * number is checked against what the child had reported as finished, and that number becomes the
 * baseline for the next round. Write and ReadGeneration must map a mode to the same format, since
 * one reads what the other or the child wrote.
 */
using EboPaint.Data.CrashWriter;
using EboPaint.Foundation.Files;
using EboPaint.Testing;
using Xunit.Abstractions;

namespace EboPaint.Data.Tests;

/// <summary>
/// Kills (SIGKILL) a child process at random moments while it rewrites a 10,000-entry progress document,
/// and checks that the file always holds one whole generation: the one before the kill or a newer one.
/// </summary>
public class CrashTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 8;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("zip")]
    [InlineData("gzip")]
    [InlineData("text")]
    public async Task Killed_writer_leaves_the_old_or_the_new_document(string mode)
    {
        string path = _folder.File("onprogress_77");
        Write(mode, path, 0);
        int current = 0;
        int interrupted = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            // Each child counts from its own base, 100,000 for the first and 800,000 for the last,
            // so the number found tells this child's work from the baseline.
            int first = (kill + 1) * 100_000;
            int done;
            using (var child = CrashWriterProcess.Start("EboPaint.Data.CrashWriter.dll", mode, path, first.ToString()))
            {
                // Some kills land before the child's first write ends, most in the middle of a later one.
                await child.KillAfterAsync(kill % 3);
                done = child.Finished;
            }

            if (Directory.EnumerateFiles(_folder.Path, ".onprogress_77.*.tmp").Any()) interrupted++;
            int found = ReadGeneration(mode, path)
                        ?? throw new Xunit.Sdk.XunitException($"kill {kill}: the file does not hold a whole document");
            // With first = 200,000 and done = 3, generations up to 200,002 are reported, so
            // anything older is a lost write. 200,003 is also allowed: the child may die after
            // replacing the file but before reporting it. With done = 0 the baseline may still
            // stand.
            int newest = done > 0 ? first + done - 1 : current;
            Assert.True(found == current || found >= first && found <= first + done,
                $"kill {kill}: generation {found}, expected {current} or {first}..{first + done}");
            Assert.True(found >= newest, $"kill {kill}: generation {found} is older than the finished {newest}");
            current = found;
        }

        output.WriteLine($"{mode}: {Kills} kills, {interrupted} in the middle of a write");
        // Generation 1 lies below every child's range, so reading it back proves that an ordinary
        // write still works after the kills.
        Write(mode, path, 1);
        Assert.Equal(1, ReadGeneration(mode, path));
    }

    private static void Write(string mode, string path, int generation)
    {
        string text = Json.ToJson(ProgressGeneration.Create(generation));
        switch (mode)
        {
            case "zip": ZipUtil.WriteZipFile(path, Constant.LocalPassword, Constant.Raw, text); break;
            case "gzip": Util.WriteCompressFile(path, text); break;
            default: AtomicFile.WriteAllText(path, text); break;
        }
    }

    private static int? ReadGeneration(string mode, string path)
    {
        // Null means the content is not a whole document. Util.ReadCompressFile throws on a
        // damaged file instead, which fails the test as well.
        IntDataList? document = mode switch
        {
            "zip" => ZipUtil.TryReadDocument<IntDataList>(path, Constant.LocalPassword, out _),
            "gzip" => Json.ParseOrNull<IntDataList>(Util.ReadCompressFile(path)),
            _ => Json.ParseOrNull<IntDataList>(File.ReadAllText(path)),
        };
        return document is null ? null : ProgressGeneration.GenerationOf(document);
    }
}
