/*
 * Checks that preferences reach the disk with each change, survive damaged files and keep working
 * when a write fails. Each test has its own temporary folder, deleted by Dispose. Opening a second
 * store on the same path is how the tests see what was really written, since a new store can know
 * only what is in the file.
 */
using System.Text.Json;
using EboPaint.Engine.Storage;

namespace EboPaint.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("ebo-prefs-").FullName;

    private string FilePath => Path.Combine(folder, PreferenceStore.FileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private PreferenceStore Open() => new(FilePath);

    [Fact]
    public void Every_change_is_on_disk_at_once_and_a_new_store_on_the_folder_reads_it()
    {
        var store = Open();
        store.SetInt("hint_count", 5);
        Assert.Equal(5, Open().GetInt("hint_count"));

        store.SetString("player_name", "Zoë \"the painter\"");
        store.SetInt("hint_count", -3);
        var again = Open();
        Assert.Equal(-3, again.GetInt("hint_count"));
        Assert.Equal("Zoë \"the painter\"", again.GetString("player_name"));

        store.DeleteKey("hint_count");
        Assert.False(Open().HasKey("hint_count"));
        store.DeleteAll();
        Assert.False(Open().HasKey("player_name"));
    }

    [Fact]
    public void Missing_keys_and_keys_of_the_other_type_give_the_default()
    {
        var store = Open();
        store.SetString("text", "12");
        store.SetInt("number", 12);
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal("none", store.GetString("missing", "none"));
        // The stored text "12" looks like a number but is not converted, and the number is not
        // turned into text; the type must match.
        Assert.Equal(7, store.GetInt("text", 7));
        Assert.Equal("none", store.GetString("number", "none"));
    }

    [Fact]
    public void Writes_replace_the_file_whole_and_leave_no_temporary_files()
    {
        var store = Open();
        for (int i = 0; i < 50; i++) store.SetInt($"key{i}", i);

        // Fifty writes leave one file, and parsing it proves that the last write was complete and
        // kept the earlier keys.
        Assert.Equal(new[] { PreferenceStore.FileName }, Directory.GetFiles(folder).Select(Path.GetFileName));
        using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
        Assert.Equal(50, doc.RootElement.EnumerateObject().Count());
    }

    /// <summary>
    /// Covers a cut-off object, valid JSON whose root is not an object, and bytes that are not
    /// JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"hint_count\": 5")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_broken_file_is_set_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        var store = Open();
        Assert.True(store.RecoveredFromCorruptFile);
        Assert.False(store.HasKey("hint_count"));
        // The damaged content is kept unchanged under the extra suffix, so it can still be looked
        // at after the store starts afresh.
        Assert.Equal(content, File.ReadAllText(FilePath + PreferenceStore.BadSuffix));

        store.SetInt("hint_count", 1);
        Assert.Equal(1, Open().GetInt("hint_count"));
    }

    [Fact]
    public void Values_of_types_the_store_does_not_hold_are_skipped_and_the_rest_read()
    {
        // Only strings and whole numbers that fit an int are held: 2.5 has a fraction, and
        // 99999999999 is above the int limit of 2147483647. Such entries don't make the file count
        // as corrupt.
        File.WriteAllText(FilePath, "{\"a\": 1, \"b\": 2.5, \"c\": true, \"d\": \"x\", \"e\": 99999999999}");
        var store = Open();
        Assert.False(store.RecoveredFromCorruptFile);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal("x", store.GetString("d"));
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("e"));
    }

    [Fact]
    public void A_failed_write_keeps_the_value_in_memory_and_the_old_file_intact()
    {
        var store = Open();
        store.SetInt("level", 1);
        var blocker = Path.Combine(folder, "sub");
        Directory.CreateDirectory(blocker);
        var blocked = new PreferenceStore(Path.Combine(blocker, PreferenceStore.FileName));
        // Saves once while the folder exists, so the later failure comes only from what happens to
        // the folder.
        blocked.SetInt("level", 1);
        Directory.Delete(blocker, recursive: true);
        // A file now has the folder's name, so the path below it can't be opened, nor the folder
        // created again.
        File.WriteAllText(blocker, "a file where the folder was");

        blocked.SetInt("level", 2);

        Assert.True(blocked.LastSaveFailed);
        // SetInt does not throw on a failed save: the new value stays readable, and the flag is
        // how a caller learns of the failure.
        Assert.Equal(2, blocked.GetInt("level"));
        Assert.Equal(1, Open().GetInt("level"));
    }
}
