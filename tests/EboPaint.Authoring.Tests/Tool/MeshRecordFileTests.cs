/*
 * Checks the reader that accepts a single mesh record, a document holding a list of records, or
 * the compressed form of such a document, and returns a list of records for each. On failure it
 * returns null and a reason that starts with the file name, so a caller can show the text as it
 * is.
 */
using EboPaint.Authoring.Tool;
using EboPaint.Data;

namespace EboPaint.Authoring.Tests.Tool;

public class MeshRecordFileTests
{
    /// <summary>
    /// One right triangle with three vertices; z holds the vertex indices, three per triangle, and
    /// not a depth. The index argument lets a test see which records came back and in what order.
    /// </summary>
    private static MD Triangle(int index) => new() { i = index, x = [0, 100000, 0], y = [0, 0, -100000], z = [0, 1, 2] };

    [Fact]
    public void A_record_a_mesh_document_and_its_compressed_file_all_read()
    {
        using var f = new ToolFixture();
        string record = f.Write("test.json", Json.ToJson(Triangle(3)));
        string text = f.Write("doc.json", Json.ToJson(new MDL { l = [Triangle(0), Triangle(1)] }));
        string compressed = f.PathOf("5.raw");
        MeshUtil.SaveToFile(new MDL { l = [Triangle(0), Triangle(1), Triangle(2)] }, compressed);

        Assert.Equal([3], MeshRecordFile.TryRead(record, out _)!.Select(r => r.i));
        Assert.Equal([0, 1], MeshRecordFile.TryRead(text, out _)!.Select(r => r.i));
        Assert.Equal([0, 1, 2], MeshRecordFile.TryRead(compressed, out string problem)!.Select(r => r.i));
        Assert.Equal("", problem);
    }

    /// <summary>
    /// Each z entry must name an existing vertex, z must hold whole triangles, and x and y must be
    /// equally long. Records are counted from 1 in the message, so the second entry of the list is
    /// "record 2". A null text means the file is not created at all.
    /// </summary>
    [Theory]
    [InlineData(null, "missing.json: no such file")]
    [InlineData("", "not a mesh record")]
    [InlineData("{\"x\":[1],\"y\":[1],\"z\":[0,0]}", "not a multiple of 3")]
    [InlineData("{\"x\":[1],\"y\":[1],\"z\":[0,0,-1]}", "names vertex -1")]
    [InlineData("{\"l\":[{\"x\":[1],\"y\":[1],\"z\":[]},{\"x\":[1,2],\"y\":[1],\"z\":[]}]}", "record 2: 2 x values but 1 y values")]
    public void Files_that_do_not_hold_usable_records_are_refused_with_the_reason(string? text, string reason)
    {
        using var f = new ToolFixture();
        string file = text is null ? f.PathOf("missing.json") : f.Write("missing.json", text);

        Assert.Null(MeshRecordFile.TryRead(file, out string problem));
        Assert.Contains(reason, problem);
        Assert.StartsWith("missing.json", problem);
    }

    [Fact]
    public void A_damaged_compressed_file_is_refused()
    {
        using var f = new ToolFixture();
        // The first two bytes are the gzip signature, but no valid stream follows. The failure has
        // to come back as null and a reason, not as an exception.
        File.WriteAllBytes(f.PathOf("bad.raw"), [0x1F, 0x8B, 1, 2, 3]);

        Assert.Null(MeshRecordFile.TryRead(f.PathOf("bad.raw"), out string problem));
        Assert.NotEmpty(problem);
    }
}
