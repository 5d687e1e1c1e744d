namespace EboPaint.Engine.Rendering;

/// <summary>
/// One GPU mesh of a <see cref="MeshBatch"/>, drawn in one call. A chunk holds at most
/// <see cref="MeshBatch.MaxVerticesPerChunk"/> vertices with 16-bit <see cref="Indices"/>, unless it is
/// <see cref="Wide"/>: then its 32-bit <see cref="WideIndices"/> let it grow without limit, so a batch past its
/// draw-call budget gathers the rest of its pieces in one of those. The CPU arrays stay the truth; the backend
/// uploads them once and afterwards only the dirty vertex range of the colour and hint attributes.
/// </summary>
public sealed class MeshChunk : IDisposable
{
    private int translucentVertices;

    internal MeshChunk(int vertexCapacity, int indexCapacity, bool wide = false)
    {
        Wide = wide;
        Positions = new float[vertexCapacity * 3];
        Colors = new byte[vertexCapacity * 4];
        Hints = new float[vertexCapacity * 2];
        Indices = new ushort[wide ? 0 : indexCapacity];
        WideIndices = new uint[wide ? indexCapacity : 0];
    }

    /// <summary>True when the triangles' indices are 32-bit (<see cref="WideIndices"/>) and the vertices unlimited.</summary>
    public bool Wide { get; }

    /// <summary>x, y, z per vertex (z is 0).</summary>
    public float[] Positions { get; private set; }

    /// <summary>R, G, B, A per vertex.</summary>
    public byte[] Colors { get; private set; }

    /// <summary>Two floats per vertex: the hint mark (0 or 1) and a spare; an outline mesh keeps its extrusion direction here.</summary>
    public float[] Hints { get; private set; }

    /// <summary>Three per triangle, for a chunk that is not <see cref="Wide"/> (empty otherwise).</summary>
    public ushort[] Indices { get; private set; }

    /// <summary>Three per triangle, for a <see cref="Wide"/> chunk (empty otherwise).</summary>
    public uint[] WideIndices { get; private set; }

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int TriangleCount => IndexCount / 3;

    /// <summary>True when every vertex colour is fully opaque, so the mesh can be drawn without blending.</summary>
    public bool Opaque => translucentVertices == 0;

    /// <summary>Raised when vertices were added after the last upload, so the whole mesh goes up again.</summary>
    public bool GeometryDirty { get; internal set; } = true;

    /// <summary>First and one-past-last vertex whose colour or hint changed since the last upload (empty when equal).</summary>
    public int DirtyFrom { get; private set; }
    public int DirtyTo { get; private set; }

    /// <summary>The backend's GPU copy (disposed with the chunk).</summary>
    public IDisposable? GpuData { get; set; }

    /// <summary>The vertex that index <paramref name="i"/> names, whatever the index width.</summary>
    public int Index(int i) => Wide ? (int)WideIndices[i] : Indices[i];

    /// <summary>
    /// Appends vertices and the triangles over them (indices local to the appended vertices); returns the first new vertex.
    /// <paramref name="vertexData"/>, when given, holds two floats per vertex for the hint attribute (an outline's extrusion).
    /// </summary>
    internal int Append(ReadOnlySpan<float> xy, ReadOnlySpan<int> localIndices, int vertexCount, ReadOnlySpan<float> vertexData = default)
    {
        int first = VertexCount;
        EnsureCapacity(first + vertexCount, IndexCount + localIndices.Length);
        for (int i = 0; i < vertexCount; i++)
        {
            Positions[(first + i) * 3] = xy[i * 2];
            Positions[(first + i) * 3 + 1] = xy[i * 2 + 1];
        }
        if (vertexData.Length >= vertexCount * 2) vertexData[..(vertexCount * 2)].CopyTo(Hints.AsSpan(first * 2));
        else Hints.AsSpan(first * 2, vertexCount * 2).Clear();
        for (int i = 0; i < localIndices.Length; i++) SetIndex(IndexCount + i, first + localIndices[i]);
        // Fresh vertices are transparent black until the batch colours them.
        Grow(vertexCount, localIndices.Length, vertexCount);
        return first;
    }

    /// <summary>Appends all of <paramref name="source"/>, colours and hints included; returns where its vertices and indices begin here.</summary>
    internal (int FirstVertex, int FirstIndex) Append(MeshChunk source)
    {
        int firstVertex = VertexCount, firstIndex = IndexCount, n = source.VertexCount;
        EnsureCapacity(firstVertex + n, firstIndex + source.IndexCount);
        Array.Copy(source.Positions, 0, Positions, firstVertex * 3, n * 3);
        Array.Copy(source.Colors, 0, Colors, firstVertex * 4, n * 4);
        Array.Copy(source.Hints, 0, Hints, firstVertex * 2, n * 2);
        for (int i = 0; i < source.IndexCount; i++) SetIndex(firstIndex + i, firstVertex + source.Index(i));
        Grow(n, source.IndexCount, source.translucentVertices);
        return (firstVertex, firstIndex);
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

    private void SetIndex(int i, int vertex)
    {
        if (Wide) WideIndices[i] = (uint)vertex;
        else Indices[i] = (ushort)vertex;
    }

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
            int cap = Wide ? Math.Max(vertices, doubled) : Math.Min(MeshBatch.MaxVerticesPerChunk, Math.Max(vertices, doubled));
            Positions = Resize(Positions, cap * 3);
            Colors = Resize(Colors, cap * 4);
            Hints = Resize(Hints, cap * 2);
        }
        if (Wide && indices > WideIndices.Length) WideIndices = Resize(WideIndices, Math.Max(indices, WideIndices.Length * 2));
        if (!Wide && indices > Indices.Length) Indices = Resize(Indices, Math.Max(indices, Indices.Length * 2));
    }

    private static T[] Resize<T>(T[] array, int length)
    {
        var copy = new T[length];
        Array.Copy(array, copy, array.Length);
        return copy;
    }
}
