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
/// time and our own. Label drawing is timed apart: it is our CPU work of building glyph quads. It also notes when
/// each frame's input poll ended and its drawing began, and can record the screen pass's shapes for a floor.
/// </summary>
internal sealed class DrawingTimedBackend(IBackend inner) : IBackend
{
    private readonly TimedGraphics graphics = new(inner.Graphics);
    private long presentTicks;

    /// <summary>The backend underneath.</summary>
    public IBackend Inner => inner;

    /// <summary>Stopwatch timestamp at which the last input poll (with its present) ended.</summary>
    public long PollEnded { get; private set; }

    /// <summary>Stopwatch timestamp at which the last frame's drawing began.</summary>
    public long DrawBegan => graphics.DrawBegan;

    /// <summary>When set, the screen pass's shapes (outside world passes and render targets) are added to it.</summary>
    public PanelTriangles? RecordPanels
    {
        get => graphics.Panels;
        set => graphics.Panels = value;
    }

    public IWorldGraphics Graphics => graphics;
    public IAudioDevice Audio => inner.Audio;
    public IPlatform Platform => inner.Platform;
    public bool CloseRequested => inner.CloseRequested;

    public void RequestClose() => inner.RequestClose();

    /// <summary>Stopwatch ticks spent in the driver since the last reset.</summary>
    public long DriverTicks => presentTicks + graphics.DriverTicks;

    /// <summary>Stopwatch ticks spent drawing world labels since the last reset.</summary>
    public long LabelTicks => graphics.LabelTicks;

    /// <summary>Milliseconds of each texture made (uploaded to the driver) since the last reset.</summary>
    public IReadOnlyList<double> Uploads => graphics.Uploads;

    public void ResetTimers()
    {
        presentTicks = 0;
        graphics.DriverTicks = 0;
        graphics.LabelTicks = 0;
        graphics.Uploads.Clear();
    }

    public void PollInput(RawInput input)
    {
        long start = Stopwatch.GetTimestamp();
        inner.PollInput(input);
        PollEnded = Stopwatch.GetTimestamp();
        presentTicks += PollEnded - start;
    }

    public void Dispose() => inner.Dispose();

    private sealed class TimedGraphics(IWorldGraphics g) : IWorldGraphics
    {
        public long DriverTicks;
        public long LabelTicks;
        public long DrawBegan;
        public PanelTriangles? Panels;
        private readonly Stack<RectF> clips = new();
        private int worldDepth, targetDepth;

        private PanelTriangles? Recording => worldDepth == 0 && targetDepth == 0 ? Panels : null;

        /// <summary>Milliseconds of each texture upload since the last reset.</summary>
        public readonly List<double> Uploads = new();

        public (int Width, int Height) ScreenSize => g.ScreenSize;
        public FrameStats LastFrameStats => g.LastFrameStats;
        public IFont RegularFont => g.RegularFont;
        public IFont BoldFont => g.BoldFont;

        public void BeginFrame(Color clear)
        {
            DrawBegan = Stopwatch.GetTimestamp();
            (worldDepth, targetDepth) = (0, 0);
            clips.Clear();
            Driver(() => g.BeginFrame(clear));
        }

        public void EndFrame() => Driver(g.EndFrame);
        public void PushClip(RectF rect)
        {
            clips.Push(clips.Count > 0 ? clips.Peek().Intersect(rect) : rect);
            Driver(() => g.PushClip(rect));
        }

        public void PopClip()
        {
            if (clips.Count > 0) clips.Pop();
            Driver(g.PopClip);
        }

        /// <summary>The part of <paramref name="rect"/> inside the clip (the whole of it when it lies inside); null when none is.</summary>
        private RectF? Clip(RectF rect)
        {
            if (clips.Count == 0) return rect;
            var inside = clips.Peek().Intersect(rect);
            if (inside.Width <= 0 || inside.Height <= 0) return null;
            return inside == rect ? rect : inside;
        }

        public void BeginWorld(Camera2D camera)
        {
            worldDepth = 1;
            Driver(() => g.BeginWorld(camera));
        }

        public void EndWorld()
        {
            worldDepth = 0;
            Driver(g.EndWorld);
        }

        public void DrawMeshBatch(MeshBatch batch, Material material) => Driver(() => g.DrawMeshBatch(batch, material));

        public void DrawWorldLabels(WorldLabelLayer labels)
        {
            long start = Stopwatch.GetTimestamp();
            g.DrawWorldLabels(labels);
            LabelTicks += Stopwatch.GetTimestamp() - start;
        }

        public void FillRect(RectF rect, Color color, float cornerRadius = 0f)
        {
            if (Recording is { } panels && Clip(rect) is { } r) panels.FillRect(r, color, cornerRadius);
            g.FillRect(rect, color, cornerRadius);
        }

        public void FillRectVerticalGradient(RectF rect, Color top, Color bottom, float cornerRadius = 0f)
        {
            if (Recording is { } panels && Clip(rect) is { } r) panels.Gradient(r, top, bottom, cornerRadius);
            g.FillRectVerticalGradient(rect, top, bottom, cornerRadius);
        }

        public void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius = 0f)
        {
            if (Recording is { } panels && Clip(rect) is { } r) panels.Stroke(r, color, thickness, cornerRadius);
            g.StrokeRect(rect, color, thickness, cornerRadius);
        }

        public void DrawShadow(RectF rect, float cornerRadius, float blur, Color color)
        {
            if (Recording is { } panels && Clip(rect.Inflate(blur)) is not null) panels.Shadow(rect, cornerRadius, blur, color);
            g.DrawShadow(rect, cornerRadius, blur, color);
        }

        public void FillCircle(Vector2 center, float radius, Color color)
        {
            if (Recording is { } panels && Clip(RectF.FromCenter(center, new Vector2(radius * 2))) is not null) panels.Ring(center, 0, radius, 0, 360, color);
            g.FillCircle(center, radius, color);
        }

        public void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color)
        {
            if (Recording is { } panels && Clip(RectF.FromCenter(center, new Vector2(outerRadius * 2))) is not null)
                panels.Ring(center, innerRadius, outerRadius, startDegrees, endDegrees, color);
            g.DrawRing(center, innerRadius, outerRadius, startDegrees, endDegrees, color);
        }

        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
        {
            Recording?.Line(from, to, thickness, color);
            g.DrawLine(from, to, thickness, color);
        }

        public void DrawTexture(ITexture texture, RectF dest, Color tint, RectF? source = null)
        {
            if (Recording is { } panels && Clip(dest) is { } r) panels.Box(r, tint);
            g.DrawTexture(texture, dest, tint, source);
        }

        public void DrawText(IFont font, string text, Vector2 position, float pixelSize, Color color)
        {
            if (Recording is { } panels)
            {
                var size = font.Measure(text, pixelSize);
                if (Clip(new RectF(position.X, position.Y, size.X, size.Y)) is { } r) panels.Box(r, color);
            }
            g.DrawText(font, text, position, pixelSize, color);
        }
        public void DrawWorldText(IFont font, string text, Vector2 worldCenter, float worldHeight, Color color) => g.DrawWorldText(font, text, worldCenter, worldHeight, color);
        public ITexture CreateTexture(ImageData image) => Upload(() => g.CreateTexture(image));
        public ITexture CreateTexture(ImageData image, TextureSampling sampling) => Upload(() => g.CreateTexture(image, sampling));

        private ITexture Upload(Func<ITexture> create)
        {
            long start = Stopwatch.GetTimestamp();
            var texture = create();
            Uploads.Add((Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency);
            return texture;
        }
        public RenderTarget CreateRenderTarget(int width, int height) => g.CreateRenderTarget(width, height);
        public void BeginRenderTarget(RenderTarget target, Color clear)
        {
            targetDepth++;
            Driver(() => g.BeginRenderTarget(target, clear));
        }

        public void EndRenderTarget()
        {
            targetDepth = Math.Max(0, targetDepth - 1);
            Driver(g.EndRenderTarget);
        }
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
