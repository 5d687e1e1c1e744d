/*
 * Checks how SettingsFile<T> loads and saves a JSON settings file, including a missing, a
 * hand-edited and a truncated one. xUnit makes a new instance of the class per test, so each test
 * works in its own temporary folder, which Dispose deletes with whatever was written there.
 * Calling Load again on the same path plays the part of the next program start.
 */
using EboPaint.Engine.Storage;

namespace EboPaint.Engine.Tests.Storage;

public sealed class SettingsFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("ebo-settings-").FullName;

    private string FilePath => Path.Combine(folder, "settings.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public sealed class Sample
    {
        /// <summary>
        /// These are public fields, not properties, so the tests pass only while the loader and
        /// writer include fields.
        /// </summary>
        public string Endpoint = "https://content.example";
        public int Retries = 3;
    }

    [Fact]
    public void The_first_start_writes_the_defaults_out()
    {
        var settings = SettingsFile<Sample>.Load(FilePath);
        Assert.Equal(3, settings.Value.Retries);
        Assert.Contains("\"Retries\": 3", File.ReadAllText(FilePath));
    }

    [Fact]
    public void Missing_keys_keep_their_defaults_and_unknown_keys_comments_and_trailing_commas_are_accepted()
    {
        // No Endpoint is given, so the value from Sample's initializer must survive the load.
        File.WriteAllText(FilePath, "{\n  // edited by the operator\n  \"Retries\": 9,\n  \"Legacy\": true,\n}");
        var settings = SettingsFile<Sample>.Load(FilePath);
        Assert.Equal(9, settings.Value.Retries);
        Assert.Equal("https://content.example", settings.Value.Endpoint);
    }

    [Fact]
    public void A_broken_file_is_kept_aside_and_replaced_by_the_defaults()
    {
        File.WriteAllText(FilePath, "{ \"Retries\": ");
        var settings = SettingsFile<Sample>.Load(FilePath);
        Assert.Equal(3, settings.Value.Retries);
        // The text set aside must equal the broken input exactly, so nothing the operator typed is
        // lost.
        Assert.Equal("{ \"Retries\": ", File.ReadAllText(FilePath + PreferenceStore.BadSuffix));
        Assert.Equal(3, SettingsFile<Sample>.Load(FilePath).Value.Retries);
    }

    [Fact]
    public void Saved_changes_are_read_by_the_next_start()
    {
        var settings = SettingsFile<Sample>.Load(FilePath);
        Assert.True(settings.Save(new Sample { Retries = 5 }));
        Assert.Equal(5, SettingsFile<Sample>.Load(FilePath).Value.Retries);
    }
}
