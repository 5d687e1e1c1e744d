/*
 * Checks Util's compressed text files and the MeshUtil document layer above them. Most tests write
 * a file into a temporary folder, read it back and compare, using the gzip tool or GZipStream as
 * an independent judge of the format. Broken files start from a good one that a function from
 * BrokenFiles then damages, and both layers must report the same DataFileFailure. xunit builds a
 * new instance for each test case, so cases share no folder, and Dispose releases it afterwards.
 */
using System.IO.Compression;
using System.Text;

namespace EboPaint.Data.Tests;

public class CompressedFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Shorter_text_over_a_longer_one_reads_back_exactly()
    {
        string path = _folder.File("raw_2_1");
        // The first text must stay longer than the second even when compressed. If the writer
        // reused the old file without truncating it, its tail would follow the new data.
        Util.WriteCompressFile(path, new string('x', 100_000));
        Util.WriteCompressFile(path, "short é");
        Assert.Equal("short é", Util.ReadCompressFile(path));
    }

    [Fact]
    public void Our_file_decompresses_with_gzip_and_gzip_output_reads_with_ours()
    {
        string ours = _folder.File("mplayer_tmp");
        string text = "{\"dataList\":[" + string.Join(",", Enumerable.Range(0, 3000)) + "]}";
        Util.WriteCompressFile(ours, text);
        Assert.Equal(text, Encoding.UTF8.GetString(Tools.RunOk("gzip", _folder.Path, "-dc", ours)));

        File.WriteAllText(_folder.File("theirs"), text);
        // Without -c, gzip replaces "theirs" by "theirs.gz", so the read below uses the new name.
        Tools.RunOk("gzip", _folder.Path, "-9", "theirs");
        Assert.Equal(text, Util.ReadCompressFile(_folder.File("theirs.gz")));
    }

    /// <summary>
    /// A gzip file ends in eight bytes: four of CRC-32, then four of length. Cutting eight removes
    /// exactly that trailer, and index Length - 6 is the third CRC byte. The first four cases keep
    /// the gzip signature and count as Damaged; the last three ignore their input and lack it,
    /// which gives NotAnArchive.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, DataFileFailure> BrokenFiles => new()
    {
        { "trailer cut off", g => g[..^8], DataFileFailure.Damaged },
        { "cut in half", g => g[..(g.Length / 2)], DataFileFailure.Damaged },
        { "crc changed", g => Flip(g, g.Length - 6), DataFileFailure.Damaged },
        { "data flipped", g => Flip(g, g.Length / 2), DataFileFailure.Damaged },
        { "not gzip", _ => Encoding.ASCII.GetBytes("{\"l\":[]}"), DataFileFailure.NotAnArchive },
        { "empty file", _ => [], DataFileFailure.NotAnArchive },
        { "a zip archive", _ => [(byte)'P', (byte)'K', 3, 4, 0, 0], DataFileFailure.NotAnArchive },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_files_fail_the_read(string what, Func<byte[], byte[]> damage, DataFileFailure expected)
    {
        string good = _folder.File("good");
        // The numbers jump about (0, 919, 838, ...), so the text compresses poorly and the middle
        // of the file falls in compressed data, not in the header or trailer.
        Util.WriteCompressFile(good, string.Concat(Enumerable.Range(0, 2000).Select(i => i * 7919 % 1000 + ";")));
        string path = _folder.File("broken");
        File.WriteAllBytes(path, damage(File.ReadAllBytes(good)));

        var failure = Assert.Throws<CompressedFileException>(() => Util.ReadCompressFile(path));
        Assert.True(expected == failure.Failure, $"{what}: {failure.Failure}");
        Assert.Equal(expected, Assert.Throws<CompressedFileException>(() => MeshUtil.LoadFromFile(path)).Failure);
    }

    [Fact]
    public void Missing_file_fails_the_read()
    {
        Assert.Equal(DataFileFailure.Missing, Assert.Throws<CompressedFileException>(() => Util.ReadCompressFile(_folder.File("none"))).Failure);
    }

    [Fact]
    public void Mesh_document_round_trips_and_other_text_is_not_a_mesh()
    {
        string path = _folder.File(GameData.GetMeshUrl(8));
        var mdl = new MDL { l = [new MD { x = [0, 150000, 150000], y = [0, 0, -250000], z = [0, 1, 2], i = 7 }] };
        MeshUtil.SaveToFile(mdl, path);
        MDL back = MeshUtil.LoadFromFile(path);
        Assert.Equal(Json.ToJson(mdl), Json.ToJson(back));

        // This is sound gzip and sound JSON, but an array at the root, so only the step from text
        // to MDL can reject it.
        Util.WriteCompressFile(path, "[1,2]");
        Assert.Equal(DataFileFailure.NotADocument, Assert.Throws<CompressedFileException>(() => MeshUtil.LoadFromFile(path)).Failure);
    }

    [Fact]
    public void Written_file_is_a_single_gzip_member_of_utf8_without_byte_order_mark()
    {
        string path = _folder.File("raw_2_2");
        Util.WriteCompressFile(path, "é{}");
        using var gzip = new GZipStream(File.OpenRead(path), CompressionMode.Decompress);
        // C3 A9 is "é" in UTF-8. A byte order mark would put EF BB BF in front and fail the
        // comparison.
        Assert.Equal([0xC3, 0xA9, (byte)'{', (byte)'}'], Util.CopyStream(gzip));
    }

    /// <summary>
    /// Length 0 ends on the first read. 4097 in chunks of 7 takes 585 full reads and one of 2
    /// bytes, so a copy that took a short read for the end would lose data.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(4096, 4096)]
    [InlineData(4097, 7)]
    [InlineData(100_000, 1000)]
    public async Task CopyStream_returns_every_byte_whatever_the_reads_return(int length, int chunk)
    {
        byte[] data = Enumerable.Range(0, length).Select(i => (byte)(i * 31)).ToArray();
        Assert.Equal(data, Util.CopyStream(new TrickleStream(data, chunk)));
        Assert.Equal(data, await Util.AsyncCopyStream(new TrickleStream(data, chunk)));
    }

    private static byte[] Flip(byte[] bytes, int index)
    {
        byte[] copy = (byte[])bytes.Clone();
        // XOR with a nonzero value always changes the byte, and the clone leaves the caller's
        // array as it was.
        copy[index] ^= 0x5A;
        return copy;
    }

    /// <summary>A stream that hands out at most a few bytes per read, as pipes and network streams do.</summary>
    private sealed class TrickleStream(byte[] data, int chunk) : MemoryStream(data)
    {
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, chunk));

        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            base.ReadAsync(buffer[..Math.Min(buffer.Length, chunk)], cancellationToken);
    }
}
