using System.Diagnostics;
using System.Globalization;
using EboPaint.Engine.Hosting;

namespace EboPaint.Bench;

/// <summary>Frame times of one side of a comparison, with the medians of our own CPU time and of label drawing.</summary>
internal sealed class DrawingFrames
{
    /// <summary>Frames in each block of a comparison, the first <see cref="SettleFrames"/> of them uncounted.</summary>
    public const int BlockFrames = 6;
    private const int SettleFrames = 2;

    private readonly List<double> times = new();
    private readonly List<double> own = new();
    private readonly List<double> labels = new();

    public int Count => times.Count;
    public double Median => Percentile(times, 0.5);
    public double P99 => Percentile(times, 0.99);
    public double OwnMs => Percentile(own, 0.5);
    public double LabelMs => Percentile(labels, 0.5);

    public string Describe() => string.Create(CultureInfo.InvariantCulture, $"median {Median:F2} ms, p99 {P99:F2} ms ({Count} frames)");

    /// <summary>
    /// Alternates blocks of frames of <paramref name="a"/> and <paramref name="b"/>; the first frames of each
    /// block settle the switch and are not counted. <paramref name="afterA"/> runs between an A block and a B block.
    /// </summary>
    public static (DrawingFrames A, DrawingFrames B) Alternate(int blocks, Func<Frame> a, Func<Frame> b, Action afterA) =>
        Alternate(blocks, _ => a(), _ => b(), afterA);

    /// <summary>As the other overload; each side is told which frame of its block (0 to <see cref="BlockFrames"/> − 1) it makes.</summary>
    public static (DrawingFrames A, DrawingFrames B) Alternate(int blocks, Func<int, Frame> a, Func<int, Frame> b, Action afterA)
    {
        var sides = Rotate(blocks, [a, b], after: side => { if (side == 0) afterA(); });
        return (sides[0], sides[1]);
    }

    /// <summary>
    /// Blocks of frames of each side in turn, <paramref name="blocks"/> rounds of them; <paramref name="after"/> runs
    /// after each side's block with the side's number. Each side is told which frame of its block it makes.
    /// </summary>
    public static DrawingFrames[] Rotate(int blocks, Func<int, Frame>[] sides, Action<int> after)
    {
        var frames = sides.Select(_ => new DrawingFrames()).ToArray();
        for (int block = 0; block < blocks; block++)
        {
            for (int side = 0; side < sides.Length; side++)
            {
                for (int i = 0; i < BlockFrames; i++) frames[side].Add(sides[side](i), i >= SettleFrames);
                after(side);
            }
        }
        return frames;
    }

    /// <summary><paramref name="count"/> frames in a row, all counted.</summary>
    public static DrawingFrames Collect(int count, Func<Frame> frame)
    {
        var frames = new DrawingFrames();
        for (int i = 0; i < count; i++) frames.Add(frame(), counted: true);
        return frames;
    }

    /// <summary>One frame of the engine, split into our time and the driver's.</summary>
    public static Frame PageFrame(EngineHost host, DrawingTimedBackend backend)
    {
        backend.ResetTimers();
        long start = Stopwatch.GetTimestamp();
        host.RunFrame();
        long total = Stopwatch.GetTimestamp() - start;
        return new Frame(Ms(total), Ms(total - backend.DriverTicks), Ms(backend.LabelTicks));
    }

    public static Frame Timed(Action frame)
    {
        long start = Stopwatch.GetTimestamp();
        frame();
        return new Frame(Ms(Stopwatch.GetTimestamp() - start), 0, 0);
    }

    private void Add(Frame frame, bool counted)
    {
        if (!counted) return;
        times.Add(frame.TotalMs);
        own.Add(frame.OwnMs);
        labels.Add(frame.LabelMs);
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Percentile(List<double> values, double fraction)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    internal readonly record struct Frame(double TotalMs, double OwnMs, double LabelMs);
}
