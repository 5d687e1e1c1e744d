/*
 * Turns a string into textured quads in rlgl's batch, for screen text and for world text already
 * placed on screen. The font is first resolved to metrics and a weight: the weight picks the atlas
 * glyphs, the metrics move the pen. Nothing is flushed here, so the quads wait in the batch until
 * a later flush draws them.
 */
using System.Numerics;
using EboPaint.Engine.Rendering;
using Raylib_cs;

namespace EboPaint.Engine.Raylib;

internal sealed partial class RaylibGraphics
{
    public void DrawText(IFont font, string text, Vector2 position, float pixelSize, Mathx.Color color) =>
        DrawTextLine(font, text, position, pixelSize, color, snapBaseline: true);

    /// <summary>
    /// Glyph quads from the distance-field atlas, advanced by the shared metrics so the text is exactly as wide
    /// as layout measured it. Screen text sits on a whole-pixel baseline, which keeps small sizes sharp; world
    /// text follows the camera smoothly instead.
    /// </summary>
    private void DrawTextLine(IFont font, string text, Vector2 position, float pixelSize, Mathx.Color color, bool snapBaseline)
    {
        if (string.IsNullOrEmpty(text) || pixelSize <= 0 || color.A <= 0) return;
        var (metrics, bold) = Typeface(font);
        // Glyph offsets and sizes are pixels at the atlas's 48, so at pixelSize 24 the scale is
        // 0.5 and a 20-pixel-wide glyph covers 10.
        float scale = pixelSize / SdfAtlas.BaseSize;
        float pen = position.X;
        float baseline = position.Y + metrics.AscentPerLine * pixelSize;
        if (snapBaseline) baseline = MathF.Round(baseline);
        var c = color.ToRgba32();
        int quads = 0;
        Rlgl.SetTexture(atlas.TextureId);
        Rlgl.Begin(QuadsMode);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            // A code point missing from the atlas draws as '?'; spaces and control codes draw
            // nothing, yet the pen still advances below.
            if (cp > 32 && (atlas.TryGet(bold, cp, out var g) || atlas.TryGet(bold, '?', out g)) && g.HasImage)
            {
                float x0 = pen + g.OffsetX * scale, y0 = baseline + g.OffsetY * scale;
                float x1 = x0 + g.Width * scale, y1 = y0 + g.Height * scale;
                Rlgl.TexCoord2f(g.U0, g.V0); Rlgl.Vertex2f(x0, y0);
                Rlgl.TexCoord2f(g.U0, g.V1); Rlgl.Vertex2f(x0, y1);
                Rlgl.TexCoord2f(g.U1, g.V1); Rlgl.Vertex2f(x1, y1);
                Rlgl.TexCoord2f(g.U1, g.V0); Rlgl.Vertex2f(x1, y0);
                quads++;
            }
            pen += metrics.Advance(cp) * pixelSize;
        }
        Rlgl.End();
        if (quads > 0) counter.AddBatched(atlas.TextureId, quads * 4, quads * 2);
    }

    /// <summary>
    /// Bare metrics count as bold only when they are the shared Bold instance; an unknown font type
    /// falls back to regular.
    /// </summary>
    private static (FontMetrics Metrics, bool Bold) Typeface(IFont font) => font switch
    {
        RaylibFont f => (f.Metrics, f.Bold),
        FontMetrics m => (m, ReferenceEquals(m, FontMetrics.Bold)),
        _ => (FontMetrics.Regular, false),
    };
}
