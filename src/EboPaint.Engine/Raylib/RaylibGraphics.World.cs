using System.Numerics;
using EboPaint.Engine.Rendering;
using Raylib_cs;
using Camera2D = EboPaint.Engine.Rendering.Camera2D;
using Material = EboPaint.Engine.Rendering.Material;

namespace EboPaint.Engine.Raylib;

internal sealed partial class RaylibGraphics
{
    private readonly WorldPass world = new();
    private readonly PieceShader pieceShader;
    private readonly PieceShader unlitShader;

    public void BeginWorld(Camera2D cam)
    {
        EndWorld();
        world.Begin(cam, ScreenSize);
        PushClip(cam.PixelRect);
    }

    public void EndWorld()
    {
        if (world.End()) PopClip();
    }

    /// <summary>One direct draw per chunk from its own vertex array; only changed colour ranges go to the GPU.</summary>
    public void DrawMeshBatch(MeshBatch batch, Material material)
    {
        if (world.Camera is not { } camera || batch.Chunks.Count == 0) return;
        Flush();
        var shader = material.Shader == MaterialShader.Piece ? pieceShader : unlitShader;
        var (w, h) = ScreenSize;
        shader.Apply(material, camera, w, h);
        bool opaqueMaterial = IsOpaque(material);
        bool blending = true;
        foreach (var chunk in batch.Chunks)
        {
            if (chunk.TriangleCount == 0) continue;
            var mesh = RaylibChunkMesh.For(chunk);
            counter.AddUpload(mesh.Sync(chunk));
            // Opaque pieces need no blending; with the software renderer that saves a read of every covered pixel.
            bool blend = !(opaqueMaterial && chunk.Opaque);
            if (blend != blending)
            {
                if (blend) Rlgl.EnableColorBlend();
                else Rlgl.DisableColorBlend();
                blending = blend;
            }
            mesh.Draw();
            counter.AddMeshDraw(chunk.TriangleCount);
        }
        if (!blending) Rlgl.EnableColorBlend();
        Rlgl.DisableShader();
    }

    /// <summary>Whether the material draws opaque vertex colours opaque: no see-through tint, and opaque stripes where it shows them.</summary>
    private static bool IsOpaque(Material material)
    {
        if (material.Tint.A < 1f) return false;
        if (material.Shader != MaterialShader.Piece || material.GetFloat(Material.ShowHint) < 0.5f) return true;
        return material.GetColor(Material.Black).A >= 1f && material.GetColor(Material.Gray).A >= 1f;
    }

    /// <summary>All labels in view go into the screen batch, so a layer costs one draw call whatever its size.</summary>
    public void DrawWorldLabels(WorldLabelLayer labels)
    {
        foreach (var text in world.Labels(labels)) Draw(text);
    }

    public void DrawWorldText(IFont font, string text, Vector2 worldCenter, float worldHeight, Mathx.Color color)
    {
        if (world.Text(font, text, worldCenter, worldHeight, color) is { } placed) Draw(placed);
    }

    private void Draw(ScreenText text) => DrawTextLine(text.Font, text.Text, text.TopLeft, text.PixelSize, text.Color, snapBaseline: false);
}
