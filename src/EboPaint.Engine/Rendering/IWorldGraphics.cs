using System.Numerics;
using EboPaint.Engine.Mathx;

namespace EboPaint.Engine.Rendering;

/// <summary>
/// World drawing on top of <see cref="IGraphics"/>: both backends' graphics implement it. Between
/// <see cref="BeginWorld"/> and <see cref="EndWorld"/> meshes and labels are placed by the camera; screen-space
/// calls made in between still take pixels. Render targets redirect all drawing until they end.
/// </summary>
public interface IWorldGraphics : IGraphics
{
    /// <summary>Starts drawing through <paramref name="camera"/> (its viewport clips the pass).</summary>
    void BeginWorld(Camera2D camera);

    void EndWorld();

    /// <summary>Draws every piece of the batch, one draw call per mesh of the batch.</summary>
    void DrawMeshBatch(MeshBatch batch, Material material);

    /// <summary>Draws the layer's labels that are in view, sized by the camera's zoom.</summary>
    void DrawWorldLabels(WorldLabelLayer labels);

    /// <summary>One line of text centred on a world point, <paramref name="worldHeight"/> = line height in world units.</summary>
    void DrawWorldText(IFont font, string text, Vector2 worldCenter, float worldHeight, Color color);

    /// <summary>An off-screen surface of the given size in pixels.</summary>
    RenderTarget CreateRenderTarget(int width, int height);

    /// <summary>Redirects drawing into <paramref name="target"/>, cleared to <paramref name="clear"/>, until <see cref="EndRenderTarget"/>.</summary>
    void BeginRenderTarget(RenderTarget target, Color clear);

    void EndRenderTarget();

    /// <summary>The pixels of a render target, row 0 at the top.</summary>
    ImageData ReadPixels(RenderTarget target);

    /// <summary>The pixels drawn so far this frame on the window (or the last finished frame), row 0 at the top.</summary>
    ImageData CaptureScreen();
}
