/*
 * Draws a fixed set of sparks whose random traits are chosen once, in the constructor. Play stores
 * the clock time in start, and OnDraw passes the seconds since then to BurstAt or TwinkleAt, which
 * work out each spark's place, size and opacity without keeping anything between frames. While
 * playing, each draw requests the next one; a finished burst or a call to Stop ends that chain.
 */
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Game;

/// <summary>
/// Sparkles around the gift badge, drawn from the time since <see cref="Play"/> alone (so they look the same at
/// any frame rate): a <see cref="GiftParticleKind.Burst"/> flies out once and fades, a
/// <see cref="GiftParticleKind.Twinkle"/> keeps small stars circling and blinking until <see cref="Stop"/>.
/// </summary>
public sealed class GiftParticles : UINode
{
    public const float BurstSeconds = 1.2f;

    private static readonly Color[] Colors = [Theme.Gold, Theme.Accent, Theme.Hex(0xFFFFFF), Theme.Hex(0xFFD97A), Theme.Success];

    private readonly GiftParticleKind kind;
    private readonly Spark[] sparks;
    /// <summary>
    /// NaN means not playing, which leaves zero free as an ordinary start time.
    /// </summary>
    private double start = double.NaN;

    public GiftParticles(string name, GiftParticleKind kind, int count, int seed) : base(name)
    {
        this.kind = kind;
        var random = new Random(seed);
        sparks = new Spark[count];
        for (int i = 0; i < count; i++)
        {
            // Even spacing round the circle plus up to 0.5 radians of jitter. The seed fixes the
            // sequence, so adding or reordering the NextDouble calls changes how the sparks look.
            sparks[i] = new Spark(
                Angle: (float)(i * Math.Tau / count + random.NextDouble() * 0.5),
                Speed: 0.6f + (float)random.NextDouble() * 0.8f,
                Phase: (float)random.NextDouble(),
                Size: 3.5f + (float)random.NextDouble() * 4f,
                Color: Colors[i % Colors.Length]);
        }
        Fill();
    }

    /// <summary>True from <see cref="Play"/> until a burst has faded or <see cref="Stop"/>.</summary>
    public bool IsPlaying => !double.IsNaN(start) && (kind == GiftParticleKind.Twinkle || Elapsed < BurstSeconds);

    /// <summary>
    /// Subtracts as doubles before narrowing, so a large clock value does not cost precision in the
    /// short elapsed time.
    /// </summary>
    private float Elapsed => Host is { } host ? (float)(host.Clock.Now - start) : 0f;

    public void Play() => start = Host?.Clock.Now ?? 0;

    public void Stop() => start = double.NaN;

    protected override void OnDraw(in UIDrawContext context)
    {
        if (!IsPlaying) return;
        // Play itself requests no redraw, so the first frame has to be prompted from elsewhere;
        // GiftBadge does that in its Update.
        RequestRedraw();
        float t = Elapsed;
        var center = context.ScreenRect.Center;
        float reach = MathF.Max(context.ScreenRect.Width, context.ScreenRect.Height) * 0.5f;
        // reach is already in screen pixels, but spark sizes are in layout units and need this
        // scale.
        float px = context.Pixels(1f);
        foreach (var spark in sparks)
        {
            var (position, size, alpha) = kind == GiftParticleKind.Burst ? BurstAt(spark, t, reach) : TwinkleAt(spark, t, reach);
            if (alpha <= 0.01f) continue;
            DrawSparkle(context, center + position, size * px, spark.Color.WithAlpha(spark.Color.A * alpha * context.Alpha));
        }
    }

    private static (Vector2 Offset, float Size, float Alpha) BurstAt(Spark spark, float t, float reach)
    {
        float life = Math.Clamp(t / BurstSeconds, 0f, 1f);
        // Eases out: halfway through its life a spark has made 0.75 of its trip. At speed 1 that
        // is 2.025 times reach from the centre, at half opacity and 75% size.
        float travel = 1f - (1f - life) * (1f - life);
        float distance = reach * (0.9f + travel * 1.5f * spark.Speed);
        var offset = new Vector2(MathF.Cos(spark.Angle), MathF.Sin(spark.Angle)) * distance;
        // Y grows downwards, so this squared term makes sparks sag, slowly at first.
        offset.Y += life * life * reach * 0.35f;
        return (offset, spark.Size * (1f - life * 0.5f), 1f - life);
    }

    private static (Vector2 Offset, float Size, float Alpha) TwinkleAt(Spark spark, float t, float reach)
    {
        float angle = spark.Angle + t * 0.5f * spark.Speed;
        // Keeps the stars between 1.15 and 1.45 times reach, outside the badge; Phase stops them
        // swaying and blinking in step.
        float radius = reach * (1.3f + 0.15f * MathF.Sin(t * 1.7f + spark.Phase * 6f));
        float blink = 0.5f + 0.5f * MathF.Sin(t * 4f * spark.Speed + spark.Phase * MathF.Tau);
        float fadeIn = Math.Clamp(t / 0.4f, 0f, 1f);
        return (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius, spark.Size * (0.6f + 0.6f * blink), blink * fadeIn);
    }

    /// <summary>A four-pointed star: two thin crossed strokes over a round core.</summary>
    private static void DrawSparkle(in UIDrawContext context, Vector2 at, float size, Color color)
    {
        var g = context.Graphics;
        // The minimum width keeps the strokes of a shrunken spark at least one pixel thick.
        float arm = size * 1.6f, width = MathF.Max(1f, size * 0.35f);
        g.DrawLine(at - new Vector2(arm, 0), at + new Vector2(arm, 0), width, color);
        g.DrawLine(at - new Vector2(0, arm), at + new Vector2(0, arm), width, color);
        g.FillCircle(at, size * 0.55f, color);
    }

    private readonly record struct Spark(float Angle, float Speed, float Phase, float Size, Color Color);
}

public enum GiftParticleKind { Burst, Twinkle }
