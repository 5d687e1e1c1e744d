/*
 * Checks that AtomicFile either replaces a file as a whole or leaves the old one in place, for
 * direct, concurrent and background writes. A write goes to a uniquely named temporary file beside
 * the target, which is then renamed over it. Every test has a temporary folder of its own, removed
 * in Dispose, so listing that folder shows what a write left behind. The background tests hold a
 * writer midway with events, which fixes the order of steps without sleeping.
 */
using System.Text;
using EboPaint.Foundation.Files;
using EboPaint.Foundation.Testing;

namespace EboPaint.Foundation.Tests.Files;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ebo-atomic-").FullName;

    public void Dispose()
    {
        // An IOException while deleting, such as a file still in use, must not fail a test that
        // has already passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string PathOf(string name) => Path.Combine(_folder, name);

    /// <summary>
    /// Lists files but not subfolders, with dot names included, in ordinal order so that the result
    /// can be compared with a fixed array.
    /// </summary>
    private string[] FileNames() => Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void Writes_replace_the_content_and_leave_no_temporary_file()
    {
        string path = PathOf("pref");
        AtomicFile.WriteAllText(path, new string('a', 100_000));
        // Far shorter than the first write, so any tail left from the old content would show in
        // the bytes below. Those are "é" in UTF-8 with no byte order mark.
        AtomicFile.WriteAllText(path, "é");
        Assert.Equal([0xC3, 0xA9], File.ReadAllBytes(path));
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal(["pref"], FileNames());
    }

    [Fact]
    public void Writer_failing_midway_keeps_the_old_file_and_passes_its_failure_on()
    {
        string path = PathOf("played_arts");
        AtomicFile.WriteAllText(path, "old");

        var failure = Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(path, stream =>
        {
            // Some bytes are written before the failure, so a version that wrote straight into the
            // target would have damaged "old" by now.
            stream.Write(Encoding.ASCII.GetBytes("half of the new"));
            throw new InvalidOperationException("disk full");
        }));

        Assert.Equal("disk full", failure.Message);
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(["played_arts"], FileNames());
    }

    [Fact]
    public void A_failed_rename_leaves_the_target_as_it_was_and_removes_the_temporary_file()
    {
        string path = PathOf("taken");
        // A folder at the target path lets the temporary file be written but makes the rename onto
        // it fail.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "new"));

        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside.txt")));
        // The folder "taken" is not listed here, so only a leftover temporary file could make this
        // fail.
        Assert.Empty(FileNames());
    }

    [Fact]
    public void Refused_writes_fail_as_in_a_read_only_folder_and_keep_the_old_file()
    {
        string path = PathOf("settings.json");
        AtomicFile.WriteAllText(path, "old");

        using (RefusedWrites.In(_folder))
        {
            Assert.Throws<UnauthorizedAccessException>(() => AtomicFile.WriteAllText(path, "new"));
            // The refusal covers the given folder alone: a write into its subfolder still goes
            // through.
            AtomicFile.WriteAllText(Path.Combine(Directory.CreateDirectory(PathOf("sub")).FullName, "other"), "elsewhere");
        }

        Assert.Equal("old", File.ReadAllText(path));
        // The refusal ends with the using block, so the same write now succeeds.
        AtomicFile.WriteAllText(path, "new");
        Assert.Equal("new", File.ReadAllText(path));
    }

    [Fact]
    public void Writer_may_dispose_the_stream_it_is_given()
    {
        string path = PathOf("doc");
        AtomicFile.Write(path, stream =>
        {
            // Disposing the writer closes the stream before the callback returns, so AtomicFile
            // must be able to finish the write with a stream that is already closed.
            using var writer = new StreamWriter(stream);
            writer.Write("written through a writer that closes its stream");
        });
        Assert.Equal("written through a writer that closes its stream", File.ReadAllText(path));
    }

    [Fact]
    public void Owner_only_files_are_private()
    {
        // Unix file modes do not exist on Windows, where reading one throws, so the test ends
        // there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        string path = PathOf("secret");
        AtomicFile.WriteAllText(path, "x", ownerOnly: true);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void Concurrent_writes_of_one_path_all_succeed_and_leave_one_whole_content()
    {
        string path = PathOf("onprogress_3");
        // Each content repeats a single letter, so a mix of two writers would match none of the
        // sixteen.
        string[] contents = Enumerable.Range(0, 16).Select(i => new string((char)('a' + i), 20_000)).ToArray();

        Parallel.For(0, 64, i => AtomicFile.WriteAllText(path, contents[i % contents.Length]));

        // Which writer comes last is not fixed, so any one whole content is accepted.
        Assert.Contains(File.ReadAllText(path), contents);
        Assert.Equal(["onprogress_3"], FileNames());
    }

    [Fact]
    public void Each_write_has_a_temporary_file_of_its_own_beside_the_target()
    {
        string path = PathOf("finished");
        // What another process is still writing, under the fixed name of earlier versions or a unique one.
        File.WriteAllText(PathOf(".finished.tmp"), "theirs");
        File.WriteAllText(PathOf(".finished.00000000000000000000000000000000.tmp"), "theirs too");
        var seen = new List<string>();

        // The callback runs while the temporary file exists, so listing the folder from inside it
        // captures the name in use.
        AtomicFile.Write(path, _ => seen.AddRange(FileNames()));
        AtomicFile.Write(path, _ => seen.AddRange(FileNames()));

        string[] own = seen.Where(n => n.StartsWith(".finished.", StringComparison.Ordinal) && n.EndsWith(".tmp", StringComparison.Ordinal))
            .Except([".finished.tmp", ".finished.00000000000000000000000000000000.tmp"]).ToArray();
        // With the two planted names taken out, two distinct names remain, one for each write.
        Assert.Equal(2, own.Distinct().Count());
        Assert.Equal("theirs", File.ReadAllText(PathOf(".finished.tmp")));
        Assert.Equal("theirs too", File.ReadAllText(PathOf(".finished.00000000000000000000000000000000.tmp")));
    }

    [Fact]
    public void Clean_up_removes_only_leftover_temporary_files()
    {
        File.WriteAllText(PathOf("finished"), "list");
        File.WriteAllText(PathOf(".finished.tmp"), "half, from an earlier version");
        File.WriteAllText(PathOf(".finished.6f1c2d9e0a3b4c5d8e7f601a2b3c4d5e.tmp"), "half");
        File.WriteAllText(PathOf(".raw_2_9.0123456789abcdef0123456789abcdef.tmp"), "half");
        File.WriteAllText(PathOf("notes.tmp"), "not ours");
        File.WriteAllText(PathOf(".hidden"), "not ours");

        // The three removed have a leading dot and end in ".tmp", with or without the 32 hex
        // digits between. "notes.tmp" lacks the dot and ".hidden" the ending, so both stay.
        Assert.Equal(3, AtomicFile.CleanUpTemporaryFiles(_folder));

        Assert.Equal([".hidden", "finished", "notes.tmp"], FileNames());
        // A missing folder counts as nothing to clean and does not throw.
        Assert.Equal(0, AtomicFile.CleanUpTemporaryFiles(PathOf("no-such-folder")));
    }

    [Fact]
    public async Task Clean_up_leaves_the_temporary_file_of_a_write_in_progress()
    {
        string path = PathOf("categories");
        // The first event tells the test that the writer has begun, and the second keeps the
        // writer from finishing until the clean-up has run.
        using var writing = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        Task write = AtomicFile.WriteInBackground(path, stream =>
        {
            stream.Write("whole"u8);
            writing.Set();
            release.Wait();
        });
        // The time limit turns a writer that never starts into a failure instead of a hang.
        Assert.True(writing.Wait(TimeSpan.FromSeconds(10)));

        Assert.Equal(0, AtomicFile.CleanUpTemporaryFiles(_folder));
        release.Set();
        await write;

        Assert.Equal("whole", File.ReadAllText(path));
    }

    [Fact]
    public async Task Background_writes_of_one_path_land_in_call_order_and_reads_wait_for_them()
    {
        string path = PathOf("onprogress_9");
        using var release = new ManualResetEventSlim();
        Task first = AtomicFile.WriteInBackground(path, stream =>
        {
            // Holds the first write back, so the second would reach the file early if it did not
            // wait its turn. The missing file checked below shows that neither has landed.
            release.Wait();
            stream.Write("first"u8);
        });
        Task second = AtomicFile.WriteInBackground(path, stream => stream.Write("second"u8));
        Assert.False(File.Exists(path));

        release.Set();
        // Blocks until both queued writes are done, which is why the tasks can be checked right
        // after it without awaiting them.
        AtomicFile.WaitForPendingWrites(path);

        Assert.True(first.IsCompleted && second.IsCompleted);
        Assert.Equal("second", File.ReadAllText(path));
        AtomicFile.WriteAllText(path, "third");
        await AtomicFile.WhenPendingWritesDone(path);
        Assert.Equal("third", File.ReadAllText(path));
    }

    [Fact]
    public async Task A_failed_background_write_is_raised_and_keeps_the_old_file()
    {
        string path = PathOf("articles_4");
        AtomicFile.WriteAllText(path, "old");
        var reported = new TaskCompletionSource<Exception>();
        void OnFailure(string target, Exception e)
        {
            // The event is static and may also report failures of other paths, for example from
            // tests running at the same time, so only this target counts.
            if (target == path) reported.TrySetResult(e);
        }

        // Subscribed before the write starts, since a quick failure could otherwise be raised with
        // nobody listening.
        AtomicFile.BackgroundWriteFailed += OnFailure;
        try
        {
            Task write = AtomicFile.WriteInBackground(path, _ => throw new IOException("no space left"));
            Assert.Equal("no space left", (await reported.Task.WaitAsync(TimeSpan.FromSeconds(10))).Message);
            // The same failure also comes out of the returned task, so a caller that awaits it
            // needs no event.
            await Assert.ThrowsAsync<IOException>(() => write);
        }
        finally
        {
            // A static event would keep the handler, and what it captures, alive after the test.
            AtomicFile.BackgroundWriteFailed -= OnFailure;
        }
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(["articles_4"], FileNames());
    }
}
