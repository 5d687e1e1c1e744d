/*
 * Checks that a file write either replaces its target completely or leaves it alone, with no
 * temporary file left either way; each test works in its own temporary folder, which Dispose
 * deletes.
 */
using EboPaint.Engine.Storage;

namespace EboPaint.Engine.Tests.Storage;

public sealed class AtomicWriteTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("ebo-atomic-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_write_replaces_the_old_content_whole()
    {
        var path = Path.Combine(folder, "list.json");
        // Far longer than the second text, so overwriting in place without truncating would leave
        // a visible tail.
        AtomicWrite.WriteAllText(path, new string('a', 100_000));
        AtomicWrite.WriteAllText(path, "short");
        Assert.Equal("short", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(folder));
    }

    [Fact]
    public void A_failed_replace_leaves_the_target_as_it_was_and_removes_the_temporary_file()
    {
        var path = Path.Combine(folder, "taken");
        // A non-empty folder at the target path can't be replaced by a file, which forces the
        // failure at the replace step.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");

        Assert.ThrowsAny<IOException>(() => AtomicWrite.WriteAllText(path, "new"));

        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside.txt")));
        Assert.Empty(Directory.GetFiles(folder));
    }
}
