namespace EboPaint.Engine.Rendering;

/// <summary>
/// One GPU mesh of a <see cref="MeshBatch"/>, drawn in one call. An indexed chunk holds at most
/// <see cref="MeshBatch.MaxVerticesPerChunk"/> vertices with 16-bit indices. A chunk without indices lists
/// three vertices per triangle and has no size limit, so a batch past its draw-call budget pours the rest
/// of its pieces into one of those. The CPU arrays stay the truth; the backend uploads them once and
/// afterwards only the dirty vertex range of the colour and hint attributes.
/// </summary>
public sealed class MeshChunk : IDisposable
{
    private int translucentVertices;

    internal MeshChunk(int vertexCapacity, int indexCapacity, bool indexed = true)
    {
        Indexed = indexed;
        Positions = new float[vertexCapacity * 3];
        Colors = new byte[vertexCapacity * 4];
        Hints = new float[vertexCapacity * 2];
        Indices = new ushort[indexed ? indexCapacity : 0];
    }

    /// <summary>True when triangles name their vertices in <see cref="Indices"/>; false when every three vertices in a row make one.</summary>
    public bool Indexed { get; }

    /// <summary>x, y, z per vertex (z is 0).</summary>
    public float[] Positions { get; private set; }

    /// <summary>R, G, B, A per vertex.</summary>
    public byte[] Colors { get; private set; }

    /// <summary>Two floats per vertex: the hint mark (0 or 1) and a spare.</summary>
    public float[] Hints { get; private set; }

    /// <summary>Three per triangle; empty when the chunk is not <see cref="Indexed"/>.</summary>
    public ushort[] Indices { get; private set; }

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int TriangleCount => Indexed ? IndexCount / 3 : VertexCount / 3;

    /// <summary>True when every vertex colour is fully opaque, so the mesh can be drawn without blending.</summary>
    public bool Opaque => translucentVertices == 0;

    /// <summary>Raised when vertices were added after the last upload, so the whole mesh goes up again.</summary>
    public bool GeometryDirty { get; internal set; } = true;

    /// <summary>First and one-past-last vertex whose colour or hint changed since the last upload (empty when equal).</summary>
    public int DirtyFrom { get; private set; }
    public int DirtyTo { get; private set; }

    /// <summary>The backend's GPU copy (disposed with the chunk).</summary>
    public IDisposable? GpuData { get; set; }

    /// <summary>Appends vertices and the triangles over them (indices local to the appended vertices); returns the first new vertex.</summary>
    internal int Append(ReadOnlySpan<float> xy, ReadOnlySpan<int> localIndices, int vertexCount)
    {
        int first = VertexCount;
        EnsureCapacity(first + vertexCount, IndexCount + localIndices.Length);
        for (int i = 0; i < vertexCount; i++)
        {
            Positions[(first + i) * 3] = xy[i * 2];
            Positions[(first + i) * 3 + 1] = xy[i * 2 + 1];
        }
        for (int i = 0; i < localIndices.Length; i++) Indices[IndexCount + i] = (ushort)(first + localIndices[i]);
        Grow(vertexCount, localIndices.Length, vertexCount);
        return first;
    }

    /// <summary>Appends the triangles as three vertices each (chunks without indices); returns the first new vertex.</summary>
    internal int AppendExpanded(ReadOnlySpan<float> xy, ReadOnlySpan<int> triangles)
    {
        int first = VertexCount;
        EnsureCapacity(first + triangles.Length, 0);
        for (int i = 0; i < triangles.Length; i++)
        {
            Positions[(first + i) * 3] = xy[triangles[i] * 2];
            Positions[(first + i) * 3 + 1] = xy[triangles[i] * 2 + 1];
        }
        Grow(triangles.Length, 0, triangles.Length);
        return first;
    }

    /// <summary>
    /// Appends the triangles of <paramref name="source"/>'s indices [<paramref name="firstIndex"/>, + <paramref name="indexCount"/>)
    /// as three vertices each, with their colours and hints; returns the first new vertex.
    /// </summary>
    internal int AppendExpanded(MeshChunk source, int firstIndex, int indexCount)
    {
        int first = VertexCount, translucent = 0;
        EnsureCapacity(first + indexCount, 0);
        for (int i = 0; i < indexCount; i++)
        {
            int from = source.Indices[firstIndex + i], to = first + i;
            Positions[to * 3] = source.Positions[from * 3];
            Positions[to * 3 + 1] = source.Positions[from * 3 + 1];
            for (int k = 0; k < 4; k++) Colors[to * 4 + k] = source.Colors[from * 4 + k];
            if (Colors[to * 4 + 3] != 255) translucent++;
            Hints[to * 2] = source.Hints[from * 2];
            Hints[to * 2 + 1] = source.Hints[from * 2 + 1];
        }
        Grow(indexCount, 0, translucent);
        return first;
    }

    /// <summary>Gives vertices [<paramref name="from"/>, <paramref name="to"/>) one colour.</summary>
    internal void Fill(int from, int to, byte r, byte g, byte b, byte a)
    {
        var c = Colors;
        for (int v = from; v < to; v++)
        {
            int i = v * 4;
            translucentVertices += (a != 255 ? 1 : 0) - (c[i + 3] != 255 ? 1 : 0);
            c[i] = r; c[i + 1] = g; c[i + 2] = b; c[i + 3] = a;
        }
        MarkDirty(from, to);
    }

    /// <summary>Sets the hint mark of vertices [<paramref name="from"/>, <paramref name="to"/>).</summary>
    internal void FillHint(int from, int to, float value)
    {
        for (int v = from; v < to; v++) Hints[v * 2] = value;
        MarkDirty(from, to);
    }

    internal void MarkDirty(int from, int to)
    {
        if (to <= from) return;
        if (DirtyTo <= DirtyFrom) { DirtyFrom = from; DirtyTo = to; return; }
        DirtyFrom = Math.Min(DirtyFrom, from);
        DirtyTo = Math.Max(DirtyTo, to);
    }

    /// <summary>Called by the backend after it uploaded everything that was dirty.</summary>
    public void ClearDirty()
    {
        GeometryDirty = false;
        DirtyFrom = DirtyTo = 0;
    }

    public void Dispose()
    {
        GpuData?.Dispose();
        GpuData = null;
    }

    /// <summary>Counts appended vertices in; fresh ones are transparent black until the batch colours them.</summary>
    private void Grow(int vertices, int indices, int translucent)
    {
        translucentVertices += translucent;
        VertexCount += vertices;
        IndexCount += indices;
        GeometryDirty = true;
    }

    private void EnsureCapacity(int vertices, int indices)
    {
        if (vertices * 3 > Positions.Length)
        {
            int doubled = Positions.Length / 3 * 2;
            int cap = Indexed ? Math.Min(MeshBatch.MaxVerticesPerChunk, Math.Max(vertices, doubled)) : Math.Max(vertices, doubled);
            Positions = Resize(Positions, cap * 3);
            Colors = Resize(Colors, cap * 4);
            Hints = Resize(Hints, cap * 2);
        }
        if (indices > Indices.Length) Indices = Resize(Indices, Math.Max(indices, Indices.Length * 2));
    }

    private static T[] Resize<T>(T[] array, int length)
    {
        var copy = new T[length];
        Array.Copy(array, copy, array.Length);
        return copy;
    }
}
