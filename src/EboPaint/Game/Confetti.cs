/*
 * Animates falling paper flakes without storing any moving state. The constructor gives each flake
 * fixed random traits, Burst records a start time, and OnDraw works out each position from the
 * time elapsed since then. While a burst lasts, each draw requests the next one, and the chain
 * stops by itself once the time is up.
 */
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.UI;
using EboPaint.State;

namespace EboPaint.Game;

/// <summary>A short shower of paper flakes in the theme's colours over the whole window; positions follow from time alone.</summary>
public sealed class Confetti : UINode
{
    private const int FlakeCount = 90;
    private const float Seconds = 2.8f;

    private static readonly Color[] Colors =
    [
        Theme.Accent, Theme.Gold, Theme.Success, Theme.Hex(0x7C83FD), Theme.Hex(0xC084FC), Theme.Hex(0x4FC3F7),
    ];

    private readonly Flake[] flakes = new Flake[FlakeCount];
    /// <summary>
    /// Negative infinity makes the elapsed time infinite before the first burst, so nothing is
    /// drawn and IsRunning is false.
    /// </summary>
    private double start = double.NegativeInfinity;

    public Confetti() : base(nameof(Confetti))
    {
        Fill();
        // The fixed seed gives the same set of flakes to each instance.
        var random = new Random(20261225);
        for (int i = 0; i < FlakeCount; i++)
        {
            flakes[i] = new Flake(
                X: (float)random.NextDouble(),
                Delay: (float)random.NextDouble() * 0.6f,
                Speed: 0.35f + (float)random.NextDouble() * 0.35f,
                Sway: 12f + (float)random.NextDouble() * 28f,
                Spin: 2f + (float)random.NextDouble() * 5f,
                Size: 7f + (float)random.NextDouble() * 7f,
                Color: Colors[i % Colors.Length]);
        }
    }

    public bool IsRunning => Host is { } host && host.Clock.Now - start < Seconds;

    /// <summary>
    /// The time must come from the host's clock, because OnDraw subtracts it from that clock's Now.
    /// A new call during a burst restarts it.
    /// </summary>
    public void Burst(double now) => start = now;

    protected override void OnDraw(in UIDrawContext context)
    {
        if (Host is not { } host) return;
        float t = (float)(host.Clock.Now - start);
        if (t < 0 || t > Seconds) return;
        RequestRedraw();
        var rect = context.ScreenRect;
        // Full strength until the last 0.6 seconds, then linear to zero: at 2.5 seconds the fade
        // is 0.5.
        float fade = Math.Clamp((Seconds - t) / 0.6f, 0f, 1f);
        float scale = context.Pixels(1f);
        foreach (var f in flakes)
        {
            float life = t - f.Delay;
            if (life < 0) continue;
            // Starts 20 units above the top edge. With speed 0.5, height 720 and scale 1, a flake
            // is at 340 after one second of its own life.
            float y = rect.Y - 20 * scale + life * f.Speed * rect.Height;
            if (y > rect.Bottom + 20 * scale) continue;
            float x = rect.X + f.X * rect.Width + MathF.Sin(life * f.Spin) * f.Sway * scale;
            float wobble = MathF.Abs(MathF.Cos(life * f.Spin * 1.3f));
            // The height swings between 30% and 100% of its full value, which makes a flat
            // rectangle seem to tumble.
            float w = f.Size * scale, h = f.Size * 0.55f * scale * (0.3f + 0.7f * wobble);
            context.Graphics.FillRect(new RectF(x - w / 2, y - h / 2, w, h), f.Color.WithAlpha(f.Color.A * fade * context.Alpha), 2f * scale);
        }
    }

    private readonly record struct Flake(float X, float Delay, float Speed, float Sway, float Spin, float Size, Color Color);
}
