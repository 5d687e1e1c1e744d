namespace EboPaint.Engine.Rendering;

/// <summary>
/// One GPU mesh of a <see cref="MeshBatch"/>: at most <see cref="MeshBatch.MaxVerticesPerChunk"/> vertices
/// with 16-bit indices. The CPU arrays stay the truth; the backend uploads them once and afterwards only the
/// dirty vertex range of the colour and hint attributes.
/// </summary>
public sealed class MeshChunk : IDisposable
{
    internal MeshChunk(int vertexCapacity, int indexCapacity)
    {
        Positions = new float[vertexCapacity * 3];
        Colors = new byte[vertexCapacity * 4];
        Hints = new float[vertexCapacity * 2];
        Indices = new ushort[indexCapacity];
    }

    /// <summary>x, y, z per vertex (z is 0).</summary>
    public float[] Positions { get; private set; }

    /// <summary>R, G, B, A per vertex.</summary>
    public byte[] Colors { get; private set; }

    /// <summary>Two floats per vertex: the hint mark (0 or 1) and a spare.</summary>
    public float[] Hints { get; private set; }

    public ushort[] Indices { get; private set; }

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int TriangleCount => IndexCount / 3;

    /// <summary>Raised when vertices were added after the last upload, so the whole mesh goes up again.</summary>
    public bool GeometryDirty { get; internal set; } = true;

    /// <summary>First and one-past-last vertex whose colour or hint changed since the last upload (empty when equal).</summary>
    public int DirtyFrom { get; private set; }
    public int DirtyTo { get; private set; }

    /// <summary>The backend's GPU copy (disposed with the chunk).</summary>
    public IDisposable? GpuData { get; set; }

    internal int Append(ReadOnlySpan<float> xy, ReadOnlySpan<int> localIndices, int baseInSource, int vertexCount)
    {
        int first = VertexCount;
        EnsureCapacity(first + vertexCount, IndexCount + localIndices.Length);
        for (int i = 0; i < vertexCount; i++)
        {
            Positions[(first + i) * 3] = xy[(baseInSource + i) * 2];
            Positions[(first + i) * 3 + 1] = xy[(baseInSource + i) * 2 + 1];
        }
        for (int i = 0; i < localIndices.Length; i++) Indices[IndexCount + i] = (ushort)(first + localIndices[i]);
        VertexCount += vertexCount;
        IndexCount += localIndices.Length;
        GeometryDirty = true;
        return first;
    }

    internal void MarkDirty(int from, int to)
    {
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

    private void EnsureCapacity(int vertices, int indices)
    {
        if (vertices * 3 > Positions.Length)
        {
            int cap = Math.Min(MeshBatch.MaxVerticesPerChunk, Math.Max(vertices, Positions.Length / 3 * 2));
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
