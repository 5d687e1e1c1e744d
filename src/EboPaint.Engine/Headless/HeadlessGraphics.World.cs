/*
 * Draws the world pass, which is mesh batches, labels and text seen through a camera, onto the
 * current Skia canvas. BeginWorld hands the camera to WorldPass and clips to its pixel rectangle;
 * drawing follows, and EndWorld lifts the clip. Meshes go through a world-to-screen matrix, while
 * text is placed by WorldPass and drawn in screen pixels by DrawText. Each chunk keeps its Skia
 * copy in GpuData, and Refresh reuses it until the chunk, its colouring or its line extrusion
 * changes.
 */
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;
using SkiaSharp;

namespace EboPaint.Engine.Headless;

public sealed partial class HeadlessGraphics
{
    private readonly WorldPass world = new();

    public void BeginWorld(Camera2D cam)
    {
        // Closes a pass still open, so that its Save gets its Restore before the next Save.
        EndWorld();
        world.Begin(cam, ScreenSize);
        var rect = cam.PixelRect;
        counter.Flush();
        Canvas.Save();
        Canvas.ClipRect(new SKRect(rect.Left, rect.Top, rect.Right, rect.Bottom));
    }

    public void EndWorld()
    {
        // With no pass open there is no Save to undo, and Restore would drop another state, such
        // as a pushed clip.
        if (!world.End()) return;
        counter.Flush();
        Canvas.Restore();
    }

    public void DrawMeshBatch(MeshBatch batch, Material material)
    {
        if (world.Camera is not { } camera) return;
        var canvas = Canvas;
        canvas.Save();
        canvas.Concat(WorldMatrix(camera));
        foreach (var chunk in batch.Chunks)
        {
            if (chunk.TriangleCount == 0) continue;
            var data = chunk.GpuData as ChunkPicture ?? new ChunkPicture();
            chunk.GpuData = data;
            // Half the line width over pixels per unit gives world units, so outlines keep their
            // screen width at any zoom: width 4 at 50 pixels per unit gives 0.04. The floor
            // prevents division by zero.
            float extrusion = material.GetFloat(Material.LineWidth) * 0.5f / MathF.Max(camera.PixelsPerUnit, 1e-6f);
            data.Refresh(chunk, material, extrusion);
            // Dst keeps the vertex colours as they are: the paint has no shader, and Modulate would multiply them by its black.
            using (var paint = new SKPaint { IsAntialias = false })
                canvas.DrawVertices(data.Vertices!, SKBlendMode.Dst, paint);
            if (material.Shader == MaterialShader.Piece && material.GetFloat(Material.ShowHint) >= 0.5f && data.HintPath is { IsEmpty: false })
            {
                using var stripes = StripePaint(material, canvas.TotalMatrix);
                canvas.DrawPath(data.HintPath, stripes);
            }
            counter.AddMeshDraw(chunk.TriangleCount);
        }
        canvas.Restore();
    }

    public void DrawWorldLabels(WorldLabelLayer labels)
    {
        foreach (var text in world.Labels(labels)) Draw(text);
    }

    public void DrawWorldText(IFont font, string text, Vector2 worldCenter, float worldHeight, Color color)
    {
        if (world.Text(font, text, worldCenter, worldHeight, color) is { } placed) Draw(placed);
    }

    private void Draw(ScreenText text) => DrawText(text.Font, text.Text, text.TopLeft, text.PixelSize, text.Color);

    private static SKMatrix WorldMatrix(Camera2D cam)
    {
        var rect = cam.PixelRect;
        float ppu = cam.PixelsPerUnit;
        // Puts the camera position at the centre of its rectangle and flips y, as world y points
        // up and canvas y down. With 50 pixels per unit, the camera at (2, 1) and the centre at
        // (400, 300), world (3, 2) lands on (450, 250).
        return new SKMatrix(ppu, 0, rect.Center.X - cam.Position.X * ppu, 0, -ppu, rect.Center.Y + cam.Position.Y * ppu, 0, 0, 1);
    }

    /// <summary>Diagonal stripes fixed to the screen, one period = <see cref="Material.StripePeriod"/> pixels along x.</summary>
    private static SKPaint StripePaint(Material material, SKMatrix worldToScreen)
    {
        float half = material.StripePeriod / 2f;
        var a = ToSk(Mix(material.GetColor(Material.Black), material));
        var b = ToSk(Mix(material.GetColor(Material.Gray), material));
        // Position along the gradient is (x + y) / (2 * half), so it repeats after a full period
        // along x: a period of 8 gives 4 pixels of each colour. The two stops at 0.5 make the edge
        // hard.
        var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(half, half),
            new[] { a, a, b, b }, new[] { 0f, 0.5f, 0.5f, 1f }, SKShaderTileMode.Repeat);
        // The inverse cancels the canvas matrix for the shader alone, so the stripes stay put
        // while the shapes they fill move.
        worldToScreen.TryInvert(out var screenToWorld);
        return new SKPaint { IsAntialias = false, Shader = shader.WithLocalMatrix(screenToWorld) };
    }

    /// <summary>The vertex colour as the piece shader shows it: tinted, then pulled towards grey by "_Greyscale".</summary>
    internal static Color Mix(Color c, Material m)
    {
        var t = m.Tint;
        c = new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
        if (m.Shader != MaterialShader.Piece) return c;
        float s = Math.Clamp(m.GetFloat(Material.Greyscale), 0f, 1f);
        // 1 keeps the full colour and 0 leaves only luma. Pure red at 0.5 has luma 0.3 and becomes
        // (0.65, 0.15, 0.15).
        if (s >= 1f) return c;
        float luma = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
        return new Color(luma + (c.R - luma) * s, luma + (c.G - luma) * s, luma + (c.B - luma) * s, c.A);
    }

    /// <summary>Skia's copy of one mesh chunk, rebuilt when the chunk or the material's colour settings change.</summary>
    private sealed class ChunkPicture : IDisposable
    {
        private (Color Tint, float Grey, MaterialShader Shader, float Extrusion) applied;
        private bool hasLines;

        public SKVertices? Vertices { get; private set; }
        public SKPath? HintPath { get; private set; }

        /// <summary><paramref name="extrusion"/>: how far (world units) outline vertices move along their direction.</summary>
        public void Refresh(MeshChunk chunk, Material material, float extrusion)
        {
            // The scan covers all vertices, so its result is kept until the geometry changes.
            if (Vertices == null || chunk.GeometryDirty) hasLines = HasLineVertices(chunk);
            // Extrusion depends on zoom; counting it as 0 for a chunk without outlines spares that
            // chunk a rebuild whenever the camera zooms.
            var wanted = (material.Tint, material.GetFloat(Material.Greyscale), material.Shader, hasLines ? extrusion : 0f);
            bool dirty = chunk.GeometryDirty || chunk.DirtyTo > chunk.DirtyFrom;
            if (Vertices != null && !dirty && wanted == applied) return;
            applied = wanted;
            int n = chunk.VertexCount;
            var points = new SKPoint[n];
            var colors = new SKColor[n];
            for (int v = 0; v < n; v++)
            {
                // Per vertex the arrays hold two hint values, three position values and four
                // colour bytes, hence the strides.
                float code = chunk.Hints[v * 2];
                var push = LineVertex.Is(code) ? LineVertex.Direction(code, chunk.Hints[v * 2 + 1]) * extrusion : Vector2.Zero;
                points[v] = new SKPoint(chunk.Positions[v * 3] + push.X, chunk.Positions[v * 3 + 1] + push.Y);
                var c = chunk.Colors;
                // Tint and greyscale are baked into the copied vertices, which is why changing
                // either forces a rebuild.
                colors[v] = ToSk(Mix(Color.FromBytes(c[v * 4], c[v * 4 + 1], c[v * 4 + 2], c[v * 4 + 3]), material));
            }
            Vertices?.Dispose();
            Vertices = chunk.Wide ? Unindexed(chunk, points, colors)
                : SKVertices.CreateCopy(SKVertexMode.Triangles, points, null, colors, chunk.Indices.AsSpan(0, chunk.IndexCount).ToArray());
            HintPath?.Dispose();
            using var hints = new SKPathBuilder();
            for (int i = 0; i < chunk.IndexCount; i += 3)
            {
                int a = chunk.Index(i), b = chunk.Index(i + 1), d = chunk.Index(i + 2);
                // A triangle joins the striped area only if all three corners are marked.
                if (!Marked(chunk, a) || !Marked(chunk, b) || !Marked(chunk, d)) continue;
                hints.MoveTo(points[a]);
                hints.LineTo(points[b]);
                hints.LineTo(points[d]);
                hints.Close();
            }
            HintPath = hints.Detach();
            // Comes last, once the changes are in the copy; a chunk left dirty would be rebuilt at
            // every draw.
            chunk.ClearDirty();
        }

        private static bool HasLineVertices(MeshChunk chunk)
        {
            for (int v = 0; v < chunk.VertexCount; v++)
                if (LineVertex.Is(chunk.Hints[v * 2])) return true;
            return false;
        }

        private static bool Marked(MeshChunk chunk, int v) => chunk.Hints[v * 2] is > 0.5f and < 1.5f;

        /// <summary>Skia takes 16-bit indices only, so a wide chunk goes to it as three vertices per triangle.</summary>
        private static SKVertices Unindexed(MeshChunk chunk, SKPoint[] points, SKColor[] colors)
        {
            var cornerPoints = new SKPoint[chunk.IndexCount];
            var cornerColors = new SKColor[chunk.IndexCount];
            for (int i = 0; i < chunk.IndexCount; i++)
            {
                int v = chunk.Index(i);
                cornerPoints[i] = points[v];
                cornerColors[i] = colors[v];
            }
            return SKVertices.CreateCopy(SKVertexMode.Triangles, cornerPoints, null, cornerColors);
        }

        public void Dispose()
        {
            Vertices?.Dispose();
            HintPath?.Dispose();
        }
    }
}
