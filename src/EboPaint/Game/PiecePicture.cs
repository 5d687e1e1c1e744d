using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;

namespace EboPaint.Game;

/// <summary>
/// The artwork's drawing in the space of the drawing root (world units, the picture centred on the origin): every
/// piece in one mesh batch, each followed by its outline as line vertices of a constant width on screen (so a later
/// piece covers the outlines of those beneath it, as it covers their fill), and the number labels. The batch keeps
/// any number of pieces within a few draw calls, and a change of one piece touches only that piece's vertices.
/// </summary>
public sealed class PiecePicture : IDisposable
{
    public PiecePicture(IFont labelFont, float labelCellSize)
    {
        Labels = new WorldLabelLayer(labelFont, MathF.Max(labelCellSize, 0.5f))
        {
            MinPixelSize = MinLabelPixels,
            MaxPixelSize = MaxLabelPixels,
        };
        PieceMaterial.SetFloat(Material.LineWidth, 1.25f);
    }

    /// <summary>Labels smaller than this on screen are left out: no one reads them, and they only speckle the picture.</summary>
    public const float MinLabelPixels = 6f;

    /// <summary>Labels never grow taller than this on screen, however far the camera zooms in.</summary>
    public const float MaxLabelPixels = 56f;

    public MeshBatch Pieces { get; } = new();
    public Material PieceMaterial { get; } = new(MaterialShader.Piece);
    public WorldLabelLayer Labels { get; }

    /// <summary>
    /// Colour of an uncoloured piece's outline: opaque, so the whole picture draws without blending, and dark enough
    /// to part two pieces of one grey.
    /// </summary>
    public Color LineColor { get; set; } = Color.FromBytes(0x8A, 0x7F, 0x8E);

    public int PieceCount => Pieces.PieceCount / 2;

    /// <summary>Bounds of every piece (world units; X, Y = left, bottom).</summary>
    public RectF Bounds => Pieces.Bounds;

    /// <summary>Adds a piece from interleaved x, y vertices and its triangle list; it starts in <paramref name="color"/> with a plain outline.</summary>
    public PieceMesh Add(ReadOnlySpan<float> xy, ReadOnlySpan<int> triangles, Color color)
    {
        int index = Pieces.AddPiece(xy, triangles, color);
        var outline = OutlineGeometry.Build(xy, triangles);
        int line = Pieces.AddPiece(outline.Xy, outline.Triangles, LineColor, outline.Directions);
        return new PieceMesh(this, index, line);
    }

    /// <summary>Switches the picker's greyscale look on (0) or off (1).</summary>
    public void SetGreyscale(float value) => PieceMaterial.SetFloat(Material.Greyscale, value);

    public void Draw(IWorldGraphics g)
    {
        DrawStill(g);
        g.DrawWorldLabels(Labels);
    }

    /// <summary>The pieces and their outlines without the labels: the picture as it is saved.</summary>
    public void DrawStill(IWorldGraphics g) => g.DrawMeshBatch(Pieces, PieceMaterial);

    public void Dispose() => Pieces.Dispose();
}

/// <summary>
/// One piece's drawing: its main colour, its hint mark and its outline. The highlight colours ("_Black", "_Gray")
/// are shared by every marked piece, so setting them on one piece sets them on the picture's material.
/// </summary>
public sealed class PieceMesh
{
    private readonly PiecePicture picture;

    internal PieceMesh(PiecePicture picture, int index, int outline)
    {
        this.picture = picture;
        Index = index;
        OutlineIndex = outline;
    }

    /// <summary>The piece's place in the picture's batch.</summary>
    public int Index { get; }

    internal int OutlineIndex { get; }

    public Color MainColor
    {
        get => picture.Pieces.GetColor(Index);
        set => picture.Pieces.SetColor(Index, value);
    }

    public Color OutlineColor
    {
        get => picture.Pieces.GetColor(OutlineIndex);
        set => picture.Pieces.SetColor(OutlineIndex, value);
    }

    /// <summary>World-space bounds of the piece (X, Y = left, bottom), in the drawing root's space.</summary>
    public RectF Bounds => picture.Pieces.GetBounds(Index);

    public Vector2 Center => Bounds.Center;

    public void SetInt(string name, int value)
    {
        if (name == Material.ShowHint) picture.Pieces.SetShowHint(Index, value != 0);
        else picture.PieceMaterial.SetInt(name, value);
    }

    public int GetInt(string name) => name == Material.ShowHint ? (picture.Pieces.GetShowHint(Index) ? 1 : 0) : picture.PieceMaterial.GetInt(name);

    public void SetColor(string name, Color value) => picture.PieceMaterial.SetColor(name, value);

    public Color GetColor(string name) => picture.PieceMaterial.GetColor(name);
}
