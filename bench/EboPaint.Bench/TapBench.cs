using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using EboPaint.Engine.Testing;
using EboPaint.Game;
using EboPaint.State;
using Material = EboPaint.Engine.Rendering.Material;

namespace EboPaint.Bench;

/// <summary>
/// A tap's search and fill in the game, timed by BenchmarkDotNet in this process on a headless game over the large
/// artworks: a tap on a piece of the selected number (search, then fill), the same tap among the first 50 pieces of
/// the day (which also store the day's count), a tap with no piece of the number within reach (the whole search),
/// and the fill alone.
/// </summary>
public sealed class TapBench : IBenchSuite
{
    public string Name => "tap";

    public bool NeedsWindow => false;

    public void Run(TextWriter output)
    {
        var job = Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithWarmupCount(3)
            .WithIterationCount(15)
            .WithInvocationCount(TapBenchmarks.Pool)
            .WithUnrollFactor(1);
        var config = ManualConfig.CreateEmpty()
            .AddJob(job)
            .AddColumnProvider(DefaultColumnProviders.Instance)
            .AddDiagnoser(MemoryDiagnoser.Default)
            .AddLogger(NullLogger.Instance);
        var summary = BenchmarkRunner.Run<TapBenchmarks>(config);
        var c = CultureInfo.InvariantCulture;
        output.WriteLine("a tap in the game (microseconds per tap; BenchmarkDotNet, in process, headless):");
        foreach (var report in summary.Reports)
        {
            var stats = report.ResultStatistics;
            string name = $"{report.BenchmarkCase.Descriptor.WorkloadMethod.Name}, artwork {report.BenchmarkCase.Parameters["ItemID"]}";
            if (stats is null)
            {
                output.WriteLine($"  {name}: no result ({string.Join("; ", report.ExecuteResults.SelectMany(r => r.Results).Take(3))})");
                continue;
            }
            var allocated = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase);
            output.WriteLine(string.Create(c,
                $"  {name}: mean {stats.Mean / 1000:F1} µs, median {stats.Median / 1000:F1} µs, ± {stats.StandardDeviation / 1000:F1}; {allocated / 1024.0:F1} KB allocated"));
        }
        foreach (var line in summary.ValidationErrors) output.WriteLine($"  {line.Message}");
    }
}

/// <summary>The taps <see cref="TapBench"/> times; each invocation colours a fresh piece, and every iteration starts with them all uncoloured again.</summary>
public class TapBenchmarks
{
    /// <summary>Taps per iteration: pieces of the selected number coloured and uncoloured again each time.</summary>
    public const int Pool = 32;

    private GameBenchApp? app;
    private HeadlessHost? host;
    private SampleSVGTest game = null!;
    private VisualRegionManager number = null!;
    private readonly List<VisualRegion> pool = new();
    private readonly Dictionary<VisualRegion, bool> hadLabel = new();
    private Vector2 miss;
    private int next;

    [Params(1073, 1074, 1075)]
    public int ItemID { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Create(1280, 720);
        host.Redraw.SkipUnchangedFrames = true;
        app = GameBenchApp.Start(host);
        app.OpenAndSettle(ItemID);
        game = app.Game;
        number = app.SelectNumberWithMostPieces();
        if (number.visualRegions.Count <= Pool) throw new InvalidOperationException($"number {number.Number} has too few pieces to tap {Pool} of them");
        pool.AddRange(number.visualRegions.Take(Pool));
        foreach (var region in pool) hadLabel[region] = region.textItem is not null;
        miss = FarFromNumber();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        app?.Dispose();
        host?.Dispose();
        pool.Clear();
        hadLabel.Clear();
    }

    /// <summary>Every piece of the pool uncoloured again, the glows over, and today's goal of 50 pieces already met.</summary>
    [IterationSetup(Targets = [nameof(Tap), nameof(Fill), nameof(TapMiss)])]
    public void ResetGoalMet()
    {
        Uncolour();
        game.todayTotalPieces = 50;
    }

    /// <summary>As <see cref="ResetGoalMet"/>, with none of today's 50 pieces coloured yet.</summary>
    [IterationSetup(Target = nameof(TapAmongTheFirst50OfTheDay))]
    public void ResetGoalOpen()
    {
        Uncolour();
        game.todayTotalPieces = 0;
        GlobalGameState.SetDailyCommitmentPieces(0);
    }

    [Benchmark(Description = "a tap that fills a piece")]
    public void Tap() => game.OnClicked(ScreenOf(pool[next++]));

    [Benchmark(Description = "a tap that fills one of the day's first 50 pieces")]
    public void TapAmongTheFirst50OfTheDay() => game.OnClicked(ScreenOf(pool[next++]));

    [Benchmark(Description = "a tap with no piece of the number within reach")]
    public void TapMiss() => game.OnClicked(new Vector3(miss, 0));

    [Benchmark(Description = "the fill alone")]
    public void Fill() => game.OnRegionHit(number, pool[next++]);

    private void Uncolour()
    {
        foreach (var region in pool)
        {
            if (!region.colored) continue;
            region.colored = false;
            game.onprogress.dataList.Remove(region.PieceIndex);
            number.visualRegions.Add(region);
            number.progress--;
            region.svgItem.MainColor = PieceColors.Parse(region.texturePiece.gray, number.grayScaleColor);
            region.svgItem.OutlineColor = game.picture!.LineColor;
            region.svgItem.SetInt(Material.ShowHint, 1);
            if (hadLabel[region]) region.textItem = game.CreateText(region.texturePiece, game.textHighlightColor);
        }
        // A second of frames ends the glows the fills started.
        host!.Step(1, 1f);
        next = 0;
    }

    private Vector3 ScreenOf(VisualRegion region)
    {
        var rect = region.texturePiece.rect;
        var local = new Vector2(rect.X / 20f - game.originImageWidth / 40f, game.originImageHeight / 40f - rect.Y / 20f);
        var screen = game.MainCamera.WorldToScreen(game.currentMap.ToWorld(local));
        return new Vector3(screen, 0);
    }

    /// <summary>The label point of a piece of another number with no piece of the selected one within the search's reach.</summary>
    private Vector2 FarFromNumber()
    {
        var map = game.regionMap!;
        var codes = number.visualRegions.Select(r => r.texturePiece.map).ToHashSet();
        foreach (var region in game.visualRegions)
        {
            if (region.texturePiece.colorNumber == number.Number) continue;
            var screen = ScreenOf(region);
            var (x, y) = game.MapPoint(game.MainCamera.ScreenToWorld(new Vector2(screen.X, screen.Y)) - game.currentMap.Position);
            var reach = SampleSVGTest.GetNeiboughts2(x, y, map.Width, map.Height, SampleSVGTest.TapSearchRadius);
            if (reach.All(p => !codes.Contains(map.CodeAt((int)p.X, (int)p.Y)))) return new Vector2(screen.X, screen.Y);
        }
        throw new InvalidOperationException("every piece lies within reach of the selected number");
    }
}
