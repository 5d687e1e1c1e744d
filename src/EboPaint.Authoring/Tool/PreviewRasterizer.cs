/*
 * Paints the pieces of a preview scene in the order given, so a later piece covers an earlier one
 * and the caller has to sort them by depth. Draw turns mesh units into pixels, flips y and fills
 * the triangles. With supersampling s above 1 it paints on a bitmap s times larger along each
 * axis, which Downsample then averages down to the target size.
 */
using SkiaSharp;

namespace EboPaint.Authoring.Tool;

/// <summary>Draws a preview's meshes into a new RGBA bitmap of its target size.</summary>
internal static class PreviewRasterizer
{
    public static SKBitmap Draw(PreviewScene scene, IReadOnlyList<PreviewPiece> pieces)
    {
        int s = scene.Supersampling;
        var info = new SKImageInfo(scene.Width * s, scene.Height * s, SKColorType.Rgba8888, SKAlphaType.Premul);
        var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(ToSk(scene.ClearColor));
            using var paint = new SKPaint { IsAntialias = false, BlendMode = SKBlendMode.SrcOver };
            // Mesh units go straight to enlarged pixels: with Scale 0.5 and s = 2 the factor is 1,
            // so the point (10, -20) lands on (10, 20) and ends at (5, 10) after downsampling.
            float scale = scene.Scale * s;
            foreach (var piece in pieces)
            {
                var mesh = piece.Mesh;
                var positions = new SKPoint[mesh.VertexCount];
                for (int i = 0; i < positions.Length; i++) positions[i] = new SKPoint(mesh.X[i] * scale, -mesh.Y[i] * scale);
                paint.Color = ToSk(piece.Color);
                DrawTriangles(canvas, positions, mesh.Triangles, paint);
            }
        }
        // The caller owns the bitmap it gets; Downsample disposes the large one itself.
        return s == 1 ? bitmap : Downsample(bitmap, s);
    }

    private static void DrawTriangles(SKCanvas canvas, SKPoint[] positions, int[] triangles, SKPaint paint)
    {
        // SKVertices takes 16-bit indexes; expand the triangles instead when a mesh is larger.
        if (positions.Length <= ushort.MaxValue)
        {
            var indices = new ushort[triangles.Length];
            for (int i = 0; i < triangles.Length; i++) indices[i] = (ushort)triangles[i];
            using var vertices = SKVertices.CreateCopy(SKVertexMode.Triangles, positions, null, null, indices);
            canvas.DrawVertices(vertices, SKBlendMode.Dst, paint);
            return;
        }
        var expanded = new SKPoint[triangles.Length];
        for (int i = 0; i < triangles.Length; i++) expanded[i] = positions[triangles[i]];
        using var flat = SKVertices.CreateCopy(SKVertexMode.Triangles, expanded, null, null);
        canvas.DrawVertices(flat, SKBlendMode.Dst, paint);
    }

    private static SKBitmap Downsample(SKBitmap large, int s)
    {
        int w = large.Width / s, h = large.Height / s;
        var small = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var src = large.GetPixelSpan();
        var dst = small.GetPixelSpan();
        // Rows are addressed through RowBytes, since a row may be longer than width × 4.
        int srcStride = large.RowBytes, dstStride = small.RowBytes, n = s * s;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        for (int c = 0; c < 4; c++)
        {
            int sum = 0;
            for (int dy = 0; dy < s; dy++)
            for (int dx = 0; dx < s; dx++)
                sum += src[(y * s + dy) * srcStride + (x * s + dx) * 4 + c];
            // Adding n / 2 rounds to nearest instead of down: two samples of 255 and two of 0 give
            // (510 + 2) / 4 = 128.
            dst[y * dstStride + x * 4 + c] = (byte)((sum + n / 2) / n);
        }
        large.Dispose();
        return small;
    }

    internal static SKColor ToSk(ToolColor c) => new(c.R8, c.G8, c.B8, c.A8);
}
