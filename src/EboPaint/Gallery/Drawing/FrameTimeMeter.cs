namespace EboPaint.Gallery.Drawing;

/// <summary>The last few seconds of frame times, for a steady on-screen figure (median and slowest frames).</summary>
public sealed class FrameTimeMeter
{
    private readonly float[] samples;
    private readonly float[] sorted;
    private int count;
    private int next;

    public FrameTimeMeter(int capacity = 180)
    {
        samples = new float[Math.Max(1, capacity)];
        sorted = new float[samples.Length];
    }

    public int Count => count;

    public void Add(float milliseconds)
    {
        if (!float.IsFinite(milliseconds) || milliseconds < 0) return;
        samples[next] = milliseconds;
        next = (next + 1) % samples.Length;
        count = Math.Min(count + 1, samples.Length);
    }

    /// <summary>The frame time below which <paramref name="fraction"/> of the recent frames fall (0.5 = median).</summary>
    public float Percentile(float fraction)
    {
        if (count == 0) return 0f;
        Array.Copy(samples, sorted, count);
        Array.Sort(sorted, 0, count);
        int index = Math.Clamp((int)MathF.Ceiling(fraction * count) - 1, 0, count - 1);
        return sorted[index];
    }

    public void Clear()
    {
        count = 0;
        next = 0;
    }
}
