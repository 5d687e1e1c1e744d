using System.Runtime.InteropServices;
using EboPaint.Engine.Rendering;
using Raylib_cs;

namespace EboPaint.Engine.Raylib;

/// <summary>
/// The GPU copy of one mesh chunk: a vertex array with position, colour and hint buffers and 16-bit or, for a
/// wide chunk, 32-bit indices. After the first upload only the changed vertex range of colour and hint goes up again.
/// </summary>
internal sealed unsafe class RaylibChunkMesh : IDisposable
{
    // rlgl's fixed attribute slots, bound by name when a shader is linked.
    private const uint PositionSlot = 0, ColorSlot = 3, Texcoord2Slot = 5;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401, GlUnsignedInt = 0x1405, GlTriangles = 0x0004;

    // rlgl draws elements with 16-bit indices only; the GL function it calls for that, which raylib's GL loader
    // exports as a pointer, draws 32-bit ones as well.
    private static readonly nint DrawElementsSlot = FindDrawElements();

    private uint vao, positions, colors, hints, indices;

    private static bool wideMissingLogged;

    private int indexCount;
    private bool wide;

    public static RaylibChunkMesh For(MeshChunk chunk)
    {
        if (chunk.GpuData is RaylibChunkMesh mesh) return mesh;
        chunk.GpuData?.Dispose();
        mesh = new RaylibChunkMesh();
        chunk.GpuData = mesh;
        return mesh;
    }

    /// <summary>Sends what changed since the last call to the GPU; returns how many vertices went up.</summary>
    public int Sync(MeshChunk chunk)
    {
        int sent = 0;
        if (vao == 0 || chunk.GeometryDirty)
        {
            Upload(chunk);
            sent = chunk.VertexCount;
        }
        else if (chunk.DirtyTo > chunk.DirtyFrom)
        {
            UpdateRange(chunk, chunk.DirtyFrom, chunk.DirtyTo);
            sent = chunk.DirtyTo - chunk.DirtyFrom;
        }
        chunk.ClearDirty();
        return sent;
    }

    public void Draw()
    {
        if (vao == 0) return;
        nint drawElements = wide && DrawElementsSlot != 0 ? *(nint*)DrawElementsSlot : 0;
        if (wide && drawElements == 0)
        {
            if (!wideMissingLogged) Core.EngineLog.Error("this raylib build does not expose glDrawElements: pieces past the first meshes are not drawn");
            wideMissingLogged = true;
            return;
        }
        Rlgl.EnableVertexArray(vao);
        if (wide) ((delegate* unmanaged<uint, int, uint, void*, void>)drawElements)(GlTriangles, indexCount, GlUnsignedInt, null);
        else Rlgl.DrawVertexArrayElements(0, indexCount, null);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (vao == 0) return;
        if (!GpuContext.IsAlive)
        {
            vao = positions = colors = hints = indices = 0;
            return;
        }
        Rlgl.UnloadVertexBuffer(positions);
        Rlgl.UnloadVertexBuffer(colors);
        Rlgl.UnloadVertexBuffer(hints);
        Rlgl.UnloadVertexBuffer(indices);
        Rlgl.UnloadVertexArray(vao);
        vao = positions = colors = hints = indices = 0;
    }

    private void Upload(MeshChunk chunk)
    {
        Dispose();
        int n = chunk.VertexCount;
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (float* p = chunk.Positions) positions = Rlgl.LoadVertexBuffer(p, n * 3 * sizeof(float), false);
        Rlgl.SetVertexAttribute(PositionSlot, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(PositionSlot);
        fixed (byte* c = chunk.Colors) colors = Rlgl.LoadVertexBuffer(c, n * 4, true);
        Rlgl.SetVertexAttribute(ColorSlot, 4, GlUnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute(ColorSlot);
        fixed (float* h = chunk.Hints) hints = Rlgl.LoadVertexBuffer(h, n * 2 * sizeof(float), true);
        Rlgl.SetVertexAttribute(Texcoord2Slot, 2, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(Texcoord2Slot);
        if (chunk.Wide)
        {
            fixed (uint* i = chunk.WideIndices) indices = Rlgl.LoadVertexBufferElement(i, chunk.IndexCount * sizeof(uint), false);
        }
        else
        {
            fixed (ushort* i = chunk.Indices) indices = Rlgl.LoadVertexBufferElement(i, chunk.IndexCount * sizeof(ushort), false);
        }
        Rlgl.DisableVertexArray();
        wide = chunk.Wide;
        indexCount = chunk.IndexCount;
    }

    private void UpdateRange(MeshChunk chunk, int from, int to)
    {
        int count = to - from;
        fixed (byte* c = chunk.Colors) Rlgl.UpdateVertexBuffer(colors, c + from * 4, count * 4, from * 4);
        fixed (float* h = chunk.Hints) Rlgl.UpdateVertexBuffer(hints, h + from * 2, count * 2 * sizeof(float), from * 2 * sizeof(float));
    }

    /// <summary>Where raylib keeps its pointer to glDrawElements, or 0 when the library does not say.</summary>
    private static nint FindDrawElements()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)) return 0;
        return NativeLibrary.TryGetExport(library, "glad_glDrawElements", out var slot) ? slot : 0;
    }
}
