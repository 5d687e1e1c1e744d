/*
 * Measures the authoring code in three stages and writes the figures as text. Run finds the
 * content folder, then builds each large artwork in this process, on all cores and on one, through
 * BuildArtwork. PeakMemory repeats those builds in separate CLI processes, so memory this process
 * already holds does not count towards their peaks. Triangulator then times the path triangulator
 * alone on outlines read by PathData. All build output goes under one scratch folder, which is
 * deleted even when a stage throws.
 */
using System.Diagnostics;
using System.Xml;
using EboPaint.Authoring.Build;
using EboPaint.Authoring.Meshing;
using EboPaint.Data;

namespace EboPaint.Bench;

/// <summary>
/// The authoring pipeline: the whole build of the three large generated artworks (time and pieces per second
/// on every core and on one, and the peak resident memory of a process that builds one), the path
/// triangulator's triangles per second on the outlines of real sources. The built-in library's build has a
/// suite of its own (<see cref="LibraryBench"/>).
/// </summary>
public sealed class AuthoringBench : IBenchSuite
{
    private const int Repeats = 3;

    private static readonly string[] LargeArtworks =
        ["sources/generated/stained-glass-1000.svg", "sources/generated/mandala-3000.svg", "sources/generated/mosaic-10000.svg"];

    private static readonly string[] TriangulatorSources =
        ["sources/generated/stained-glass-1000.svg", "sources/generated/mandala-3000.svg", "sources/maps/world.svg", "sources/twemoji/1f99a.svg"];

    public string Name => "authoring";

    public bool NeedsWindow => false;

    public void Run(TextWriter output)
    {
        // Searches from the program's own folder first and from the working folder only if that
        // finds nothing. The source paths above are relative to the folder found here.
        var content = LibraryLocation.FindContentRoot(AppContext.BaseDirectory) ?? LibraryLocation.FindContentRoot(Directory.GetCurrentDirectory())
            ?? throw new InvalidOperationException("no content folder found above the bench or the working folder");
        var scratch = Directory.CreateTempSubdirectory("ebo-bench-authoring-").FullName;
        try
        {
            output.WriteLine($"{Environment.ProcessorCount} cores; build times are the median of {Repeats} builds after one warm-up");
            foreach (var source in LargeArtworks)
            {
                // 0 is reported as all cores and 1 as a single core, so each artwork gives two
                // lines that can be compared.
                foreach (var parallelism in new[] { 0, 1 })
                    BuildArtwork(output, Path.Combine(content, source), scratch, parallelism);
            }
            PeakMemory(output, content, scratch);
            output.WriteLine();
            Triangulator(output, content);
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    private static void BuildArtwork(TextWriter output, string svg, string scratch, int parallelism)
    {
        var request = new BuildRequest(svg, 1, Path.Combine(scratch, "artwork")) { Options = new BuildOptions { MaxParallelism = parallelism } };
        // The untimed first build takes the one-off start-up costs, such as JIT compilation, out
        // of the figures. It also proves that the source builds, and its GameData supplies the
        // piece and colour counts reported below.
        var warm = ArtworkBuilder.Build(request);
        if (!warm.Ok || warm.GameData is null)
            throw new InvalidOperationException(warm.Message);

        var seconds = new double[Repeats];
        long allocated = 0;
        for (int r = 0; r < Repeats; r++)
        {
            // The counter covers the whole process, so allocations on worker threads are included.
            // Both readings lie outside the timed span: this one comes before the clock starts,
            // the other after the elapsed time is stored.
            long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
            var clock = Stopwatch.StartNew();
            var result = ArtworkBuilder.Build(request);
            seconds[r] = clock.Elapsed.TotalSeconds;
            // Overwritten on each pass, so the figure reported is that of the last build, not a
            // sum or a median.
            allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
            if (!result.Ok) throw new InvalidOperationException(result.Message);
        }
        Array.Sort(seconds);
        // With three repeats this is index 1 of the sorted times, the middle one, and index 0 is
        // the minimum printed beside it.
        double median = seconds[Repeats / 2];
        int pieces = warm.GameData.totalPieces;
        output.WriteLine($"{Path.GetFileName(svg)} ({pieces:N0} pieces, {warm.GameData.totalColors} colours) on {(parallelism == 0 ? "all cores" : "1 core")}: " +
                         $"build {median:F2} s (min {seconds[0]:F2}), {pieces / median:N0} pieces/s, {allocated / 1048576.0:N0} MB allocated");
    }

    /// <summary>Peak resident memory of a CLI process that builds the file and nothing else, beside one that only prints its help.</summary>
    private static void PeakMemory(TextWriter output, string content, string scratch)
    {
        // The help run gives the cost of the runtime and the CLI before any work. Subtracting it
        // from a build's peak leaves what the build added.
        if (AuthoringPeakMemory.OfCommand("help") is not { } idle)
        {
            output.WriteLine("peak memory: not measured (needs /proc)");
            return;
        }
        output.WriteLine($"peak resident memory of the authoring CLI: {idle / 1048576.0:N0} MB for \"help\" alone");
        foreach (var source in LargeArtworks)
        {
            // The result is null only where /proc is missing, and the help run above has already
            // ruled that out, so the value can be taken directly. A CLI run that fails throws
            // instead.
            var peak = AuthoringPeakMemory.OfCommand("build", Path.Combine(content, source), "--id", "1", "--out", Path.Combine(scratch, "cli"))!.Value;
            output.WriteLine($"peak resident memory of \"build {Path.GetFileName(source)}\": {peak / 1048576.0:N0} MB ({(peak - idle) / 1048576.0:N0} MB more than \"help\")");
        }
    }

    private static void Triangulator(TextWriter output, string content)
    {
        long totalTriangles = 0;
        double totalOneCore = 0, totalAllCores = 0;
        foreach (var source in TriangulatorSources)
        {
            // Read into a list first, so that file access and XML parsing stay out of both timings
            // and both passes get the same outlines.
            var outlines = PathData(Path.Combine(content, source)).ToList();
            // Warms up on at most 50 outlines before the clock starts; the meshes are dropped.
            foreach (var d in outlines.Take(50)) PathTriangulator.Triangulate(d, PathTriangulator.DocumentTolerance);

            var single = Stopwatch.StartNew();
            long triangles = 0, vertices = 0;
            foreach (var d in outlines)
            {
                var mesh = PathTriangulator.Triangulate(d, PathTriangulator.DocumentTolerance);
                triangles += mesh.TriangleCount;
                vertices += mesh.VertexCount;
            }
            double oneCore = single.Elapsed.TotalSeconds;
            var all = Stopwatch.StartNew();
            // The meshes are not counted here. The all-cores rate divides the triangle count of
            // the single-core pass by this pass's time, which holds because both passes
            // triangulate the same outlines with the same tolerance.
            Parallel.ForEach(outlines, d => PathTriangulator.Triangulate(d, PathTriangulator.DocumentTolerance));
            double allCores = all.Elapsed.TotalSeconds;

            output.WriteLine($"triangulator, {Path.GetFileName(source)}: {outlines.Count:N0} outlines, {vertices:N0} vertices -> {triangles:N0} triangles; " +
                             $"{triangles / oneCore:N0} triangles/s on 1 core, {triangles / allCores:N0} on all cores");
            // Triangles and seconds are summed separately, so the closing rates are total work
            // over total time and slow sources weigh more than in a mean of the rates. For
            // example, 100 triangles in 1 s and 100 in 3 s give 50 per second, not 67.
            totalTriangles += triangles;
            totalOneCore += oneCore;
            totalAllCores += allCores;
        }
        output.WriteLine($"triangulator, all of them: {totalTriangles:N0} triangles; {totalTriangles / totalOneCore:N0} triangles/s on 1 core, {totalTriangles / totalAllCores:N0} on all cores");
    }

    /// <summary>The path data of every path element of an SVG file.</summary>
    private static IEnumerable<string> PathData(string svg)
    {
        // A DOCTYPE is skipped rather than rejected, and with no resolver nothing outside the file
        // is fetched.
        using var reader = XmlReader.Create(svg, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
        while (reader.Read())
        {
            // The local name ignores any namespace prefix. Elements with a missing or empty d are
            // passed over, so the triangulator is not handed an empty outline.
            if (reader.NodeType == XmlNodeType.Element && reader.LocalName == "path" && reader.GetAttribute("d") is { Length: > 0 } d)
                yield return d;
        }
    }
}
