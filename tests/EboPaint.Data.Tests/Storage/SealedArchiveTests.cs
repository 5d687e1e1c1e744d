/*
 * Covers ZipUtil's password-protected archives from the caller's side: round trips, text encoding,
 * wrong passwords, damaged or missing files, and replacement of an existing file. Most tests write
 * through ZipUtil into a temporary folder, disturb the file, the password or the folder, and then
 * check both the reported DataFileFailure and what is left on disk. The synchronous, asynchronous
 * and Try variants must agree. Background writes are queued without a task to await, so those
 * tests rely on later reads seeing them and on AtomicFile's failure event.
 */
using System.Text;
using EboPaint.Foundation.Files;
using EboPaint.Foundation.Testing;
using ICSharpCode.SharpZipLib.Zip;

namespace EboPaint.Data.Tests;

public class SealedArchiveTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Progress_document_round_trips_under_the_local_password()
    {
        string path = _folder.File(GameData.GetOnProgress(5));
        // The list runs from 9,999 down to 0, so a reader that sorted or dropped entries would
        // fail the comparison.
        var progress = new IntDataList { dataList = Enumerable.Range(0, 10_000).Reverse().ToList() };
        ZipUtil.WriteZipFile(path, Constant.LocalPassword, Constant.Raw, Json.ToJson(progress));

        Assert.Equal(progress.dataList, ZipUtil.ReadDocument<IntDataList>(path, Constant.LocalPassword).dataList);
    }

    [Fact]
    public void Title_with_e_acute_survives_writing_and_ascii_reading()
    {
        string path = _folder.File("played_arts");
        var list = new GameDataList { dataList = { new GameData { itemID = 1, title = "Café crème" } } };
        ZipUtil.WriteZipFile(path, Constant.LocalPassword, Constant.Raw, Json.ToJson(list));

        // The reader decodes as ASCII, which cannot hold "é". The title survives only because
        // Json.ToJson escapes such letters, and this check on the raw bytes proves it.
        Assert.All(ZipUtil.ReadZipEntry(path, Constant.LocalPassword, Constant.Raw), b => Assert.True(b < 0x80));
        Assert.Equal("Café crème", ZipUtil.ReadDocument<GameDataList>(path, Constant.LocalPassword).dataList[0].title);
    }

    [Fact]
    public void Raw_UTF8_from_elsewhere_reads_with_a_question_mark_per_byte()
    {
        string path = _folder.File("articles_3");
        // This hand-written JSON bypasses that escaping, so "é" is stored as the two bytes C3 A9.
        // ASCII decoding turns each into a question mark, hence "??".
        ZipUtil.WriteZipFile(path, Constant.Password, Constant.Raw, "{\"dataList\":[{\"title\":\"é\"}]}");
        Assert.Equal("??", ZipUtil.ReadDocument<GameDataList>(path, Constant.Password).dataList[0].title);
    }

    [Fact]
    public void Entry_time_is_the_local_time_of_writing()
    {
        string path = _folder.File("stamp");
        // Zip's classic time field counts in steps of two seconds, so a write at 12:00:05 may read
        // back as 12:00:04. The margins on both sides absorb that, while a stamp in UTC would fail
        // wherever the local offset is not zero.
        DateTime before = DateTime.Now.AddSeconds(-2);
        ZipUtil.WriteZipFile(path, Constant.Password, Constant.Raw, "{}");
        using var zip = new ICSharpCode.SharpZipLib.Zip.ZipFile(path);
        DateTime stamped = zip[0].DateTime;
        Assert.InRange(stamped, before, DateTime.Now.AddSeconds(2));
    }

    [Fact]
    public void Local_archive_does_not_open_with_the_content_password()
    {
        string path = _folder.File("finished");
        ZipUtil.WriteZipFile(path, Constant.LocalPassword, Constant.Raw, "{\"dataList\":[1]}");
        var failure = Assert.Throws<SealedArchiveException>(() => ZipUtil.ReadZipEntry(path, Constant.Password, Constant.Raw));
        // Damaged: the rare wrong password that passes the check byte and fails on the CRC.
        Assert.Contains(failure.Failure, new[] { DataFileFailure.WrongPassword, DataFileFailure.Damaged });
        // ToString includes the message and inner exceptions, so neither the password tried nor
        // the right one may appear in anything built from the failure.
        Assert.DoesNotContain(Constant.Password, failure.ToString());
        Assert.DoesNotContain(Constant.LocalPassword, failure.ToString());
    }

    [Theory]
    [InlineData(CompressionMethod.Deflated)]
    // A stored entry decrypted with a wrong key is garbage of the right size: only the CRC tells.
    [InlineData(CompressionMethod.Stored)]
    public void Every_wrong_password_fails_even_those_that_pass_the_check_byte(CompressionMethod method)
    {
        // One wrong password in about 256 passes the encryption header's check; the CRC must still catch it.
        string path = _folder.File("onprogress_9");
        string text = Json.ToJson(new IntDataList { dataList = Enumerable.Range(0, 300).ToList() });
        if (method == CompressionMethod.Deflated) ZipUtil.WriteZipFile(path, Constant.LocalPassword, Constant.Raw, text);
        else WriteStored(path, Constant.LocalPassword, text);
        // Proves first that the archive opens with the right password, so that the failures below
        // can only come from the wrong ones.
        Assert.Equal(text, Encoding.ASCII.GetString(ZipUtil.ReadZipEntry(path, Constant.LocalPassword, Constant.Raw)));
        byte[] archive = File.ReadAllBytes(path);
        int slipped = 0;
        for (int i = 0; i < 3000; i++)
        {
            // The padding to 17 digits gives 3,000 different passwords of one length, 32
            // characters.
            string wrong = "wrong-password-" + i.ToString("D17");
            var failure = Assert.Throws<SealedArchiveException>(() => ZipUtil.ReadZipEntry(path, wrong, Constant.Raw));
            if (failure.Failure == DataFileFailure.Damaged) slipped++;
        }
        // Failed reads must leave the archive untouched.
        Assert.Equal(archive, File.ReadAllBytes(path));
        // About 3,000 / 256, or 12, passwords should get past the check byte. At least one is
        // needed to show that the CRC catches them, and more than 60 would mean that the check
        // byte hardly rejects anything.
        Assert.InRange(slipped, 1, 60);
    }

    /// <summary>
    /// Builds with the library directly what the Deflated case gets from WriteZipFile, but
    /// uncompressed. The entry keeps traditional encryption (AESKeySize 0), so both cases meet the
    /// same check byte.
    /// </summary>
    private static void WriteStored(string path, string password, string text)
    {
        byte[] data = Encoding.ASCII.GetBytes(text);
        using var zip = new ZipOutputStream(File.Create(path)) { Password = password, UseZip64 = UseZip64.Off };
        var crc = new ICSharpCode.SharpZipLib.Checksum.Crc32();
        crc.Update(data);
        // Size and CRC are worked out beforehand because the entry's header goes out ahead of its
        // data. The central directory follows when the stream is disposed at the end of the
        // method.
        zip.PutNextEntry(new ZipEntry(Constant.Raw) { CompressionMethod = CompressionMethod.Stored, AESKeySize = 0, Size = data.Length, Crc = crc.Value });
        zip.Write(data);
        zip.CloseEntry();
    }

    /// <summary>
    /// The first three cases keep the zip signature at the start and so count as Damaged. Cutting
    /// 10 bytes leaves only part of the 22-byte end record, and offset 60 lies past the 30 fixed
    /// header bytes and the three-letter name. The other three never begin like a zip, which gives
    /// NotAnArchive.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, DataFileFailure> BrokenFiles => new()
    {
        { "cut in half", a => a[..(a.Length / 2)], DataFileFailure.Damaged },
        { "central directory cut off", a => a[..^10], DataFileFailure.Damaged },
        { "data flipped", a => Flip(a, 60), DataFileFailure.Damaged },
        { "a PNG file", _ => [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13], DataFileFailure.NotAnArchive },
        { "plain JSON text", _ => Encoding.ASCII.GetBytes("{\"dataList\":[1,2,3]}"), DataFileFailure.NotAnArchive },
        { "empty file", _ => [], DataFileFailure.NotAnArchive },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public async Task Broken_files_fail_the_read_with_the_reason(string what, Func<byte[], byte[]> damage, DataFileFailure expected)
    {
        string good = _folder.File("good");
        ZipUtil.WriteZipFile(good, Constant.Password, Constant.Raw, Json.ToJson(new IntDataList { dataList = Enumerable.Range(0, 500).ToList() }));
        string path = _folder.File("broken");
        File.WriteAllBytes(path, damage(File.ReadAllBytes(good)));

        var failure = Assert.Throws<SealedArchiveException>(() => ZipUtil.ReadZipEntry(path, Constant.Password, Constant.Raw));
        Assert.True(expected == failure.Failure, $"{what}: {failure.Failure}");
        // The Try variant must not throw: it returns null and hands out the same reason that the
        // exceptions carry.
        Assert.Null(ZipUtil.TryReadDocument<IntDataList>(path, Constant.Password, out var reason));
        Assert.Equal(expected, reason);
        var asyncFailure = await Assert.ThrowsAsync<SealedArchiveException>(() => ZipUtil.AsyncReadZipEntry(path, Constant.Password, Constant.Raw));
        Assert.Equal(expected, asyncFailure.Failure);
    }

    [Fact]
    public async Task Missing_file_fails_both_reads()
    {
        string path = _folder.File("nothing");
        Assert.Equal(DataFileFailure.Missing, Assert.Throws<SealedArchiveException>(() => ZipUtil.ReadZipEntry(path, Constant.Password, Constant.Raw)).Failure);
        var failure = await Assert.ThrowsAsync<SealedArchiveException>(() => ZipUtil.AsyncReadZipEntry(path, Constant.Password, Constant.Raw));
        Assert.Equal(DataFileFailure.Missing, failure.Failure);
    }

    [Fact]
    public async Task Async_read_gives_the_same_bytes()
    {
        string path = _folder.File("categories");
        string text = Json.ToJson(new CategoryList { dataList = { new Category { title = "Animals", categoryID = 7 } } });
        ZipUtil.WriteZipFile(path, Constant.Password, Constant.Raw, text);
        Assert.Equal(Encoding.ASCII.GetBytes(text), await ZipUtil.AsyncReadZipEntry(path, Constant.Password, Constant.Raw));
        // AsyncDecompressFile is given neither password nor entry name, yet must return the same
        // bytes, so it supplies the content password and the Raw entry itself.
        Assert.Equal(Encoding.ASCII.GetBytes(text), await Util.AsyncDecompressFile(path));
    }

    [Fact]
    public async Task AsyncDecompressFile_on_a_missing_path_gives_an_empty_array()
    {
        // Unlike AsyncReadZipEntry, which throws for a missing file, this call reports it as no
        // bytes, so callers have to check the length.
        Assert.Empty(await Util.AsyncDecompressFile(_folder.File("articles_404")));
    }

    [Fact]
    public async Task Background_writes_land_in_call_order_and_later_reads_see_the_last()
    {
        string path = _folder.File("played_arts_2");
        // None of the 20 writes can be awaited here. The read that follows must wait for those
        // pending on this path and find 20, not an earlier number.
        for (int i = 1; i <= 20; i++)
            ZipUtil.AsyncWriteZipFile(path, Constant.LocalPassword, Constant.Raw, Json.ToJson(new IntDataList { dataList = { i } }));

        Assert.Equal([20], ZipUtil.ReadDocument<IntDataList>(path, Constant.LocalPassword).dataList);
        byte[] asyncRead = await ZipUtil.AsyncReadZipEntry(path, Constant.LocalPassword, Constant.Raw);
        Assert.Equal("{\"dataList\":[20]}", Encoding.ASCII.GetString(asyncRead));
    }

    [Fact]
    public async Task Failed_background_write_is_reported_and_keeps_the_old_file()
    {
        string folder = _folder.File("gone");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "onprogress_1");
        ZipUtil.WriteZipFile(path, Constant.LocalPassword, Constant.Raw, "{\"dataList\":[1]}");

        var reported = new TaskCompletionSource<(string, Exception)>();
        // The event is static and may also carry failures from tests running in parallel, so only
        // this test's full path counts. TrySetResult tolerates a second report where SetResult
        // would throw.
        void OnFailure(string target, Exception ex)
        {
            if (target == Path.GetFullPath(path)) reported.TrySetResult((target, ex));
        }
        // Subscribing has to come before the write is queued, or a quick failure could go unseen
        // and the wait would time out.
        AtomicFile.BackgroundWriteFailed += OnFailure;
        try
        {
            using var refused = RefusedWrites.In(folder);
            ZipUtil.AsyncWriteZipFile(path, Constant.LocalPassword, Constant.Raw, "{\"dataList\":[2]}");
            // The wait stays inside the scope of "refused": if writes were allowed again earlier,
            // the queued one might succeed and nothing would be reported.
            await reported.Task.WaitAsync(TimeSpan.FromSeconds(10));
        }
        finally
        {
            // A static event would keep this handler, and all it captures, alive after the test.
            AtomicFile.BackgroundWriteFailed -= OnFailure;
        }
        Assert.Equal([1], ZipUtil.ReadDocument<IntDataList>(path, Constant.LocalPassword).dataList);
    }

    [Fact]
    public void Write_replaces_a_read_only_old_file()
    {
        string path = _folder.File("raw_3");
        ZipUtil.WriteZipFile(path, Constant.Password, Constant.Raw, "{\"width\":1}");
        // The attribute belongs to the old file. The write succeeds because the new content goes
        // to a temporary file that is renamed into place, so the old one is never opened for
        // writing.
        File.SetAttributes(path, FileAttributes.ReadOnly);
        ZipUtil.WriteZipFile(path, Constant.Password, Constant.Raw, "{\"width\":2}");
        Assert.Equal(2, ZipUtil.ReadDocument<ColorNumberDataList>(path, Constant.Password).width);
    }

    [Fact]
    public void Write_that_cannot_create_the_file_fails_and_leaves_the_old_one()
    {
        string path = _folder.File("onprogress_4");
        ZipUtil.WriteZipFile(path, Constant.LocalPassword, Constant.Raw, "{\"dataList\":[4]}");
        using (RefusedWrites.In(_folder.Path))
        {
            var failure = Assert.Throws<SealedArchiveException>(() => ZipUtil.WriteZipFile(path, Constant.LocalPassword, Constant.Raw, "{\"dataList\":[5]}"));
            Assert.Equal(DataFileFailure.IoError, failure.Failure);
        }
        Assert.Equal([4], ZipUtil.ReadDocument<IntDataList>(path, Constant.LocalPassword).dataList);
        // The writer does not create missing parent folders; it fails with the same exception
        // type.
        Assert.Throws<SealedArchiveException>(() => ZipUtil.WriteZipFile(_folder.File("no/such/folder/x"), Constant.Password, Constant.Raw, "{}"));
    }

    /// <summary>
    /// Each writer stores the same document, so a difference in the results can only come from the
    /// route taken.
    /// </summary>
    public static TheoryData<string, Action<string, string>> Writers => new()
    {
        { "WriteZipFile", (path, password) => ZipUtil.WriteZipFile(path, password, Constant.Raw, "{\"dataList\":[2]}") },
        { "SyncWriteZipFile", (path, password) => ZipUtil.SyncWriteZipFile(path, password, Constant.Raw, "{\"dataList\":[2]}") },
        { "AsyncWriteZipFile", (path, password) => ZipUtil.AsyncWriteZipFile(path, password, Constant.Raw, "{\"dataList\":[2]}") },
    };

    [Theory]
    [MemberData(nameof(Writers))]
    public void Every_writer_seals_the_new_document_and_refuses_an_empty_password(string name, Action<string, string> write)
    {
        string path = _folder.File("onprogress_" + name);
        ZipUtil.WriteZipFile(path, Constant.LocalPassword, Constant.Raw, "{\"dataList\":[1]}");

        // An empty password would make the zip library store the document unencrypted.
        Assert.Throws<ArgumentException>(() => write(path, ""));
        Assert.Equal([1], ZipUtil.ReadDocument<IntDataList>(path, Constant.LocalPassword).dataList);

        write(path, Constant.LocalPassword);
        Assert.Equal([2], ZipUtil.ReadDocument<IntDataList>(path, Constant.LocalPassword).dataList);
        // Failure under the content password shows that the writer really sealed the file with the
        // password it was given.
        Assert.Throws<SealedArchiveException>(() => ZipUtil.ReadZipEntry(path, Constant.Password, Constant.Raw));
    }

    [Fact]
    public void Write_replaces_an_old_file_that_another_reader_holds_open()
    {
        string path = _folder.File("played_arts");
        ZipUtil.WriteZipFile(path, Constant.LocalPassword, Constant.Raw, "{\"dataList\":[1]}");
        byte[] old = File.ReadAllBytes(path);

        // FileShare.None asks for exclusive use, so a writer that opened the old file to overwrite
        // it would be refused. Renaming a new file over the name leaves the holder attached to the
        // old content.
        using (var holder = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None))
        {
            ZipUtil.WriteZipFile(path, Constant.LocalPassword, Constant.Raw, "{\"dataList\":[2]}");
            // The reader that held the old file still sees it whole.
            Assert.Equal(old, Util.CopyStream(holder));
        }
        Assert.Equal([2], ZipUtil.ReadDocument<IntDataList>(path, Constant.LocalPassword).dataList);
    }

    private static byte[] Flip(byte[] bytes, int index)
    {
        byte[] copy = (byte[])bytes.Clone();
        // A changed byte with the length kept means that only the content checks can notice the
        // damage, not the archive's sizes and offsets.
        copy[index] ^= 0x5A;
        return copy;
    }
}
