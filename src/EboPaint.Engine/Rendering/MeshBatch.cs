using System.Numerics;
using EboPaint.Engine.Mathx;

namespace EboPaint.Engine.Rendering;

/// <summary>
/// Many small piece meshes packed into a few large ones, so any number of pieces draws in at most
/// <see cref="MaxDrawCalls"/> calls. Pieces go into meshes with 16-bit indices while those suffice; past that,
/// the last of them are joined into one <see cref="MeshChunk.Wide"/> mesh with 32-bit indices and no size limit,
/// which takes every later piece.
/// Pieces draw in the order they were added (a later piece covers an earlier one). A piece's colour and its
/// hint mark live in vertex attributes; changing them touches only that piece's vertex range, which the
/// backend sends to the GPU as one partial buffer update per mesh and frame.
/// </summary>
public sealed class MeshBatch : IDisposable
{
    /// <summary>The most vertices one GPU mesh holds with 16-bit indices.</summary>
    public const int MaxVerticesPerChunk = 65535;

    /// <summary>The most meshes, and so draw calls, a batch takes.</summary>
    public const int MaxDrawCalls = 8;

    private readonly List<MeshChunk> chunks = new();
    private readonly List<Piece> pieces = new();
    private readonly List<Segment> segments = new();
    private readonly List<Rgba32> colors = new();
    private readonly List<bool> hints = new();
    private readonly int chunkLimit;
    private readonly int maxChunks;

    public MeshBatch() : this(MaxVerticesPerChunk) { }

    /// <summary>A batch with a smaller mesh size or budget (tests use it to exercise splitting and overflow).</summary>
    internal MeshBatch(int verticesPerChunk, int maxChunks = MaxDrawCalls)
    {
        chunkLimit = Math.Clamp(verticesPerChunk, 3, MaxVerticesPerChunk);
        this.maxChunks = Math.Max(maxChunks, 1);
    }

    public IReadOnlyList<MeshChunk> Chunks => chunks;
    public int PieceCount => pieces.Count;
    public int VertexCount => chunks.Sum(c => c.VertexCount);
    public int TriangleCount => chunks.Sum(c => c.TriangleCount);

    /// <summary>Bounds of everything in the batch (world units; X, Y = left, bottom).</summary>
    public RectF Bounds { get; private set; }

    /// <summary>
    /// Adds a piece from its world-space vertices and triangle index list (three per triangle) and returns its index.
    /// Triangles that name a vertex outside the list are left out, so a damaged mesh never breaks the batch.
    /// </summary>
    public int AddPiece(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, Color color)
    {
        var xy = new float[vertices.Length * 2];
        for (int i = 0; i < vertices.Length; i++) { xy[i * 2] = vertices[i].X; xy[i * 2 + 1] = vertices[i].Y; }
        return AddPiece(xy, triangles, color);
    }

    /// <summary>
    /// Adds a piece from interleaved x, y coordinates; see the other overload. <paramref name="vertexData"/>, when given,
    /// holds two floats per vertex that the shader reads in place of the hint mark (the outline shader's extrusion).
    /// </summary>
    public int AddPiece(ReadOnlySpan<float> xy, ReadOnlySpan<int> triangles, Color color, ReadOnlySpan<float> vertexData = default)
    {
        int vertexCount = xy.Length / 2;
        var valid = ValidTriangles(triangles, vertexCount);
        int firstSegment = segments.Count;
        if (vertexCount <= chunkLimit || (chunks.Count > 0 && chunks[^1].Wide))
        {
            var chunk = ChunkWithRoom(vertexCount);
            int first = chunk.Append(xy, valid, vertexCount, vertexData);
            segments.Add(new Segment(chunks.Count - 1, first, vertexCount, chunk.IndexCount - valid.Length, valid.Length));
        }
        else
        {
            AddSplit(xy, valid, vertexData);
        }
        var bounds = BoundsOf(xy);
        pieces.Add(new Piece(firstSegment, segments.Count - firstSegment, bounds));
        colors.Add(default);
        hints.Add(false);
        Bounds = pieces.Count == 1 ? bounds : Union(Bounds, bounds);
        int index = pieces.Count - 1;
        WriteColor(index, color.ToRgba32());
        if (chunks.Count > maxChunks) JoinOverflow();
        return index;
    }

    public Color GetColor(int piece) => colors[piece].ToColor();

    public void SetColor(int piece, Color color)
    {
        var rgba = color.ToRgba32();
        if (colors[piece] == rgba) return;
        WriteColor(piece, rgba);
    }

    /// <summary>Whether the piece shows the stripe pattern (while the material's "_ShowHint" is 1).</summary>
    public bool GetShowHint(int piece) => hints[piece];

    public void SetShowHint(int piece, bool on)
    {
        if (hints[piece] == on) return;
        hints[piece] = on;
        float value = on ? 1f : 0f;
        ForEachSegment(piece, (chunk, s) => chunk.FillHint(s.FirstVertex, s.FirstVertex + s.VertexCount, value));
    }

    /// <summary>The piece's bounds in world units (X, Y = left, bottom).</summary>
    public RectF GetBounds(int piece) => pieces[piece].Bounds;

    /// <summary>The topmost piece whose triangles contain the world point, or -1.</summary>
    public int HitTest(Vector2 world)
    {
        for (int p = pieces.Count - 1; p >= 0; p--)
        {
            var b = pieces[p].Bounds;
            if (world.X < b.X || world.X > b.Right || world.Y < b.Y || world.Y > b.Bottom) continue;
            if (PieceContains(p, world)) return p;
        }
        return -1;
    }

    public void Dispose()
    {
        foreach (var chunk in chunks) chunk.Dispose();
    }

    private bool PieceContains(int piece, Vector2 point)
    {
        var pc = pieces[piece];
        for (int si = pc.FirstSegment; si < pc.FirstSegment + pc.SegmentCount; si++)
        {
            var s = segments[si];
            var chunk = chunks[s.Chunk];
            for (int i = s.FirstIndex; i < s.FirstIndex + s.IndexCount; i += 3)
            {
                if (InTriangle(point, Vertex(chunk, chunk.Index(i)), Vertex(chunk, chunk.Index(i + 1)), Vertex(chunk, chunk.Index(i + 2))))
                    return true;
            }
        }
        return false;
    }

    private static Vector2 Vertex(MeshChunk chunk, int v) => new(chunk.Positions[v * 3], chunk.Positions[v * 3 + 1]);

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);

    private void WriteColor(int piece, Rgba32 rgba)
    {
        colors[piece] = rgba;
        ForEachSegment(piece, (chunk, s) => chunk.Fill(s.FirstVertex, s.FirstVertex + s.VertexCount, rgba.R, rgba.G, rgba.B, rgba.A));
    }

    /// <summary>
    /// Keeps the batch within its draw calls: the meshes from the last one the budget allows onwards are joined,
    /// in order, into one wide mesh; later pieces join it too.
    /// </summary>
    private void JoinOverflow()
    {
        // Only 16-bit meshes ever overflow: once the last mesh is wide, every piece goes into it.
        int tail = maxChunks - 1;
        int vertices = 0, indices = 0;
        for (int c = tail; c < chunks.Count; c++) (vertices, indices) = (vertices + chunks[c].VertexCount, indices + chunks[c].IndexCount);
        var joined = new MeshChunk(vertices, indices, wide: true);
        var starts = new (int FirstVertex, int FirstIndex)[chunks.Count - tail];
        for (int c = tail; c < chunks.Count; c++) starts[c - tail] = joined.Append(chunks[c]);
        for (int si = segments.Count - 1; si >= 0 && segments[si].Chunk >= tail; si--)
        {
            var s = segments[si];
            var (v, i) = starts[s.Chunk - tail];
            segments[si] = s with { Chunk = tail, FirstVertex = s.FirstVertex + v, FirstIndex = s.FirstIndex + i };
        }
        for (int c = tail; c < chunks.Count; c++) chunks[c].Dispose();
        chunks.RemoveRange(tail, chunks.Count - tail);
        chunks.Add(joined);
    }

    private void ForEachSegment(int piece, Action<MeshChunk, Segment> action)
    {
        var pc = pieces[piece];
        for (int si = pc.FirstSegment; si < pc.FirstSegment + pc.SegmentCount; si++)
        {
            var s = segments[si];
            action(chunks[s.Chunk], s);
        }
    }

    private MeshChunk ChunkWithRoom(int vertexCount)
    {
        if (chunks.Count == 0 || (!chunks[^1].Wide && chunks[^1].VertexCount + vertexCount > chunkLimit))
            chunks.Add(new MeshChunk(Math.Min(chunkLimit, Math.Max(vertexCount, 4096)), Math.Max(vertexCount * 3, 8192)));
        return chunks[^1];
    }

    /// <summary>A piece too large for one mesh goes in parts, each with its own copy of the vertices it uses.</summary>
    private void AddSplit(ReadOnlySpan<float> xy, int[] triangles, ReadOnlySpan<float> vertexData)
    {
        var remap = new Dictionary<int, int>();
        var localXy = new List<float>();
        var localData = new List<float>();
        bool withData = vertexData.Length >= xy.Length;
        var localIdx = new List<int>();
        for (int t = 0; t < triangles.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (!remap.ContainsKey(triangles[t + k])) fresh++;
            if (remap.Count + fresh > chunkLimit) { FlushSplit(localXy, localData, localIdx); remap.Clear(); }
            for (int k = 0; k < 3; k++)
            {
                int v = triangles[t + k];
                if (!remap.TryGetValue(v, out int local))
                {
                    local = remap.Count;
                    remap[v] = local;
                    localXy.Add(xy[v * 2]);
                    localXy.Add(xy[v * 2 + 1]);
                    if (withData)
                    {
                        localData.Add(vertexData[v * 2]);
                        localData.Add(vertexData[v * 2 + 1]);
                    }
                }
                localIdx.Add(local);
            }
        }
        FlushSplit(localXy, localData, localIdx);
    }

    private void FlushSplit(List<float> localXy, List<float> localData, List<int> localIdx)
    {
        int count = localXy.Count / 2;
        if (count == 0) return;
        var chunk = ChunkWithRoom(count);
        var idx = localIdx.ToArray();
        int first = chunk.Append(localXy.ToArray(), idx, count, localData.ToArray());
        segments.Add(new Segment(chunks.Count - 1, first, count, chunk.IndexCount - idx.Length, idx.Length));
        localXy.Clear();
        localData.Clear();
        localIdx.Clear();
    }

    private static int[] ValidTriangles(ReadOnlySpan<int> triangles, int vertexCount)
    {
        var result = new List<int>(triangles.Length);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= vertexCount || (uint)b >= vertexCount || (uint)c >= vertexCount) continue;
            result.Add(a); result.Add(b); result.Add(c);
        }
        return result.ToArray();
    }

    private static RectF BoundsOf(ReadOnlySpan<float> xy)
    {
        if (xy.Length < 2) return default;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i + 1 < xy.Length; i += 2)
        {
            minX = MathF.Min(minX, xy[i]); maxX = MathF.Max(maxX, xy[i]);
            minY = MathF.Min(minY, xy[i + 1]); maxY = MathF.Max(maxY, xy[i + 1]);
        }
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    private static RectF Union(RectF a, RectF b)
    {
        float l = MathF.Min(a.X, b.X), bt = MathF.Min(a.Y, b.Y);
        return new RectF(l, bt, MathF.Max(a.Right, b.Right) - l, MathF.Max(a.Bottom, b.Bottom) - bt);
    }

    private readonly record struct Piece(int FirstSegment, int SegmentCount, RectF Bounds);

    private readonly record struct Segment(int Chunk, int FirstVertex, int VertexCount, int FirstIndex, int IndexCount);
}
