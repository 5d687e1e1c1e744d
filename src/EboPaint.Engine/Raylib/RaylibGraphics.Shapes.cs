/*
 * Draws 2D shapes and textures by adding quads to rlgl's batch. The shape methods return early
 * when there is nothing visible to draw, then clear the shared tessellator, fill it with one shape
 * and call EmitShapes, which hands its vertices to rlgl. The tessellator thus holds a single shape
 * at a time, and clearing it first keeps the previous shape from being drawn again. DrawTexture
 * writes its one quad directly and sets the atlas texture again afterwards. Both routes report
 * their texture, vertices and triangles to the counter.
 */
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;
using Raylib_cs;

namespace EboPaint.Engine.Raylib;

internal sealed unsafe partial class RaylibGraphics
{
    // rlgl's RL_QUADS. Every primitive goes in as quads: a batch entry that changes mode loses its texture.
    private const int QuadsMode = 0x0007;

    public void FillRect(RectF rect, Mathx.Color color, float cornerRadius = 0f)
    {
        if (Skip(rect, color)) return;
        if (cornerRadius < 0.5f && IsPixelAligned(rect))
        {
            // Edges on whole pixels need no soft fringe: one quad.
            tess.Clear();
            var c = color.ToRgba32();
            // The corners run around the rectangle in the same order as in DrawTexture; swapping
            // two neighbours would make the quad cross itself.
            tess.Vertices.Add((new Vector2(rect.Left, rect.Top), c));
            tess.Vertices.Add((new Vector2(rect.Left, rect.Bottom), c));
            tess.Vertices.Add((new Vector2(rect.Right, rect.Bottom), c));
            tess.Vertices.Add((new Vector2(rect.Right, rect.Top), c));
            EmitShapes();
            return;
        }
        tess.Clear();
        tess.RoundedRect(rect, cornerRadius, _ => color);
        EmitShapes();
    }

    public void FillRectVerticalGradient(RectF rect, Mathx.Color top, Mathx.Color bottom, float cornerRadius = 0f)
    {
        // Both ends must be transparent to skip, so a fade from or to nothing is still drawn.
        if (rect.Width <= 0 || rect.Height <= 0 || (top.A <= 0 && bottom.A <= 0)) return;
        tess.Clear();
        // The colour depends on y alone: with Top 100 and Height 50, y = 125 gives the halfway
        // mix. The clamp holds the end colours for a y outside the rectangle.
        tess.RoundedRect(rect, cornerRadius, y => Mathx.Color.Lerp(top, bottom, Math.Clamp((y - rect.Top) / rect.Height, 0f, 1f)));
        EmitShapes();
    }

    public void StrokeRect(RectF rect, Mathx.Color color, float thickness, float cornerRadius = 0f)
    {
        if (Skip(rect, color) || thickness <= 0) return;
        tess.Clear();
        tess.Stroke(rect, cornerRadius, thickness, color);
        EmitShapes();
    }

    public void DrawShadow(RectF rect, float cornerRadius, float blur, Mathx.Color color)
    {
        if (Skip(rect, color)) return;
        tess.Clear();
        tess.Shadow(rect, cornerRadius, blur, color);
        EmitShapes();
    }

    public void FillCircle(Vector2 center, float radius, Mathx.Color color)
    {
        if (radius <= 0 || color.A <= 0) return;
        tess.Clear();
        tess.Circle(center, radius, color);
        EmitShapes();
    }

    public void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Mathx.Color color)
    {
        if (outerRadius <= innerRadius || color.A <= 0 || endDegrees == startDegrees) return;
        tess.Clear();
        tess.Ring(center, MathF.Max(0f, innerRadius), outerRadius, startDegrees, endDegrees, color);
        EmitShapes();
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Mathx.Color color)
    {
        if (thickness <= 0 || color.A <= 0) return;
        tess.Clear();
        tess.Line(from, to, thickness, color);
        EmitShapes();
    }

    public void DrawTexture(ITexture texture, RectF dest, Mathx.Color tint, RectF? source = null)
    {
        if (dest.Width <= 0 || dest.Height <= 0 || tint.A <= 0) return;
        Texture2D tex;
        bool upsideDown = false;
        switch (texture)
        {
            case RaylibTexture t: tex = t.Texture; break;
            case RaylibRenderTarget rt when !rt.IsDisposed: tex = rt.Target.Texture; upsideDown = true; break;
            // A disposed render target or another kind of texture draws nothing.
            default: return;
        }
        if (tex.Id == 0 || tex.Width <= 0 || tex.Height <= 0) return;
        var src = source ?? new RectF(0, 0, texture.Width, texture.Height);
        // Source pixels become fractions of the texture. In a render target 200 high, rows 0 to 50
        // give 0 and 0.25, which the flip turns into 1 and 0.75.
        float u0 = src.Left / tex.Width, u1 = src.Right / tex.Width;
        float v0 = src.Top / tex.Height, v1 = src.Bottom / tex.Height;
        // A render target's rows run bottom to top.
        if (upsideDown) (v0, v1) = (1f - v0, 1f - v1);
        var c = tint.ToRgba32();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(QuadsMode);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(dest.Left, dest.Top);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(dest.Left, dest.Bottom);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(dest.Right, dest.Bottom);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(dest.Right, dest.Top);
        Rlgl.End();
        Rlgl.SetTexture(atlas.TextureId);
        counter.AddBatched(tex.Id, 4, 2);
    }

    /// <summary>Sends the tessellator's quads to the batch with the atlas's white patch as texture.</summary>
    private void EmitShapes()
    {
        var verts = tess.Vertices;
        if (verts.Count == 0) return;
        Rlgl.SetTexture(atlas.TextureId);
        Rlgl.Begin(QuadsMode);
        // Set once, because rlgl applies the current texture coordinate to every vertex that
        // follows; only colour and position change in the loop.
        Rlgl.TexCoord2f(-1f, -1f);
        foreach (var (p, c) in verts)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex2f(p.X, p.Y);
        }
        Rlgl.End();
        // Four vertices make a quad of two triangles, so the triangle count is half the vertex
        // count.
        counter.AddBatched(atlas.TextureId, verts.Count, verts.Count / 2);
    }

    private static bool Skip(RectF rect, Mathx.Color color) => rect.Width <= 0 || rect.Height <= 0 || color.A <= 0;

    private static bool IsPixelAligned(RectF r) =>
        IsWhole(r.Left) && IsWhole(r.Top) && IsWhole(r.Right) && IsWhole(r.Bottom);

    /// <summary>
    /// The tolerance absorbs float error: 10.005 counts as whole, 10.02 does not.
    /// </summary>
    private static bool IsWhole(float v) => MathF.Abs(v - MathF.Round(v)) < 0.01f;
}
