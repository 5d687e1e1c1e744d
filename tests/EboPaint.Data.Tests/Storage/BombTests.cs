/*
 * Measures what the archive and gzip readers allocate on oversized or falsely declared input, and
 * checks the failure they report. A test writes its file first, takes the current thread's
 * allocation counter around a synchronous read, and compares the difference with a bound. The
 * counter belongs to one thread, so the asynchronous read is checked for its failure and not for
 * memory. The last test covers the other side: large ordinary documents must still read whole.
 */
using EboPaint.Testing;

namespace EboPaint.Data.Tests;

/// <summary>
/// Archive and gzip bombs and lying end records end as the readers' typed failures, after costing a bounded
/// amount of memory: at most the content limit (256 MB) for what is inflated, nothing for what is refused
/// on its declared size.
/// </summary>
public class BombTests : IDisposable
{
    private const long Megabyte = 1024 * 1024;
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Archives come as functions, so their bytes are built when a case runs and not when the table
    /// is listed. The last column is an upper bound on allocated bytes; 300 MB for a declared 255
    /// MB leaves 45 MB for overhead.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, DataFileFailure, long> HostileArchives_ => new()
    {
        // Refused on the size its directory declares, before anything is inflated.
        { "a 1.1 MB archive inflating to 1.1 GB", () => HostileArchives.ZipBomb(), DataFileFailure.TooLarge, 8 * Megabyte },
        // The entry stops at its declared size and is damaged.
        { "the same archive declaring 1,000 bytes", () => HostileArchives.ZipBomb(declaredSize: 1000), DataFileFailure.Damaged, 8 * Megabyte },
        // Declared just under the limit: inflated up to the limit, never further.
        { "the same archive declaring 255 MB", () => HostileArchives.ZipBomb(declaredSize: 255 * Megabyte), DataFileFailure.Damaged, 300 * Megabyte },
        { "a Zip64 end record listing 2^28 entries", () => HostileArchives.ZipWithZip64Count(1UL << 28), DataFileFailure.Damaged, Megabyte },
        { "a Zip64 end record listing 2^63 entries", () => HostileArchives.ZipWithZip64Count(1UL << 63), DataFileFailure.Damaged, Megabyte },
        { "an end record listing 65,000 entries", () => HostileArchives.ZipClaimingEntries(65_000), DataFileFailure.Damaged, Megabyte },
    };

    [Theory]
    [MemberData(nameof(HostileArchives_))]
    public async Task A_hostile_archive_is_a_typed_failure_within_bounded_memory(string what, Func<byte[]> make, DataFileFailure expected, long maxAllocated)
    {
        string path = _folder.File("articles_1");
        // The archive is built and written before the counter is first read, so its own bytes are
        // not charged to the reader.
        File.WriteAllBytes(path, make());

        long before = GC.GetAllocatedBytesForCurrentThread();
        var failure = Assert.Throws<SealedArchiveException>(() => ZipUtil.ReadZipEntry(path, Constant.Password, Constant.Raw));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Assert.True is used for its message, which names the row and shows the inner exception
        // when the failure kind differs.
        Assert.True(expected == failure.Failure, $"{what}: {failure.Failure} ({failure.InnerException?.Message})");
        Assert.True(allocated < maxAllocated, $"{what}: {allocated / Megabyte} MB allocated");

        // The Try form returns null and hands out the same failure kind as a reason; all three
        // ways of reading must agree.
        Assert.Null(ZipUtil.TryReadDocument<GameDataList>(path, Constant.Password, out var reason));
        Assert.Equal(expected, reason);
        var asyncFailure = await Assert.ThrowsAsync<SealedArchiveException>(() => ZipUtil.AsyncReadZipEntry(path, Constant.Password, Constant.Raw));
        Assert.Equal(expected, asyncFailure.Failure);
    }

    [Fact]
    public void A_gzip_bomb_stops_at_the_content_limit()
    {
        string path = _folder.File("raw_2_1");
        File.WriteAllBytes(path, HostileArchives.GzipBomb());

        long before = GC.GetAllocatedBytesForCurrentThread();
        var failure = Assert.Throws<CompressedFileException>(() => MeshUtil.LoadFromFile(path));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(DataFileFailure.TooLarge, failure.Failure);
        Assert.Contains("256 MB", failure.Message);
        // The lower bound shows that inflating really went up to the limit, the upper one that it
        // stopped there, with 32 MB allowed for buffers.
        Assert.InRange(allocated, ContentLimit.MaxBytes, ContentLimit.MaxBytes + 32 * Megabyte);
    }

    [Fact]
    public void Files_longer_than_the_content_limit_are_not_read()
    {
        string archive = _folder.File("categories");
        string gzip = _folder.File("raw_2_2");
        foreach (var path in new[] { archive, gzip })
        {
            using var file = File.Create(path);
            file.Write([0x1F, 0x8B, (byte)'P', (byte)'K']);
            // Extends the file to one byte over the limit without the test supplying that much
            // content. The stream is closed at the end of the loop pass, before the reads below.
            file.SetLength(ContentLimit.MaxBytes + 1L);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(DataFileFailure.TooLarge, Assert.Throws<SealedArchiveException>(() => ZipUtil.ReadZipEntry(archive, Constant.Password, Constant.Raw)).Failure);
        Assert.Equal(DataFileFailure.TooLarge, Assert.Throws<CompressedFileException>(() => Util.ReadCompressFile(gzip)).Failure);
        // Covers both reads together: staying within 1 MB means that the length was checked before
        // the content was loaded.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, Megabyte);
    }

    [Fact]
    public void Text_just_within_the_limit_still_reads()
    {
        // The limit only stops bombs: a document of tens of megabytes is read whole.
        string path = _folder.File("raw_2_3");
        // A repeated character packs into a tiny file, so the inflated size has to be what the
        // limit is measured against, not the ratio between the two. The text is 40 MB long, well
        // under the 256 MB limit.
        string text = new('x', 40 * 1024 * 1024);
        Util.WriteCompressFile(path, text);
        Assert.Equal(text.Length, Util.ReadCompressFile(path).Length);

        string archive = _folder.File("articles_3");
        ZipUtil.WriteZipFile(archive, Constant.Password, Constant.Raw, text);
        // Comparing lengths keeps a failure message short where comparing the texts would handle
        // 40 million characters.
        Assert.Equal(text.Length, ZipUtil.ReadZipEntry(archive, Constant.Password, Constant.Raw).Length);
    }
}
