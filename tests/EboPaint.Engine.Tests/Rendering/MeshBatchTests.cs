/*
 * Checks how MeshBatch packs pieces into meshes, called chunks, and finds them again by the index
 * that AddPiece returns. Small vertesPerChunk and maxChunks values force the splitting and joining
 * that real batches reach only with many pieces. Colour, hint and hit-test calls must keep working
 * by piece index wherever the vertices ended up. The dirty range on each chunk is half-open and
 * counted in vertices, and tests clear it first when they want to see what a single change marks.
 */
using System.Numerics;
using EboPaint.Engine.Mathx;
using EboPaint.Engine.Rendering;

namespace EboPaint.Engine.Tests.Rendering;

public class MeshBatchTests
{
    private static readonly Color Grey = Color.FromBytes(128, 128, 128);

    /// <summary>An axis-aligned square as two triangles.</summary>
    private static (Vector2[] Vertices, int[] Triangles) Square(float x, float y, float size = 1) =>
        (new[] { new Vector2(x, y), new Vector2(x + size, y), new Vector2(x + size, y + size), new Vector2(x, y + size) }, new[] { 0, 1, 2, 0, 2, 3 });

    /// <summary>A fan of <paramref name="n"/> triangles around a centre: n + 1 vertices.</summary>
    private static (Vector2[] Vertices, int[] Triangles) Fan(int n)
    {
        // Holds the centre and n + 1 rim points. The last rim point lies where the first does, so
        // triangle n can use i + 1 like the others without wrapping round.
        var vertices = new Vector2[n + 2];
        vertices[0] = Vector2.Zero;
        for (int i = 0; i <= n; i++)
        {
            float a = MathF.PI * 2 * i / n;
            vertices[i + 1] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 10;
        }
        var triangles = new List<int>();
        for (int i = 1; i <= n; i++) triangles.AddRange(new[] { 0, i, i + 1 });
        return (vertices, triangles.ToArray());
    }

    [Fact]
    public void Pieces_fill_a_mesh_before_the_next_one_starts()
    {
        using var batch = new MeshBatch(verticesPerChunk: 10);
        for (int i = 0; i < 5; i++)
        {
            var (v, t) = Square(i * 2, 0);
            batch.AddPiece(v, t, Grey);
        }
        // A square has 4 vertices and a mesh takes 10, so two fit and a third would make 12. The 2
        // spare places stay empty, as a piece that fits a mesh is not split.
        Assert.Equal(new[] { 8, 8, 4 }, batch.Chunks.Select(c => c.VertexCount));
        Assert.Equal(10, batch.TriangleCount);
        Assert.Equal(new RectF(0, 0, 9, 1), batch.Bounds);
    }

    [Fact]
    public void A_piece_larger_than_a_mesh_is_split_and_still_coloured_and_hit_as_one()
    {
        // The fan has 42 vertices against 16 per mesh, so it needs at least three, and each part
        // must carry its own copy of the centre.
        using var batch = new MeshBatch(verticesPerChunk: 16);
        var (v, t) = Fan(40);
        int piece = batch.AddPiece(v, t, Grey);
        Assert.True(batch.Chunks.Count >= 3);
        Assert.Equal(40, batch.TriangleCount);
        Assert.All(batch.Chunks, c => Assert.True(c.VertexCount <= 16));

        batch.SetColor(piece, Color.Red);
        Assert.All(batch.Chunks, c => Assert.True(c.DirtyTo > c.DirtyFrom));
        // Colours take four bytes per vertex, so this reads the red byte of the last vertex and
        // shows that the recolour reached the end of each mesh.
        Assert.All(batch.Chunks, c => Assert.Equal(255, c.Colors[(c.VertexCount - 1) * 4]));
        Assert.Equal(Color.Red, batch.GetColor(piece));
        // The points lie halfway out at angles that fall in triangles 0, 12, 25 and 38 of 40, so
        // different parts of the split fan must all answer with the same piece.
        foreach (var angle in new[] { 0.1f, 2f, 4f, 6f })
            Assert.Equal(piece, batch.HitTest(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 5));
    }

    [Fact]
    public void Past_its_budget_a_batch_joins_its_last_meshes_into_one_wide_mesh_and_keeps_each_piece_whole()
    {
        // Squares 1.5 wide one unit apart, so each covers the right third of the one before it; two fit a mesh.
        using var batch = new MeshBatch(verticesPerChunk: 8, maxChunks: 3);
        for (int i = 0; i < 10; i++)
        {
            var (v, t) = Square(i, 0, 1.5f);
            batch.AddPiece(v, t, Color.FromBytes((byte)(i * 20), 100, 200));
            if (i == 4) batch.SetShowHint(i, true);
        }
        // A piece without triangles still gets an index, a colour and room for its vertices.
        int empty = batch.AddPiece(Square(20, 0).Vertices, Array.Empty<int>(), Color.Red);

        Assert.Equal(new[] { false, false, true }, batch.Chunks.Select(c => c.Wide));
        var tail = batch.Chunks[^1];
        // Squares 0 to 3 fill the two narrow meshes. The other six bring 24 vertices, 36 indices
        // and 12 triangles, and the empty piece adds its 4 vertices.
        Assert.Equal((28, 36, 12), (tail.VertexCount, tail.IndexCount, tail.TriangleCount));
        Assert.Equal(20, batch.TriangleCount);
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(Color.FromBytes((byte)(i * 20), 100, 200), batch.GetColor(i));
            Assert.Equal(i == 4, batch.GetShowHint(i));
            // The point at i + 0.25 also lies in square i - 1, which reaches to i + 0.5, so the
            // later piece must win even across meshes.
            Assert.Equal(i, batch.HitTest(new Vector2(i + 0.25f, 0.5f)));
        }
        Assert.Equal(Color.Red, batch.GetColor(empty));
        // The wide mesh begins with piece 4, whose hint was set before the meshes were joined and
        // must have moved along with it.
        Assert.Equal(1f, tail.Hints[0]);
        Assert.True(tail.Opaque);

        // Piece 7 is the fourth in the wide mesh: vertices 12 to 16.
        tail.ClearDirty();
        batch.SetColor(7, Color.Red.WithAlpha(0.5f));
        Assert.Equal((12, 16), (tail.DirtyFrom, tail.DirtyTo));
        Assert.False(tail.Opaque);
        Assert.False(tail.GeometryDirty);
        // Opacity has to be worked out again on each recolour: one translucent piece clears it for
        // the mesh, and making that piece solid brings it back.
        batch.SetColor(7, Color.Red);
        Assert.True(tail.Opaque);

        batch.SetColor(empty, Color.White);
        Assert.Equal(Color.White, batch.GetColor(empty));
        // The vertices of the empty piece surround this point, but without triangles there is
        // nothing to hit.
        Assert.Equal(-1, batch.HitTest(new Vector2(20.5f, 0.5f)));
    }

    [Fact]
    public void A_piece_split_across_more_meshes_than_the_budget_is_joined_and_still_hit_as_one()
    {
        using var batch = new MeshBatch(verticesPerChunk: 16, maxChunks: 2);
        var (v, t) = Fan(40);
        int piece = batch.AddPiece(v, t, Grey);
        var (sv, st) = Square(20, 0);
        int after = batch.AddPiece(sv, st, Grey);

        Assert.Equal(2, batch.Chunks.Count);
        Assert.True(batch.Chunks[1].Wide);
        Assert.Equal(42, batch.TriangleCount);
        foreach (var angle in new[] { 0.1f, 2f, 4f, 6f })
            Assert.Equal(piece, batch.HitTest(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 5));
        Assert.Equal(after, batch.HitTest(new Vector2(20.5f, 0.5f)));
        batch.SetColor(piece, Color.Red);
        // Both meshes begin with fan vertices, so both must turn red. A byte of 128 would mean
        // that a part of the joined piece was missed.
        Assert.All(batch.Chunks, c => Assert.Equal(255, c.Colors[0]));
    }

    [Fact]
    public void Triangles_that_name_missing_vertices_are_dropped_and_the_rest_kept()
    {
        using var batch = new MeshBatch();
        var (v, _) = Square(0, 0);
        // Read in threes: 0 1 2 and 0 2 3 are valid, 0 2 9 and -1 0 1 name vertices outside 0 to
        // 3, and the last 1 is an incomplete triangle.
        batch.AddPiece(v, new[] { 0, 1, 2, 0, 2, 9, -1, 0, 1, 0, 2, 3, 1 }, Grey);
        Assert.Equal(2, batch.TriangleCount);
    }

    [Fact]
    public void Hit_testing_finds_the_topmost_piece_under_a_point_and_misses_gaps()
    {
        using var batch = new MeshBatch();
        var (a, ta) = Square(0, 0, 4);
        var (b, tb) = Square(2, 2, 4);
        int under = batch.AddPiece(a, ta, Grey);
        int over = batch.AddPiece(b, tb, Grey);
        Assert.Equal(over, batch.HitTest(new Vector2(3, 3)));
        Assert.Equal(under, batch.HitTest(new Vector2(1, 1)));
        // This point is inside the bounds of both squares together but in neither of them, so a
        // bounds check alone would give a false hit.
        Assert.Equal(-1, batch.HitTest(new Vector2(1, 5)));
        Assert.Equal(-1, batch.HitTest(new Vector2(-1, -1)));
    }

    [Fact]
    public void Recolouring_marks_only_that_piece_for_upload_and_the_same_colour_marks_nothing()
    {
        using var batch = new MeshBatch();
        for (int i = 0; i < 10; i++)
        {
            var (v, t) = Square(i, 0);
            batch.AddPiece(v, t, Grey);
        }
        var chunk = batch.Chunks[0];
        // Adding pieces marks their vertices for upload, so the range is emptied before the
        // changes under test.
        chunk.ClearDirty();

        batch.SetColor(3, Grey);
        Assert.Equal(chunk.DirtyFrom, chunk.DirtyTo);
        batch.SetColor(3, Color.White);
        batch.SetShowHint(5, true);
        // A chunk keeps one range, not a list: piece 3 marks 12 to 16 and piece 5 marks 20 to 24,
        // and the union takes in the untouched piece 4 between them.
        Assert.Equal((12, 24), (chunk.DirtyFrom, chunk.DirtyTo));
        Assert.False(chunk.GeometryDirty);
        Assert.True(batch.GetShowHint(5));
        Assert.False(batch.GetShowHint(4));
    }
}
