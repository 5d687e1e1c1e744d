using System.Numerics;
using EboPaint.Engine.Mathx;

namespace EboPaint.Engine.Rendering;

/// <summary>
/// The drawing surface of a backend. Screen-space calls take pixels of the window's drawable area,
/// origin at the top-left, y down. The window backend draws with raylib; the headless backend draws
/// render targets on the CPU so tests can read pixels back, and otherwise only counts.
/// World drawing (camera, piece meshes, world labels) extends this contract in the rendering layer.
/// </summary>
public interface IGraphics
{
    /// <summary>Drawable size of the window in pixels (the render target's size while one is active).</summary>
    (int Width, int Height) ScreenSize { get; }

    /// <summary>Figures of the last finished frame (draw calls, triangles).</summary>
    FrameStats LastFrameStats { get; }

    void BeginFrame(Color clear);
    void EndFrame();

    void FillRect(RectF rect, Color color, float cornerRadius = 0f);
    void FillRectVerticalGradient(RectF rect, Color top, Color bottom, float cornerRadius = 0f);
    void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius = 0f);

    /// <summary>A soft drop shadow around a (rounded) rectangle, fading out over <paramref name="blur"/> pixels.</summary>
    void DrawShadow(RectF rect, float cornerRadius, float blur, Color color);

    void FillCircle(Vector2 center, float radius, Color color);

    /// <summary>An arc band between two radii, angles in degrees clockwise from 12 o'clock (progress rings).</summary>
    void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color);

    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>Draws a texture (or the given source pixels of it) stretched into <paramref name="dest"/>.</summary>
    void DrawTexture(ITexture texture, RectF dest, Color tint, RectF? source = null);

    /// <summary>Draws one line of text with its top-left at <paramref name="position"/>, <paramref name="pixelSize"/> = line height in pixels.</summary>
    void DrawText(IFont font, string text, Vector2 position, float pixelSize, Color color);

    /// <summary>Restricts drawing to a screen rectangle (intersected with any enclosing clip) until the matching pop.</summary>
    void PushClip(RectF rect);
    void PopClip();

    /// <summary>The app's typefaces (a real TrueType font at every size).</summary>
    IFont RegularFont { get; }
    IFont BoldFont { get; }

    /// <summary>A texture with mipmaps, smooth at any size it is drawn (see <see cref="TextureSampling.Mipmapped"/>).</summary>
    ITexture CreateTexture(ImageData image);

    /// <summary>A texture sampled as <paramref name="sampling"/> says.</summary>
    ITexture CreateTexture(ImageData image, TextureSampling sampling);
}

/// <summary>A typeface that can measure text at any pixel size.</summary>
public interface IFont
{
    /// <summary>Width and height in pixels of one line of <paramref name="text"/> at <paramref name="pixelSize"/>.</summary>
    Vector2 Measure(string text, float pixelSize);
}

/// <summary>A GPU (or headless) texture. Destroy releases it; using it afterwards is an error.</summary>
public interface ITexture : IDisposable
{
    int Width { get; }
    int Height { get; }
}

/// <summary>
/// What a frame cost the GPU side: draw calls, triangles, and the mesh vertices sent to the GPU again (every vertex of
/// a mesh that changed shape, only the changed range of one whose colours changed; 0 when nothing changed, and always
/// 0 headless, where there is no GPU).
/// </summary>
public readonly record struct FrameStats(int DrawCalls, int Triangles, int UploadedVertices = 0);
