using System.Diagnostics;
using System.Numerics;
using EboPaint.Engine.Audio;
using EboPaint.Engine.Hosting;
using EboPaint.Engine.Input;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Platform;
using EboPaint.Engine.Rendering;

namespace EboPaint.Bench;

/// <summary>
/// The window backend with a stopwatch on every call that hands work to the GL driver (presenting the
/// frame, flushing the batch at clips and world passes, mesh draws), so a frame splits into the driver's
/// time and our own. Label drawing is timed apart: it is our CPU work of building glyph quads.
/// </summary>
internal sealed class DrawingTimedBackend(IBackend inner) : IBackend
{
    private readonly TimedGraphics graphics = new(inner.Graphics);
    private long presentTicks;

    public IWorldGraphics Graphics => graphics;
    public IAudioDevice Audio => inner.Audio;
    public IPlatform Platform => inner.Platform;
    public bool CloseRequested => inner.CloseRequested;

    public void RequestClose() => inner.RequestClose();

    /// <summary>Stopwatch ticks spent in the driver since the last reset.</summary>
    public long DriverTicks => presentTicks + graphics.DriverTicks;

    /// <summary>Stopwatch ticks spent drawing world labels since the last reset.</summary>
    public long LabelTicks => graphics.LabelTicks;

    public void ResetTimers()
    {
        presentTicks = 0;
        graphics.DriverTicks = 0;
        graphics.LabelTicks = 0;
    }

    public void PollInput(RawInput input)
    {
        long start = Stopwatch.GetTimestamp();
        inner.PollInput(input);
        presentTicks += Stopwatch.GetTimestamp() - start;
    }

    public void Dispose() => inner.Dispose();

    private sealed class TimedGraphics(IWorldGraphics g) : IWorldGraphics
    {
        public long DriverTicks;
        public long LabelTicks;

        public (int Width, int Height) ScreenSize => g.ScreenSize;
        public FrameStats LastFrameStats => g.LastFrameStats;
        public IFont RegularFont => g.RegularFont;
        public IFont BoldFont => g.BoldFont;

        public void BeginFrame(Color clear) => Driver(() => g.BeginFrame(clear));
        public void EndFrame() => Driver(g.EndFrame);
        public void PushClip(RectF rect) => Driver(() => g.PushClip(rect));
        public void PopClip() => Driver(g.PopClip);
        public void BeginWorld(Camera2D camera) => Driver(() => g.BeginWorld(camera));
        public void EndWorld() => Driver(g.EndWorld);
        public void DrawMeshBatch(MeshBatch batch, Material material) => Driver(() => g.DrawMeshBatch(batch, material));

        public void DrawWorldLabels(WorldLabelLayer labels)
        {
            long start = Stopwatch.GetTimestamp();
            g.DrawWorldLabels(labels);
            LabelTicks += Stopwatch.GetTimestamp() - start;
        }

        public void FillRect(RectF rect, Color color, float cornerRadius = 0f) => g.FillRect(rect, color, cornerRadius);
        public void FillRectVerticalGradient(RectF rect, Color top, Color bottom, float cornerRadius = 0f) => g.FillRectVerticalGradient(rect, top, bottom, cornerRadius);
        public void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius = 0f) => g.StrokeRect(rect, color, thickness, cornerRadius);
        public void DrawShadow(RectF rect, float cornerRadius, float blur, Color color) => g.DrawShadow(rect, cornerRadius, blur, color);
        public void FillCircle(Vector2 center, float radius, Color color) => g.FillCircle(center, radius, color);
        public void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color) => g.DrawRing(center, innerRadius, outerRadius, startDegrees, endDegrees, color);
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => g.DrawLine(from, to, thickness, color);
        public void DrawTexture(ITexture texture, RectF dest, Color tint, RectF? source = null) => g.DrawTexture(texture, dest, tint, source);
        public void DrawText(IFont font, string text, Vector2 position, float pixelSize, Color color) => g.DrawText(font, text, position, pixelSize, color);
        public void DrawWorldText(IFont font, string text, Vector2 worldCenter, float worldHeight, Color color) => g.DrawWorldText(font, text, worldCenter, worldHeight, color);
        public ITexture CreateTexture(ImageData image) => g.CreateTexture(image);
        public RenderTarget CreateRenderTarget(int width, int height) => g.CreateRenderTarget(width, height);
        public void BeginRenderTarget(RenderTarget target, Color clear) => Driver(() => g.BeginRenderTarget(target, clear));
        public void EndRenderTarget() => Driver(g.EndRenderTarget);
        public ImageData ReadPixels(RenderTarget target) => g.ReadPixels(target);
        public ImageData CaptureScreen() => g.CaptureScreen();

        private void Driver(Action action)
        {
            long start = Stopwatch.GetTimestamp();
            action();
            DriverTicks += Stopwatch.GetTimestamp() - start;
        }
    }
}
