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
            var mesh = new Mesh(chunk.VertexCount, chunk.TriangleCount);
            mesh.AllocVertices();
            mesh.AllocColors();
            chunk.Positions.AsSpan(0, chunk.VertexCount * 3).CopyTo(mesh.VerticesAs<float>());
            chunk.Colors.AsSpan(0, chunk.VertexCount * 4).CopyTo(mesh.ColorsAs<byte>());
            // raylib draws a mesh without indices as three vertices per triangle, as the batch lays it out.
            if (chunk.Indexed)
            {
                mesh.AllocIndices();
                chunk.Indices.AsSpan(0, chunk.IndexCount).CopyTo(mesh.IndicesAs<ushort>());
            }
            RL.UploadMesh(ref mesh, false);
            meshes.Add(mesh);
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

    public void Dispose()
    {
        foreach (var mesh in meshes) RL.UnloadMesh(mesh);
        meshes.Clear();
        // Unloads our shader with the material; raylib keeps its default texture.
        RL.UnloadMaterial(material);
    }
}
