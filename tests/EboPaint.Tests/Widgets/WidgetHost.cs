using System.Numerics;
using EboPaint.Engine.Input;
using EboPaint.Engine.Scenes;
using EboPaint.Engine.Testing;
using EboPaint.Engine.UI;

namespace EboPaint.Tests.Widgets;

/// <summary>
/// A headless host at the canvas's reference size (one pixel per unit) with an empty canvas in its active scene,
/// stepped at a chosen frame length, with a few more ways to press than the host's own: real touch points and
/// pointer paths over time.
/// </summary>
internal sealed class WidgetHost
{
    public WidgetHost(float frameSeconds = HeadlessHost.DefaultFrameSeconds, int width = 1280, int height = 720)
    {
        FrameSeconds = frameSeconds;
        Host = HeadlessHost.Create(width, height);
        Host.Scenes.Register("Widgets", () => new EmptyScene());
        Host.Scenes.Load("Widgets");
        Host.Step();
        Canvas = Host.Scenes.Active!.AddChild(new Canvas("canvas"));
        Step();
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public float FrameSeconds { get; }
    public RawInput Next => Host.HeadlessBackend.NextInput;

    public void Step(int frames = 1) => Host.Step(frames, FrameSeconds);

    /// <summary>Runs frames until at least <paramref name="seconds"/> have passed.</summary>
    public void Wait(float seconds) => Host.StepSeconds(seconds, FrameSeconds);

    public void Press(Vector2 at) => Host.Press(at, FrameSeconds);

    public void Release(Vector2 at) => Host.Release(at, FrameSeconds);

    /// <summary>Moves the held pointer (or the cursor) from <paramref name="from"/> to <paramref name="to"/> at a steady speed over <paramref name="seconds"/>.</summary>
    public void Glide(Vector2 from, Vector2 to, float seconds) =>
        Over(seconds, t => Next.MousePosition = Vector2.Lerp(from, to, t));

    /// <summary>Runs frames for <paramref name="seconds"/>, telling <paramref name="at"/> the fraction of the time passed before each.</summary>
    public void Over(float seconds, Action<float> at)
    {
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));
        for (int i = 1; i <= frames; i++)
        {
            at(i / (float)frames);
            Step();
        }
    }

    /// <summary>Puts real touch points down (or moves them), replacing the ones of the previous frame.</summary>
    public void Touch(params (int Id, Vector2 Position)[] points)
    {
        Next.TouchPoints.Clear();
        Next.TouchPoints.AddRange(points);
    }

    private sealed class EmptyScene() : Scene("Widgets");
}
