using EboPaint.Authoring.Meshing;
using EboPaint.Data;
using SkiaSharp;

namespace EboPaint.Authoring.Raster;

/// <summary>
/// The one CPU rasteriser behind every pixel verdict (the piece pixel test, the region map and
/// the package checks): triangle meshes filled without anti-aliasing into an RGBA bitmap, each
/// draw replacing what is under it. One target pixel covers 1/<see cref="Scale"/> document units;
/// <see cref="Left"/>/<see cref="Top"/> place the target's corner in the document.
/// </summary>
public sealed class MeshRasterizer : IDisposable
{
    private readonly SKBitmap _bitmap;
    private readonly SKCanvas _canvas;
    private readonly SKPaint _paint = new() { IsAntialias = false, Style = SKPaintStyle.Fill, BlendMode = SKBlendMode.Src };

    public MeshRasterizer(int width, int height, float scale, float left = 0, float top = 0)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The target needs at least one pixel.");
        Width = width;
        Height = height;
        Scale = scale;
        Left = left;
        Top = top;
        _bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        _canvas = new SKCanvas(_bitmap);
        _canvas.Scale(scale, scale);
        _canvas.Translate(-left, -top);
    }

    public int Width { get; }
    public int Height { get; }
    public float Scale { get; }
    public float Left { get; }
    public float Top { get; }

    public void Clear(SKColor color) => _canvas.Clear(color);

    /// <summary>Fills triangles given in document coordinates (y down).</summary>
    public void Draw(ReadOnlySpan<float> x, ReadOnlySpan<float> y, ReadOnlySpan<int> triangles, SKColor color)
    {
        using var builder = new SKPathBuilder();
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= (uint)x.Length || (uint)b >= (uint)x.Length || (uint)c >= (uint)x.Length) continue;
            builder.MoveTo(x[a], y[a]);
            builder.LineTo(x[b], y[b]);
            builder.LineTo(x[c], y[c]);
            builder.Close();
        }
        using var path = builder.Detach();
        // Triangles of one mesh may wind either way; any cover fills.
        path.FillType = SKPathFillType.Winding;
        _paint.Color = color;
        _canvas.DrawPath(path, _paint);
    }

    /// <summary>Fills a triangulator mesh (y up, document units).</summary>
    public void Draw(TriangulatedMesh mesh, SKColor color)
    {
        var y = new float[mesh.Y.Length];
        for (int i = 0; i < y.Length; i++) y[i] = -mesh.Y[i];
        Draw(mesh.X, y, mesh.Triangles, color);
    }

    /// <summary>Fills a stored mesh record (fixed-point world units, y up).</summary>
    public void Draw(MD mesh, SKColor color)
    {
        int n = Math.Min(mesh.x.Length, mesh.y.Length);
        var x = new float[n];
        var y = new float[n];
        for (int i = 0; i < n; i++)
        {
            x[i] = MeshScale.FromFixed(mesh.x[i]) * MeshScale.DocumentUnitsPerWorldUnit;
            y[i] = -MeshScale.FromFixed(mesh.y[i]) * MeshScale.DocumentUnitsPerWorldUnit;
        }
        Draw(x, y, mesh.z, color);
    }

    /// <summary>The RGBA bytes, row 0 at the top.</summary>
    public ReadOnlySpan<byte> Pixels
    {
        get
        {
            _canvas.Flush();
            return _bitmap.GetPixelSpan();
        }
    }

    public SKColor GetPixel(int x, int y)
    {
        _canvas.Flush();
        return _bitmap.GetPixel(x, y);
    }

    /// <summary>The target as PNG bytes (RGBA, unpremultiplied).</summary>
    public byte[] EncodePng()
    {
        _canvas.Flush();
        using var data = _bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>A snapshot of the target for further drawing (thumbnails).</summary>
    public SKImage Snapshot()
    {
        _canvas.Flush();
        return SKImage.FromBitmap(_bitmap);
    }

    public void Dispose()
    {
        _paint.Dispose();
        _canvas.Dispose();
        _bitmap.Dispose();
    }
}
