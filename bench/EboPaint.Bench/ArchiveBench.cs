/*
 * Times three jobs on one generated document: writing the archive, reading it back, and making the
 * JSON alone. Run works in a temporary folder of its own, passes each job to Measure, which
 * returns its times in ascending order, and hands those arrays to Print. The write has to be
 * measured first, because its last run leaves the file that the read opens and whose size is
 * reported.
 */
using System.Diagnostics;
using EboPaint.Data;

namespace EboPaint.Bench;

/// <summary>
/// Writing and reading a 10,000-entry progress document as a sealed archive under the local password,
/// the way the game saves progress every two seconds: JSON, Deflate, encryption, flush to disk, atomic replace.
/// </summary>
public sealed class ArchiveBench : IBenchSuite
{
    private const int Entries = 10_000;
    private const int Warmup = 5;
    private const int Repeats = 41;

    public string Name => "archive";

    public bool NeedsWindow => false;

    public void Run(TextWriter output)
    {
        string folder = Path.Combine(Path.GetTempPath(), "ebo-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string path = Path.Combine(folder, GameData.GetOnProgress(1));
            // 7919 shares no factor with 10,000, so the remainders hold each number from 0 to
            // 9,999 once, in scattered order: 0, 7919, 5838 and so on. The largest product, about
            // 79 million, still fits an int.
            var progress = new IntDataList { dataList = Enumerable.Range(0, Entries).Select(i => i * 7919 % Entries).ToList() };

            double[] write = Measure(() => ZipUtil.WriteZipFile(path, Constant.LocalPassword, Constant.Raw, Json.ToJson(progress)));
            double[] read = Measure(() =>
            {
                if (ZipUtil.ReadDocument<IntDataList>(path, Constant.LocalPassword).dataList.Count != Entries)
                    throw new InvalidOperationException("the progress document did not read back whole");
            });
            double[] encode = Measure(() => Json.ToJson(progress));

            output.WriteLine($"progress document: {Entries:N0} entries, archive {new FileInfo(path).Length:N0} bytes, JSON {Json.ToJson(progress).Length:N0} chars");
            Print(output, "write (JSON + zip + flush to disk + replace)", write);
            Print(output, "read (unzip + CRC check + JSON parse)", read);
            Print(output, "JSON text alone (part of the write)", encode);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double[] Measure(Action action)
    {
        for (int i = 0; i < Warmup; i++) action();
        var times = new double[Repeats];
        for (int i = 0; i < Repeats; i++)
        {
            long start = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times;
    }

    /// <summary>
    /// Picks by position, so the times must already be in ascending order. With 41 runs the median
    /// is index 20 and p90 is index 36, cut down from 36.9.
    /// </summary>
    private static void Print(TextWriter output, string what, double[] sorted) =>
        output.WriteLine($"{what}: median {sorted[sorted.Length / 2]:F2} ms, min {sorted[0]:F2} ms, p90 {sorted[(int)(sorted.Length * 0.9)]:F2} ms ({sorted.Length} runs)");
}
