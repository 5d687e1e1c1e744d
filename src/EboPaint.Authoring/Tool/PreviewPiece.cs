using EboPaint.Authoring.Meshing;

namespace EboPaint.Authoring.Tool;

/// <summary>One piece object of a preview: a mesh (y up, in the preview's mesh units), its colour and depth.</summary>
public sealed class PreviewPiece
{
    public PreviewPiece(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public TriangulatedMesh Mesh { get; set; } = TriangulatedMesh.Empty;

    public ToolColor Color { get; set; } = ToolColor.White;

    /// <summary>Distance from the camera: a greater depth is drawn further back.</summary>
    public float Depth { get; set; }
}
