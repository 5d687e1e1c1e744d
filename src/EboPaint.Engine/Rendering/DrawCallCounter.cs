namespace EboPaint.Engine.Rendering;

/// <summary>
/// Counts draw calls the way a batching renderer issues them: consecutive primitives with the same texture
/// share one call; a clip change, a mesh draw or the end of the frame closes the open call.
/// Both backends feed it the same events, so their counts agree.
/// </summary>
public sealed class DrawCallCounter
{
    /// <summary>Vertices the window backend's batch holds before it must flush.</summary>
    public const int BatchVertexLimit = 8192 * 4;

    private uint texture;
    private int pendingVertices;
    private int drawCalls;
    private int triangles;
    private int uploaded;

    public FrameStats Last { get; private set; }

    public void BeginFrame()
    {
        drawCalls = 0;
        triangles = 0;
        uploaded = 0;
        pendingVertices = 0;
        texture = 0;
    }

    /// <summary>Primitives added to the batch with <paramref name="textureId"/>.</summary>
    public void AddBatched(uint textureId, int vertexCount, int triangleCount)
    {
        if (pendingVertices > 0 && (textureId != texture || pendingVertices + vertexCount > BatchVertexLimit)) Flush();
        texture = textureId;
        pendingVertices += vertexCount;
        triangles += triangleCount;
    }

    /// <summary>The batch is drawn now (clip change, shader change, read-back).</summary>
    public void Flush()
    {
        if (pendingVertices == 0) return;
        drawCalls++;
        pendingVertices = 0;
    }

    /// <summary>One direct mesh draw (after flushing what the batch held).</summary>
    public void AddMeshDraw(int triangleCount)
    {
        Flush();
        drawCalls++;
        triangles += triangleCount;
    }

    /// <summary>Mesh vertices sent to the GPU this frame.</summary>
    public void AddUpload(int vertices) => uploaded += vertices;

    public FrameStats EndFrame()
    {
        Flush();
        Last = new FrameStats(drawCalls, triangles, uploaded);
        return Last;
    }
}
