/*
 * Tests how deployment settings are validated, applied to the process-wide Constant values and
 * loaded from a JSON file. Constant.Configure takes a whole settings object and throws without
 * applying anything when a field is invalid. DeploymentSettingsFile.Load is lenient instead: it
 * returns usable settings, puts defaults in place of what is missing or broken, and reports
 * problems as messages. What it returns can therefore be handed to Configure. Tests that call
 * Configure depend on the isolation scope begun with the instance, which must be in place before
 * the first change.
 */
using EboPaint.Foundation.Isolation;

namespace EboPaint.Data.Tests;

public class DeploymentSettingsTests : IDisposable
{
    /// <summary>
    /// Exactly 32 characters, the length a password must have; the rows of InvalidSettings vary it
    /// by length or by its last character.
    /// </summary>
    private const string Secret = "S3cr3t-Pa55word-0f-32-characters";

    // The deployment settings are process-wide: each test changes only its own (see IsolationScope).
    private readonly IsolationScope _isolation = IsolationScope.Begin();

    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        // Undone in the reverse order of creation: the scope began first and ends last.
        _folder.Dispose();
        _isolation.Dispose();
    }

    [Fact]
    public void Defaults_are_two_distinct_valid_passwords_and_the_embedded_servers_endpoints()
    {
        Assert.True(ArchivePasswords.IsValid(Constant.Password));
        Assert.True(ArchivePasswords.IsValid(Constant.LocalPassword));
        Assert.NotEqual(Constant.Password, Constant.LocalPassword);
        Assert.Equal((ArchivePasswords.DefaultContent, ArchivePasswords.DefaultLocal), (Constant.Password, Constant.LocalPassword));
        // Empty endpoints stand for the embedded server, which the defaults run; it gives the paths once it serves.
        Assert.Equal((string.Empty, string.Empty), (Constant.POST_VANTUS, Constant.POST_MPLAYER));
        Assert.True(new DeploymentSettings().embeddedServer);
        // Works on a settings object alone: the endpoints are read from the returned value, and
        // neither Constant nor a server is involved.
        var served = new DeploymentSettings().WithEndpoints("http://127.0.0.1:1/ebo/PostVantusv2.ashx", "http://127.0.0.1:1/mplayer/PostMPlayer.ashx");
        Assert.EndsWith("/ebo/PostVantusv2.ashx", served.contentEndpoint);
        Assert.EndsWith("/mplayer/PostMPlayer.ashx", served.multiplayerEndpoint);
        Assert.Empty(new DeploymentSettings().Validate());
    }

    [Fact]
    public void Configure_applies_every_setting()
    {
        // The '~' password covers the upper end of printable ASCII, which must be accepted. All
        // values differ from one another, so a setting copied to the wrong place would show.
        Constant.Configure(new DeploymentSettings
        {
            password = Secret,
            localPassword = new string('~', 32),
            contentEndpoint = "http://127.0.0.1:5080/ebo/PostVantusv2.ashx",
            multiplayerEndpoint = "https://mp.example.org/mplayer/PostMPlayer.ashx",
            storePage = "https://store.example.org/ebo",
            webSearch = "https://duckduckgo.com",
        });
        Assert.Equal(Secret, Constant.Password);
        Assert.Equal(new string('~', 32), Constant.LocalPassword);
        Assert.Equal("http://127.0.0.1:5080/ebo/PostVantusv2.ashx", Constant.POST_VANTUS);
        Assert.Equal("https://mp.example.org/mplayer/PostMPlayer.ashx", Constant.POST_MPLAYER);
        Assert.Equal("https://store.example.org/ebo", Constant.STORE_PAGE_URL);
        Assert.Equal("https://duckduckgo.com", Constant.WEB_SEARCH_URL);

        // Brings the defaults back within the same scope, without waiting for the test to end.
        Constant.ResetDeployment();
        Assert.Equal(ArchivePasswords.DefaultContent, Constant.Password);
    }

    /// <summary>
    /// Every row breaks one field, and its first column is the name that the message must contain.
    /// The passwords ending in "é" and in a tab are 32 characters long, so it is the character that
    /// is refused, not the length. The addresses fail for a scheme other than http or https, a
    /// relative path, an empty text and a missing scheme.
    /// </summary>
    public static TheoryData<string, DeploymentSettings> InvalidSettings => new()
    {
        { "password", new DeploymentSettings { password = "S3cr3t-Pa55word-0f-31-character" } },
        { "password", new DeploymentSettings { password = "S3cr3t-Pa55word-0f-32-characters!" } },
        { "localPassword", new DeploymentSettings { localPassword = "S3cr3t-Pa55word-0f-32-characteré" } },
        { "localPassword", new DeploymentSettings { localPassword = "S3cr3t-Pa55word-0f-32-character\t" } },
        { "localPassword", new DeploymentSettings { localPassword = "" } },
        { "contentEndpoint", new DeploymentSettings { contentEndpoint = "ftp://content.example.org/ebo/PostVantusv2.ashx" } },
        { "multiplayerEndpoint", new DeploymentSettings { multiplayerEndpoint = "/mplayer/PostMPlayer.ashx" } },
        { "storePage", new DeploymentSettings { storePage = "" } },
        { "webSearch", new DeploymentSettings { webSearch = "www.google.com" } },
    };

    [Theory]
    [MemberData(nameof(InvalidSettings))]
    public void Configure_rejects_a_broken_setting_and_changes_nothing(string field, DeploymentSettings settings)
    {
        var failure = Assert.Throws<ArgumentException>(() => Constant.Configure(settings));
        Assert.Contains(field, failure.Message);
        // The message names the field but must not show either password, including the valid one.
        Assert.DoesNotContain(settings.password, failure.Message);
        // Any string contains the empty string, so without this condition the row with an empty
        // localPassword would fail here.
        if (settings.localPassword.Length > 0) Assert.DoesNotContain(settings.localPassword, failure.Message);
        // Validation has to come before the first assignment; otherwise a setting ahead of the
        // broken one would already have changed.
        Assert.Equal(ArchivePasswords.DefaultContent, Constant.Password);
        Assert.Equal(ArchivePasswords.DefaultLocal, Constant.LocalPassword);
        Assert.Equal(DeploymentSettings.DefaultContentEndpoint, Constant.POST_VANTUS);
    }

    [Fact]
    public void Missing_file_is_created_with_the_defaults_for_its_owner_only()
    {
        string path = _folder.File(DeploymentSettingsFile.FileName);
        DeploymentSettings loaded = DeploymentSettingsFile.Load(path, out var messages);

        Assert.Empty(messages);
        // The new file spells out every default as JSON, so its owner can see which keys exist.
        Assert.Equal(Json.ToJson(new DeploymentSettings()), File.ReadAllText(path));
        Assert.Equal(ArchivePasswords.DefaultLocal, loaded.localPassword);
        // Unix file modes are not available on Windows, where GetUnixFileMode throws. Elsewhere
        // the owner alone may read and write the file, since it holds passwords.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void File_keys_override_absent_keys_keep_defaults_and_unknown_keys_are_ignored()
    {
        string path = _folder.File(DeploymentSettingsFile.FileName);
        // "theme" is not a setting and must not even cause a message; localPassword and storePage
        // are absent and keep their defaults.
        File.WriteAllText(path, "{\"contentEndpoint\":\"http://localhost:5080/ebo/PostVantusv2.ashx\",\"password\":\"" + Secret + "\",\"theme\":\"dark\"}");

        DeploymentSettings loaded = DeploymentSettingsFile.Load(path, out var messages);

        Assert.Empty(messages);
        Assert.Equal("http://localhost:5080/ebo/PostVantusv2.ashx", loaded.contentEndpoint);
        Assert.Equal(Secret, loaded.password);
        Assert.Equal(ArchivePasswords.DefaultLocal, loaded.localPassword);
        Assert.Equal(DeploymentSettings.DefaultStorePage, loaded.storePage);
    }

    [Fact]
    public void Broken_field_falls_back_to_its_default_with_a_message_that_hides_the_value()
    {
        string path = _folder.File(DeploymentSettingsFile.FileName);
        // A broken password must not spoil its neighbour: webSearch is still taken from the file,
        // and one message is reported for the one bad field.
        File.WriteAllText(path, "{\"password\":\"short-secret\",\"webSearch\":\"https://www.bing.com\"}");

        DeploymentSettings loaded = DeploymentSettingsFile.Load(path, out var messages);

        Assert.Equal(ArchivePasswords.DefaultContent, loaded.password);
        Assert.Equal("https://www.bing.com", loaded.webSearch);
        string message = Assert.Single(messages);
        Assert.Contains("password", message);
        Assert.DoesNotContain("short-secret", message);
        // Configure throws on invalid settings, so getting past this call proves that the repaired
        // object is valid as a whole.
        Constant.Configure(loaded);
    }

    /// <summary>
    /// The three texts are JSON cut short, no JSON at all, and valid JSON of the wrong shape, an
    /// array where an object is expected.
    /// </summary>
    [Theory]
    [InlineData("{\"password\":")]
    [InlineData("not json at all")]
    [InlineData("[]")]
    public void Unreadable_file_gives_the_defaults_and_is_left_as_it_is(string text)
    {
        string path = _folder.File(DeploymentSettingsFile.FileName);
        File.WriteAllText(path, text);

        DeploymentSettings loaded = DeploymentSettingsFile.Load(path, out var messages);

        Assert.Equal(Json.ToJson(new DeploymentSettings()), Json.ToJson(loaded));
        Assert.Single(messages);
        // A missing file is created, but an existing one that cannot be read is not overwritten,
        // so its owner's text survives.
        Assert.Equal(text, File.ReadAllText(path));
    }

    [Fact]
    public void Archives_follow_the_configured_password()
    {
        string path = _folder.File("raw_1");
        Constant.Configure(new DeploymentSettings { password = Secret });
        ZipUtil.WriteZipFile(path, Constant.Password, Constant.Raw, "{\"width\":3}");

        // Reading with the literal Secret shows that Constant.Password really returned the
        // configured value when the archive was written; the default password must then fail.
        Assert.Equal(3, ZipUtil.ReadDocument<ColorNumberDataList>(path, Secret).width);
        Assert.Throws<SealedArchiveException>(() => ZipUtil.ReadZipEntry(path, ArchivePasswords.DefaultContent, Constant.Raw));
    }
}
