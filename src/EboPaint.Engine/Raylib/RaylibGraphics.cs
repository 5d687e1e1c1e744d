using System.Numerics;
using System.Runtime.InteropServices;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace EboPaint.Engine.Raylib;

/// <summary>
/// Drawing in the raylib window. All screen drawing goes through rlgl's batch with one shader and one texture
/// (the font atlas, whose white patch serves shapes), so a screen of widgets costs few draw calls. Clipping
/// uses the scissor test; piece meshes draw directly from their own vertex arrays.
/// The frame is presented when the next one starts (<see cref="Present"/>), so between frames the back buffer
/// still holds the finished frame and <see cref="CaptureScreen"/> can read it.
/// </summary>
internal sealed unsafe partial class RaylibGraphics : IWorldGraphics, IDisposable
{
    private readonly DrawCallCounter counter = new();
    private readonly ShapeTessellator tess = new();
    private readonly Stack<RectF> clips = new();
    private readonly Stack<(RaylibRenderTarget Target, RectF[] SavedClips)> targets = new();
    private readonly SdfAtlas atlas;
    private readonly Shader batchShader;
    private int screenWidth, screenHeight;
    private bool inFrame;
    private bool presentPending;

    public RaylibGraphics()
    {
        // rlgl remembers the blend mode across windows and skips setting one it believes is set; a new window's
        // context starts with plain alpha blending, so say so.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        RegularFont = new RaylibFont(FontMetrics.Regular, false);
        BoldFont = new RaylibFont(FontMetrics.Bold, true);
        // Glyphs with stacked accents are taller than the line; raylib warns about each, and they are fine.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        atlas = SdfAtlas.Build(FontMetrics.Regular, FontMetrics.Bold);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        batchShader = RL.LoadShaderFromMemory(ShaderSources.BatchVertex, ShaderSources.BatchFragment);
        pieceShader = new PieceShader(ShaderSources.PieceVertex, ShaderSources.PieceFragment);
        unlitShader = new PieceShader(ShaderSources.PieceVertex, ShaderSources.UnlitFragment);
        RefreshScreenSize();
    }

    public (int Width, int Height) ScreenSize => targets.Count > 0
        ? (targets.Peek().Target.Width, targets.Peek().Target.Height)
        : (screenWidth, screenHeight);

    public FrameStats LastFrameStats => counter.Last;
    public IFont RegularFont { get; }
    public IFont BoldFont { get; }

    /// <summary>Reads the window's drawing size again (the backend does after reading each frame's events).</summary>
    internal void RefreshScreenSize()
    {
        screenWidth = Math.Max(1, RL.GetRenderWidth());
        screenHeight = Math.Max(1, RL.GetRenderHeight());
    }

    public void BeginFrame(Mathx.Color clear)
    {
        if (inFrame) EndFrame();
        Present();
        RefreshScreenSize();
        counter.BeginFrame();
        clips.Clear();
        RL.BeginDrawing();
        presentPending = true;
        Rlgl.DisableScissorTest();
        RL.ClearBackground(ToRl(clear));
        SetupTarget(screenWidth, screenHeight);
        Rlgl.DisableBackfaceCulling();
        UseStraightAlphaBlending();
        RL.BeginShaderMode(batchShader);
        inFrame = true;
    }

    public void EndFrame()
    {
        if (!inFrame) return;
        EndWorld();
        while (targets.Count > 0) EndRenderTarget();
        Flush();
        clips.Clear();
        Rlgl.DisableScissorTest();
        RL.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        counter.EndFrame();
        inFrame = false;
    }

    /// <summary>
    /// Shows the finished frame: buffer swap, frame pacing and the window's events, which raylib reads as part
    /// of it. False when no frame was waiting (nothing happened, events included).
    /// </summary>
    public bool Present()
    {
        if (inFrame || !presentPending) return false;
        presentPending = false;
        RL.EndDrawing();
        return true;
    }

    public void PushClip(RectF rect)
    {
        clips.Push(clips.Count > 0 ? clips.Peek().Intersect(rect) : rect);
        ApplyClip();
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        ApplyClip();
    }

    public ITexture CreateTexture(ImageData image) => new RaylibTexture(image, TextureSampling.Mipmapped);

    public ITexture CreateTexture(ImageData image, TextureSampling sampling) => new RaylibTexture(image, sampling);

    public RenderTarget CreateRenderTarget(int width, int height) => new RaylibRenderTarget(Math.Max(1, width), Math.Max(1, height));

    public void BeginRenderTarget(RenderTarget target, Mathx.Color clear)
    {
        if (target is not RaylibRenderTarget rt || rt.IsDisposed) return;
        Flush();
        targets.Push((rt, clips.Reverse().ToArray()));
        clips.Clear();
        Rlgl.DisableScissorTest();
        Rlgl.EnableFramebuffer(rt.Target.Id);
        SetupTarget(rt.Width, rt.Height);
        RL.ClearBackground(ToRl(clear));
    }

    public void EndRenderTarget()
    {
        if (targets.Count == 0) return;
        Flush();
        var (_, saved) = targets.Pop();
        if (targets.Count > 0) Rlgl.EnableFramebuffer(targets.Peek().Target.Target.Id);
        else Rlgl.DisableFramebuffer();
        var (w, h) = ScreenSize;
        SetupTarget(w, h);
        clips.Clear();
        foreach (var c in saved) clips.Push(c);
        ApplyClip();
    }

    public ImageData ReadPixels(RenderTarget target)
    {
        if (target is not RaylibRenderTarget rt || rt.IsDisposed) return new ImageData(Math.Max(1, target.Width), Math.Max(1, target.Height));
        Flush();
        var tex = rt.Target.Texture;
        var data = (byte*)Rlgl.ReadTexturePixels(tex.Id, tex.Width, tex.Height, PixelFormat.UncompressedR8G8B8A8);
        // The framebuffer's rows run bottom to top; images run top to bottom.
        var image = CopyRows(data, tex.Width, tex.Height, flip: true);
        RL.MemFree(data);
        Unpremultiply(image);
        return image;
    }

    public ImageData CaptureScreen()
    {
        Flush();
        bool offScreen = targets.Count > 0;
        if (offScreen) Rlgl.DisableFramebuffer();
        // rlgl flips the rows itself and makes every pixel opaque, as the window shows them.
        var data = Rlgl.ReadScreenPixels(screenWidth, screenHeight);
        if (offScreen) Rlgl.EnableFramebuffer(targets.Peek().Target.Target.Id);
        var image = CopyRows(data, screenWidth, screenHeight, flip: false);
        RL.MemFree(data);
        return image;
    }

    public void Dispose()
    {
        pieceShader.Dispose();
        unlitShader.Dispose();
        RL.UnloadShader(batchShader);
        atlas.Dispose();
    }

    private static ImageData CopyRows(byte* data, int w, int h, bool flip)
    {
        var image = new ImageData(w, h);
        if (data == null) return image;
        int stride = w * 4;
        for (int y = 0; y < h; y++)
            Marshal.Copy((IntPtr)(data + (flip ? h - 1 - y : y) * stride), image.Pixels, y * stride, stride);
        return image;
    }

    /// <summary>Draws what the batch holds, so what follows (scissor, direct draws, read-back) sees it.</summary>
    private void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        counter.Flush();
    }

    private void ApplyClip()
    {
        Flush();
        if (clips.Count == 0) { Rlgl.DisableScissorTest(); return; }
        var c = clips.Peek();
        var (_, h) = ScreenSize;
        int x0 = (int)MathF.Floor(c.Left), y0 = (int)MathF.Floor(c.Top);
        int x1 = (int)MathF.Ceiling(c.Right), y1 = (int)MathF.Ceiling(c.Bottom);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, h - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// Colour blends over what is there; alpha adds up as coverage (one, one-minus-source), so a render target
    /// cleared to transparent ends with the true opacity of what was drawn on it.
    /// </summary>
    private static void UseStraightAlphaBlending()
    {
        const int one = 1, srcAlpha = 0x0302, oneMinusSrcAlpha = 0x0303, add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(srcAlpha, oneMinusSrcAlpha, one, oneMinusSrcAlpha, add, add);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Colours drawn onto transparency come out multiplied by their coverage; images hold straight alpha.</summary>
    private static void Unpremultiply(ImageData image)
    {
        var p = image.Pixels;
        for (int i = 0; i < p.Length; i += 4)
        {
            int a = p[i + 3];
            if (a == 255 || a == 0) continue;
            for (int c = 0; c < 3; c++) p[i + c] = (byte)Math.Min(255, (p[i + c] * 255 + a / 2) / a);
        }
    }

    private static void SetupTarget(int w, int h)
    {
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private static RlColor ToRl(Mathx.Color c)
    {
        var b = c.ToRgba32();
        return new RlColor(b.R, b.G, b.B, b.A);
    }
}
