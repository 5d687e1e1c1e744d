using System.Numerics;
using EboPaint.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Camera2D = EboPaint.Engine.Rendering.Camera2D;

namespace EboPaint.Bench;

/// <summary>
/// The least the window can do to show the pieces: the very same triangles, packed into the same meshes,
/// uploaded once as raylib meshes and drawn with a shader that only passes the vertex colour through,
/// under the same camera, in the same part of the same window; nothing else on screen.
/// </summary>
internal sealed class DrawingFloor : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 color;
        void main()
        {
            color = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 color;
        out vec4 finalColor;
        void main()
        {
            finalColor = color;
        }
        """;

    private readonly List<Mesh> meshes = new();
    private Raylib_cs.Material material;

    public DrawingFloor(MeshBatch batch)
    {
        material = RL.LoadMaterialDefault();
        material.Shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        foreach (var chunk in batch.Chunks)
        {
            if (chunk.TriangleCount == 0) continue;
            if (chunk.Wide) foreach (var (positions, colors, indices) in Split(chunk)) Upload(positions, colors, indices);
            else Upload(chunk.Positions.AsSpan(0, chunk.VertexCount * 3), chunk.Colors.AsSpan(0, chunk.VertexCount * 4), chunk.Indices.AsSpan(0, chunk.IndexCount));
        }
    }

    public int DrawCalls => meshes.Count;

    /// <summary>One whole frame: clear, the meshes through <paramref name="camera"/>'s view, present.</summary>
    public void DrawFrame(Camera2D camera, Raylib_cs.Color clear)
    {
        RL.BeginDrawing();
        RL.ClearBackground(clear);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var view = camera.WorldBounds;
        var pixels = camera.PixelRect;
        int screenHeight = RL.GetRenderHeight();
        Rlgl.Viewport((int)pixels.X, screenHeight - (int)pixels.Bottom, (int)pixels.Width, (int)pixels.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(view.X, view.Right, view.Y, view.Bottom, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        foreach (var mesh in meshes) RL.DrawMesh(mesh, material, Matrix4x4.Identity);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), screenHeight);
        Rlgl.EnableBackfaceCulling();
        RL.EndDrawing();
    }

    private void Upload(ReadOnlySpan<float> positions, ReadOnlySpan<byte> colors, ReadOnlySpan<ushort> indices)
    {
        var mesh = new Mesh(positions.Length / 3, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocColors();
        mesh.AllocIndices();
        positions.CopyTo(mesh.VerticesAs<float>());
        colors.CopyTo(mesh.ColorsAs<byte>());
        indices.CopyTo(mesh.IndicesAs<ushort>());
        RL.UploadMesh(ref mesh, false);
        meshes.Add(mesh);
    }

    /// <summary>
    /// A mesh with 32-bit indices as raylib meshes of at most 65,535 vertices each: more calls than the page
    /// makes for it, but the same vertices to shade, which is what the floor stands for.
    /// </summary>
    private static IEnumerable<(float[] Positions, byte[] Colors, ushort[] Indices)> Split(MeshChunk chunk)
    {
        var remap = new Dictionary<int, ushort>();
        var positions = new List<float>();
        var colors = new List<byte>();
        var indices = new List<ushort>();
        for (int t = 0; t < chunk.IndexCount; t += 3)
        {
            if (remap.Count + 3 > MeshBatch.MaxVerticesPerChunk)
            {
                yield return (positions.ToArray(), colors.ToArray(), indices.ToArray());
                (remap, positions, colors, indices) = (new(), new(), new(), new());
            }
            for (int k = 0; k < 3; k++)
            {
                int v = chunk.Index(t + k);
                if (!remap.TryGetValue(v, out ushort local))
                {
                    local = (ushort)remap.Count;
                    remap[v] = local;
                    positions.AddRange(chunk.Positions.AsSpan(v * 3, 3));
                    colors.AddRange(chunk.Colors.AsSpan(v * 4, 4));
                }
                indices.Add(local);
            }
        }
        if (indices.Count > 0) yield return (positions.ToArray(), colors.ToArray(), indices.ToArray());
    }

    public void Dispose()
    {
        foreach (var mesh in meshes) RL.UnloadMesh(mesh);
        meshes.Clear();
        // Unloads our shader with the material; raylib keeps its default texture.
        RL.UnloadMaterial(material);
    }
}
