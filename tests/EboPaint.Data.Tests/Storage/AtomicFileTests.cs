/*
 * Checks that AtomicFile leaves either the old or the new content whole under a path, with no
 * temporary file beside it. The tests cover plain replacement, a writer that fails or closes its
 * stream, parallel writers, and the removal of leftovers from interrupted writes. TemporaryPathFor
 * tells them where such a leftover would lie.
 */
using System.Text;

namespace EboPaint.Data.Tests;

public class AtomicFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Writes_replace_the_content_and_leave_no_temporary_file()
    {
        string path = _folder.File("pref");
        AtomicFile.WriteAllText(path, new string('a', 10_000));
        // The second text is far shorter than the first, so any remainder of the old content would
        // show. The two bytes expected below are "é" in UTF-8 without a byte order mark.
        AtomicFile.WriteAllText(path, "é");
        Assert.Equal([0xC3, 0xA9], File.ReadAllBytes(path));
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal(["pref"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Writer_failing_midway_keeps_the_old_file_and_passes_its_failure_on()
    {
        string path = _folder.File("played_arts");
        AtomicFile.WriteAllText(path, "old");

        // The callback writes before it throws, so partial content exists when the failure comes.
        // Assert.Throws wants the exact type, so a wrapped exception would not pass.
        var failure = Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write(Encoding.ASCII.GetBytes("half of the new"));
            throw new InvalidOperationException("disk full");
        }));

        Assert.Equal("disk full", failure.Message);
        Assert.Equal("old", File.ReadAllText(path));
        Assert.False(File.Exists(AtomicFile.TemporaryPathFor(path)));
    }

    [Fact]
    public void Writer_may_dispose_the_stream_it_is_given()
    {
        string path = _folder.File("doc");
        // Disposing the StreamWriter flushes its text and closes the stream, so Write must cope
        // with a closed stream once the callback returns.
        AtomicFile.Write(path, stream =>
        {
            using var writer = new StreamWriter(stream);
            writer.Write("written through a writer that closes its stream");
        });
        Assert.Equal("written through a writer that closes its stream", File.ReadAllText(path));
    }

    [Fact]
    public void Owner_only_files_are_private()
    {
        if (OperatingSystem.IsWindows()) return;
        string path = _folder.File("secret");
        AtomicFile.WriteAllText(path, "x", ownerOnly: true);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void Concurrent_writes_of_one_path_all_succeed_and_leave_one_whole_content()
    {
        string path = _folder.File("onprogress_3");
        // Sixteen texts of one letter each: a mix of two writes or a cut one would equal none of
        // them. Which write comes last is left open.
        string[] contents = Enumerable.Range(0, 16).Select(i => new string((char)('a' + i), 20_000)).ToArray();

        Parallel.For(0, 64, i => AtomicFile.WriteAllText(path, contents[i % contents.Length]));

        Assert.Contains(File.ReadAllText(path), contents);
        Assert.False(File.Exists(AtomicFile.TemporaryPathFor(path)));
    }

    [Fact]
    public void Clean_up_removes_only_leftover_temporary_files()
    {
        string kept = _folder.File("finished");
        File.WriteAllText(kept, "list");
        File.WriteAllText(AtomicFile.TemporaryPathFor(kept), "half");
        // The target of this leftover does not exist; clean-up goes by the temporary name alone.
        File.WriteAllText(AtomicFile.TemporaryPathFor(_folder.File("raw_2_9")), "half");
        File.WriteAllText(_folder.File("notes.tmp"), "not ours");
        File.WriteAllText(_folder.File(".hidden"), "not ours");

        Assert.Equal(2, AtomicFile.CleanUpTemporaryFiles(_folder.Path));

        Assert.Equal([".hidden", "finished", "notes.tmp"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // A missing folder counts as nothing to remove and does not throw.
        Assert.Equal(0, AtomicFile.CleanUpTemporaryFiles(_folder.File("no-such-folder")));
    }
}
