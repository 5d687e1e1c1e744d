using System.Numerics;
using EboPaint.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Camera2D = EboPaint.Engine.Rendering.Camera2D;

namespace EboPaint.Bench;

/// <summary>
/// The least the window can do to show the pieces: the very same triangles, packed into the same meshes,
/// uploaded once as raylib meshes and drawn with a shader that only passes the vertex colour through (outline
/// vertices move out by half the line width, so lines cover the same pixels as the page's), unblended where every
/// colour is opaque, under the same camera, in the same part of the same window. Given the interface's shapes
/// (<see cref="PanelTriangles"/>), it draws them over the pieces as one more bare mesh; nothing else is on screen.
/// </summary>
internal sealed class DrawingFloor : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform float halfLineWorld;
        out vec4 color;
        void main()
        {
            color = vertexColor;
            vec2 p = vertexPosition.xy;
            if (vertexTexCoord2.x > 1.5)
                p += vec2(cos(vertexTexCoord2.y), sin(vertexTexCoord2.y)) * (vertexTexCoord2.x > 2.5 ? 1.0 : -1.0) * halfLineWorld;
            gl_Position = mvp * vec4(p, vertexPosition.z, 1.0);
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

    private readonly List<(Mesh Mesh, bool Opaque)> meshes = new();
    private readonly float lineWidth;
    private readonly int halfLineLocation;
    private Mesh? panels;
    private Raylib_cs.Material material;

    /// <param name="lineWidth">The outlines' width in pixels, as the page's material gives it.</param>
    /// <param name="panelShapes">The interface drawn over the pieces, or null for none.</param>
    /// <param name="exactPanels">True to draw the interface's own triangles, false for the fewest that cover about the same pixels.</param>
    public DrawingFloor(MeshBatch batch, float lineWidth = 0f, PanelTriangles? panelShapes = null, bool exactPanels = true)
    {
        this.lineWidth = lineWidth;
        material = RL.LoadMaterialDefault();
        material.Shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        halfLineLocation = RL.GetShaderLocation(material.Shader, "halfLineWorld");
        foreach (var chunk in batch.Chunks)
        {
            if (chunk.TriangleCount == 0) continue;
            if (chunk.Wide) foreach (var (positions, colors, hints, indices) in Split(chunk)) Upload(positions, colors, hints, indices, chunk.Opaque);
            else Upload(chunk.Positions.AsSpan(0, chunk.VertexCount * 3), chunk.Colors.AsSpan(0, chunk.VertexCount * 4),
                chunk.Hints.AsSpan(0, chunk.VertexCount * 2), chunk.Indices.AsSpan(0, chunk.IndexCount), chunk.Opaque);
        }
        if (panelShapes is not null)
        {
            var (positions, colors) = panelShapes.Triangles(exactPanels);
            PanelTriangleCount = positions.Count / 3;
            if (positions.Count > 0) panels = UploadPanels(positions, colors);
        }
    }

    public int DrawCalls => meshes.Count + (panels is null ? 0 : 1);

    /// <summary>Triangles of the interface the floor draws.</summary>
    public int PanelTriangleCount { get; }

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
        SetHalfLine(lineWidth * 0.5f / MathF.Max(camera.PixelsPerUnit, 1e-6f));
        foreach (var (mesh, opaque) in meshes)
        {
            if (opaque) Rlgl.DisableColorBlend();
            RL.DrawMesh(mesh, material, Matrix4x4.Identity);
            if (opaque) Rlgl.EnableColorBlend();
        }
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), screenHeight);
        if (panels is { } panelMesh)
        {
            SetHalfLine(0f);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, RL.GetRenderWidth(), screenHeight, 0, -1, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            RL.DrawMesh(panelMesh, material, Matrix4x4.Identity);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
        }
        Rlgl.EnableBackfaceCulling();
        RL.EndDrawing();
    }

    private void SetHalfLine(float value)
    {
        if (halfLineLocation >= 0) RL.SetShaderValue(material.Shader, halfLineLocation, value, ShaderUniformDataType.Float);
    }

    private static Mesh UploadPanels(List<Vector2> shapePositions, List<Engine.Mathx.Color> shapeColors)
    {
        int n = shapePositions.Count;
        var mesh = new Mesh(n, n / 3);
        mesh.AllocVertices();
        mesh.AllocColors();
        var positions = mesh.VerticesAs<float>();
        var colors = mesh.ColorsAs<byte>();
        for (int i = 0; i < n; i++)
        {
            positions[i * 3] = shapePositions[i].X;
            positions[i * 3 + 1] = shapePositions[i].Y;
            positions[i * 3 + 2] = 0;
            var c = shapeColors[i].ToRgba32();
            (colors[i * 4], colors[i * 4 + 1], colors[i * 4 + 2], colors[i * 4 + 3]) = (c.R, c.G, c.B, c.A);
        }
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    private void Upload(ReadOnlySpan<float> positions, ReadOnlySpan<byte> colors, ReadOnlySpan<float> hints, ReadOnlySpan<ushort> indices, bool opaque)
    {
        var mesh = new Mesh(positions.Length / 3, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocColors();
        mesh.AllocTexCoords2();
        mesh.AllocIndices();
        positions.CopyTo(mesh.VerticesAs<float>());
        colors.CopyTo(mesh.ColorsAs<byte>());
        hints.CopyTo(mesh.TexCoords2As<float>());
        indices.CopyTo(mesh.IndicesAs<ushort>());
        RL.UploadMesh(ref mesh, false);
        meshes.Add((mesh, opaque));
    }

    /// <summary>
    /// A mesh with 32-bit indices as raylib meshes of at most 65,535 vertices each: more calls than the page
    /// makes for it, but the same vertices to shade, which is what the floor stands for.
    /// </summary>
    private static IEnumerable<(float[] Positions, byte[] Colors, float[] Hints, ushort[] Indices)> Split(MeshChunk chunk)
    {
        var remap = new Dictionary<int, ushort>();
        var positions = new List<float>();
        var colors = new List<byte>();
        var hints = new List<float>();
        var indices = new List<ushort>();
        for (int t = 0; t < chunk.IndexCount; t += 3)
        {
            if (remap.Count + 3 > MeshBatch.MaxVerticesPerChunk)
            {
                yield return (positions.ToArray(), colors.ToArray(), hints.ToArray(), indices.ToArray());
                (remap, positions, colors, hints, indices) = (new(), new(), new(), new(), new());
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
                    hints.AddRange(chunk.Hints.AsSpan(v * 2, 2));
                }
                indices.Add(local);
            }
        }
        if (indices.Count > 0) yield return (positions.ToArray(), colors.ToArray(), hints.ToArray(), indices.ToArray());
    }

    public void Dispose()
    {
        foreach (var (mesh, _) in meshes) RL.UnloadMesh(mesh);
        meshes.Clear();
        if (panels is { } panelMesh) RL.UnloadMesh(panelMesh);
        panels = null;
        // Unloads our shader with the material; raylib keeps its default texture.
        RL.UnloadMaterial(material);
    }
}
