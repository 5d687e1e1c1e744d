using EboPaint.Authoring.Meshing;
using SkiaSharp;

namespace EboPaint.Authoring.Tool;

/// <summary>
/// The tool's render set-up: an off-screen target, the camera mapping mesh units to its pixels, the
/// template piece and the piece objects under the preview root. The target is drawn on demand, far
/// pieces first, with no anti-aliasing unless the target asks for supersampling; a mesh point (x, y)
/// lands on pixel (x × scale, −y × scale), so y-up meshes of a document appear with its top at row 0.
/// </summary>
public sealed class PreviewScene : IDisposable
{
    private readonly List<PreviewPiece> _pieces = new();
    private SKBitmap? _target;
    private bool _dirty = true;

    /// <summary>The piece object every validation step triangulates into, drawn in the template colour.</summary>
    public PreviewPiece Template { get; } = new("quad");

    /// <summary>The piece objects under the preview root, in creation order.</summary>
    public IReadOnlyList<PreviewPiece> Pieces => _pieces;

    public string TargetName { get; private set; } = "Render_Texture_Runtime";

    public int Width { get; private set; } = 1024;

    public int Height { get; private set; } = 1024;

    public ToolColor ClearColor { get; private set; } = ToolColor.Black;

    /// <summary>Target pixels per mesh unit.</summary>
    public float Scale { get; private set; } = 0.5f;

    /// <summary>Samples per pixel along each axis (2 gives 4× supersampling); 1 draws hard edges.</summary>
    public int Supersampling { get; private set; } = 1;

    /// <summary>Grows with every change, so a view knows when to upload a new picture.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the off-screen target and the camera's mapping.</summary>
    public void SetTarget(string name, int width, int height, ToolColor clearColor, float scale, int supersampling = 1)
    {
        _target?.Dispose();
        _target = null;
        TargetName = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        ClearColor = clearColor;
        Scale = scale;
        Supersampling = Math.Max(1, supersampling);
        Changed();
    }

    public PreviewPiece AddPiece(string name)
    {
        var piece = new PreviewPiece(name);
        _pieces.Add(piece);
        Changed();
        return piece;
    }

    public void RemovePiece(PreviewPiece piece)
    {
        if (_pieces.Remove(piece)) Changed();
    }

    /// <summary>Detaches and destroys every piece object under the preview root.</summary>
    public void CleanChilds()
    {
        _pieces.Clear();
        Changed();
    }

    /// <summary>Call after changing a piece's mesh, colour or depth.</summary>
    public void Changed()
    {
        _dirty = true;
        Version++;
    }

    /// <summary>The target with everything drawn into it; owned by the scene, valid until the next change.</summary>
    public SKBitmap Render()
    {
        if (_target is not null && !_dirty) return _target;
        _target?.Dispose();
        _target = PreviewRasterizer.Draw(this, DrawOrder());
        _dirty = false;
        return _target;
    }

    /// <summary>
    /// The target's pixels of the rectangle (x, y from the top-left), as RGBA rows; the part outside the
    /// target reads as transparent black.
    /// </summary>
    public SKBitmap ReadPixels(int x, int y, int width, int height)
    {
        var target = Render();
        var image = new SKBitmap(new SKImageInfo(Math.Max(1, width), Math.Max(1, height), SKColorType.Rgba8888, SKAlphaType.Premul));
        image.Erase(SKColors.Transparent);
        var src = target.GetPixelSpan();
        var dst = image.GetPixelSpan();
        int x0 = Math.Max(0, x), x1 = Math.Min(target.Width, x + image.Width);
        for (int row = Math.Max(0, y); row < Math.Min(target.Height, y + image.Height) && x1 > x0; row++)
            src.Slice(row * target.RowBytes + x0 * 4, (x1 - x0) * 4)
                .CopyTo(dst.Slice((row - y) * image.RowBytes + (x0 - x) * 4));
        return image;
    }

    public void Dispose()
    {
        _target?.Dispose();
        _target = null;
    }

    private List<PreviewPiece> DrawOrder()
    {
        var order = new List<PreviewPiece>(_pieces.Count + 1);
        if (Template.Mesh.IsValid) order.Add(Template);
        order.AddRange(_pieces.Where(p => p.Mesh.IsValid));
        // Stable: pieces at the same depth keep their creation order, later ones on top.
        return order.Select((piece, index) => (piece, index))
            .OrderByDescending(t => t.piece.Depth).ThenBy(t => t.index)
            .Select(t => t.piece).ToList();
    }
}
