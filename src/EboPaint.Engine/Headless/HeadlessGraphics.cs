/*
 * Implements 2D drawing on Skia surfaces in memory: the screen, or the topmost render target while
 * one is bound. A drawing call returns early for an empty shape, otherwise paints at once and
 * reports its size to the DrawCallCounter under a texture id. Changes of clip, target or world
 * pass flush the counter, because they end a batch. BeginFrame resets the screen canvas, and
 * EndFrame unwinds open targets and the world pass before it closes the counts. Clips and targets
 * nest, so pushes and pops must pair.
 */
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;
using SkiaSharp;

namespace EboPaint.Engine.Headless;

/// <summary>
/// Drawing without a window: everything lands on a Skia CPU surface so tests can read pixels back, and draw
/// calls are counted the way the window backend batches them.
/// </summary>
public sealed partial class HeadlessGraphics : IWorldGraphics, IDisposable
{
    /// <summary>Shapes and text share one texture in the window backend (the font atlas holds a white patch).</summary>
    private const uint AtlasTexture = 1;

    private readonly DrawCallCounter counter = new();
    private readonly Stack<HeadlessRenderTarget> targets = new();
    private readonly Stack<RectF> clips = new();
    private SKSurface screen;
    private int width, height;

    public HeadlessGraphics(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        screen = NewSurface(this.width, this.height);
        RegularFont = new HeadlessFont(FontMetrics.Regular);
        BoldFont = new HeadlessFont(FontMetrics.Bold);
    }

    /// <summary>
    /// While a target is bound its size stands in for the screen's, so BeginWorld sets up the
    /// camera for that surface.
    /// </summary>
    public (int Width, int Height) ScreenSize => targets.Count > 0 ? (targets.Peek().Width, targets.Peek().Height) : (width, height);
    public FrameStats LastFrameStats => counter.Last;

    public IFont RegularFont { get; }
    public IFont BoldFont { get; }

    /// <summary>
    /// Looked up at each use, so a clip pushed before a target is bound must be popped after it is
    /// unbound; otherwise Restore acts on the wrong canvas.
    /// </summary>
    private SKCanvas Canvas => targets.Count > 0 ? targets.Peek().Surface.Canvas : screen.Canvas;

    /// <summary>Changes the simulated window size (takes effect at once, the next frame draws at the new size).</summary>
    public void Resize(int newWidth, int newHeight)
    {
        width = Math.Max(1, newWidth);
        height = Math.Max(1, newHeight);
        // The new surface starts without the old pixels and saved canvas states, so resize between
        // frames.
        screen.Dispose();
        screen = NewSurface(width, height);
    }

    public void BeginFrame(Color clear)
    {
        counter.BeginFrame();
        clips.Clear();
        screen.Canvas.RestoreToCount(1);
        screen.Canvas.ResetMatrix();
        screen.Canvas.Clear(ToSk(clear));
    }

    public void EndFrame()
    {
        while (targets.Count > 0) EndRenderTarget();
        // No target is bound any more, so the world pass's Restore reaches the screen canvas; the
        // next line drops clips left open there.
        EndWorld();
        screen.Canvas.RestoreToCount(1);
        counter.EndFrame();
    }

    public void FillRect(RectF rect, Color color, float cornerRadius = 0f)
    {
        if (Skip(rect, color)) return;
        using var paint = Fill(color);
        DrawRounded(rect, cornerRadius, paint);
        counter.AddBatched(AtlasTexture, cornerRadius > 0 ? 48 : 4, cornerRadius > 0 ? 46 : 2);
    }

    public void FillRectVerticalGradient(RectF rect, Color top, Color bottom, float cornerRadius = 0f)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        // Opaque white, because the paint's alpha also scales the shader's output.
        using var paint = Fill(Color.White);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom),
            new[] { ToSk(top), ToSk(bottom) }, SKShaderTileMode.Clamp);
        DrawRounded(rect, cornerRadius, paint);
        counter.AddBatched(AtlasTexture, cornerRadius > 0 ? 48 : 4, cornerRadius > 0 ? 46 : 2);
    }

    public void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius = 0f)
    {
        if (Skip(rect, color) || thickness <= 0) return;
        using var paint = Fill(color);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = thickness;
        var inset = rect.Inflate(-thickness / 2f);
        // Skia centres a stroke on its path, so path and radius both shrink by half the thickness
        // to keep the border inside rect: radius 10 with thickness 4 gives 8 on the path and 10 at
        // the outer edge.
        DrawRounded(inset, MathF.Max(0, cornerRadius - thickness / 2f), paint);
        counter.AddBatched(AtlasTexture, 96, 96);
    }

    public void DrawShadow(RectF rect, float cornerRadius, float blur, Color color)
    {
        if (Skip(rect, color)) return;
        using var paint = Fill(color);
        // Skia expects a sigma, so a blur of 10 becomes 4; with no blur the shadow keeps a hard
        // edge.
        if (blur > 0) paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur / 2.5f);
        DrawRounded(rect, cornerRadius, paint);
        counter.AddBatched(AtlasTexture, 96, 94);
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (radius <= 0 || color.A <= 0) return;
        using var paint = Fill(color);
        Canvas.DrawCircle(center.X, center.Y, radius, paint);
        counter.AddBatched(AtlasTexture, 48, 46);
    }

    public void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color)
    {
        if (outerRadius <= innerRadius || color.A <= 0 || endDegrees == startDegrees) return;
        using var paint = Fill(color);
        float sweep = Math.Clamp(endDegrees - startDegrees, -360f, 360f);
        using var builder = new SKPathBuilder();
        var outer = new SKRect(center.X - outerRadius, center.Y - outerRadius, center.X + outerRadius, center.Y + outerRadius);
        var inner = new SKRect(center.X - innerRadius, center.Y - innerRadius, center.X + innerRadius, center.Y + innerRadius);
        // ArcTo takes its sweep modulo 360, so a full turn would come out empty. Two ovals are
        // used instead, and the even-odd rule leaves the inner one as a hole.
        if (MathF.Abs(sweep) >= 360f)
        {
            builder.AddOval(outer, SKPathDirection.Clockwise);
            builder.AddOval(inner, SKPathDirection.CounterClockwise);
            builder.FillType = SKPathFillType.EvenOdd;
        }
        else
        {
            // Skia's zero angle points right, so subtracting 90 puts 0 degrees at the top, running
            // clockwise. For 0 to 90 the outer arc goes from top to right, the inner arc comes
            // back from right to top, and Close joins the ends.
            builder.ArcTo(outer, startDegrees - 90f, sweep, true);
            builder.ArcTo(inner, startDegrees - 90f + sweep, -sweep, false);
            builder.Close();
        }
        using var path = builder.Detach();
        Canvas.DrawPath(path, paint);
        counter.AddBatched(AtlasTexture, 128, 126);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (thickness <= 0 || color.A <= 0) return;
        using var paint = Fill(color);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = thickness;
        Canvas.DrawLine(from.X, from.Y, to.X, to.Y, paint);
        counter.AddBatched(AtlasTexture, 4, 2);
    }

    public void DrawTexture(ITexture texture, RectF dest, Color tint, RectF? source = null)
    {
        if (dest.Width <= 0 || dest.Height <= 0 || tint.A <= 0) return;
        SKImage? image;
        uint id;
        switch (texture)
        {
            case HeadlessTexture t: image = t.Image; id = t.Id; break;
            // Snapshot creates a new image of the target's present contents, which is disposed
            // after drawing; a texture's own image must survive for later draws.
            case HeadlessRenderTarget rt: image = rt.Surface.Snapshot(); id = rt.Id; break;
            default: return;
        }
        if (image == null) return;
        var src = source is { } s ? new SKRect(s.Left, s.Top, s.Right, s.Bottom) : new SKRect(0, 0, texture.Width, texture.Height);
        using var paint = new SKPaint { IsAntialias = true };
        // Modulate multiplies each channel by the tint, so white would change nothing and needs no
        // filter.
        if (tint != Color.White)
            paint.ColorFilter = SKColorFilter.CreateBlendMode(ToSk(tint), SKBlendMode.Modulate);
        Canvas.DrawImage(image, src, new SKRect(dest.Left, dest.Top, dest.Right, dest.Bottom), new SKSamplingOptions(SKFilterMode.Linear), paint);
        if (texture is HeadlessRenderTarget) image.Dispose();
        counter.AddBatched(id, 4, 2);
    }

    public void DrawText(IFont font, string text, Vector2 position, float pixelSize, Color color)
    {
        if (string.IsNullOrEmpty(text) || pixelSize <= 0 || color.A <= 0) return;
        var metrics = MetricsOf(font);
        // pixelSize is the line height while Skia wants the em size, hence the factor.
        using var skFont = new SKFont(metrics.Typeface, pixelSize * metrics.EmPerLine) { Subpixel = true, LinearMetrics = true, Edging = SKFontEdging.Antialias };
        using var paint = Fill(color);
        // position is the top left of the line, but Skia draws from the baseline, so the ascent is
        // added.
        Canvas.DrawText(text, position.X, position.Y + metrics.AscentPerLine * pixelSize, SKTextAlign.Left, skFont, paint);
        // Counts one quad per char, spaces included: "abc" adds 12 and 6.
        int glyphs = text.Length;
        counter.AddBatched(AtlasTexture, glyphs * 4, glyphs * 2);
    }

    public void PushClip(RectF rect)
    {
        // Cutting the new clip by the enclosing one keeps the area in force on top of the stack: 0
        // to 100, then 50 to 150, gives 50 to 100.
        var clip = clips.Count > 0 ? clips.Peek().Intersect(rect) : rect;
        clips.Push(clip);
        counter.Flush();
        Canvas.Save();
        Canvas.ClipRect(new SKRect(clip.Left, clip.Top, clip.Right, clip.Bottom));
    }

    public void PopClip()
    {
        // A surplus pop is ignored, since its Restore would undo a state that no clip saved.
        if (clips.Count == 0) return;
        clips.Pop();
        counter.Flush();
        Canvas.Restore();
    }

    public ITexture CreateTexture(ImageData image) => new HeadlessTexture(image);

    public ITexture CreateTexture(ImageData image, TextureSampling sampling) => new HeadlessTexture(image);

    public RenderTarget CreateRenderTarget(int w, int h) => new HeadlessRenderTarget(Math.Max(1, w), Math.Max(1, h));

    public void BeginRenderTarget(RenderTarget target, Color clear)
    {
        if (target is not HeadlessRenderTarget rt || rt.IsDisposed) return;
        counter.Flush();
        targets.Push(rt);
        // A target's canvas keeps its state between uses, so leftover clips and transforms must go
        // before Clear, which respects the clip.
        rt.Surface.Canvas.RestoreToCount(1);
        rt.Surface.Canvas.ResetMatrix();
        rt.Surface.Canvas.Clear(ToSk(clear));
    }

    public void EndRenderTarget()
    {
        if (targets.Count == 0) return;
        counter.Flush();
        targets.Pop().Surface.Canvas.RestoreToCount(1);
    }

    public ImageData ReadPixels(RenderTarget target) =>
        target is HeadlessRenderTarget rt && !rt.IsDisposed ? Read(rt.Surface, rt.Width, rt.Height) : new ImageData(Math.Max(1, target.Width), Math.Max(1, target.Height));

    /// <summary>
    /// Reads the screen surface even while a render target is bound.
    /// </summary>
    public ImageData CaptureScreen() => Read(screen, width, height);

    public void Dispose()
    {
        // Textures and render targets handed out by the Create methods stay with their callers.
        screen.Dispose();
    }

    private static ImageData Read(SKSurface surface, int w, int h)
    {
        var image = new ImageData(w, h);
        // The surface stores premultiplied colour; asking for Unpremul makes Skia divide alpha
        // out, so half-transparent red reads as about (255, 0, 0, 128).
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            // Pinned so the collector cannot move the array while Skia writes; rows are packed at
            // 4 bytes per pixel.
            fixed (byte* p = image.Pixels) surface.ReadPixels(info, (IntPtr)p, w * 4, 0, 0);
        }
        return image;
    }

    private void DrawRounded(RectF rect, float radius, SKPaint paint)
    {
        var r = new SKRect(rect.Left, rect.Top, rect.Right, rect.Bottom);
        // Capped at half the shorter side: radius 50 on a 100 by 20 rectangle becomes 10, giving
        // round ends.
        float rad = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2f);
        if (rad > 0) Canvas.DrawRoundRect(r, rad, rad, paint);
        else Canvas.DrawRect(r, paint);
    }

    private static bool Skip(RectF rect, Color color) => rect.Width <= 0 || rect.Height <= 0 || color.A <= 0;

    /// <summary>
    /// A font of another type is drawn with the regular metrics instead of failing.
    /// </summary>
    private static FontMetrics MetricsOf(IFont font) => font switch
    {
        HeadlessFont h => h.Metrics,
        FontMetrics m => m,
        _ => FontMetrics.Regular,
    };

    private static SKPaint Fill(Color color) => new() { IsAntialias = true, Color = ToSk(color), Style = SKPaintStyle.Fill };

    internal static SKColor ToSk(Color c)
    {
        var b = c.ToRgba32();
        return new SKColor(b.R, b.G, b.B, b.A);
    }

    private static SKSurface NewSurface(int w, int h) =>
        SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul))
        ?? throw new InvalidOperationException("Skia could not make a surface");
}
