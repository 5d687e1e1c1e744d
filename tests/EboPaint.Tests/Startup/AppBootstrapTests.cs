/*
 * Runs the app's real start-up over a temporary data folder and checks what it leaves in the files
 * and in the process-wide state. BootstrapFixture.Start prepares a run, and Plant puts a file in
 * place beforehand, so planting must come before starting. Tests that read the log dispose the
 * environment first, and the fixture disposes it again at the end, so AppEnvironment.Dispose has
 * to bear a second call.
 */
using EboPaint.Catalog;
using EboPaint.Data;
using EboPaint.Engine.Storage;
using EboPaint.Startup;
using EboPaint.State;

namespace EboPaint.Tests.Startup;

public sealed class AppBootstrapTests : IDisposable
{
    private readonly BootstrapFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void A_second_start_on_a_folder_in_use_is_refused_until_the_first_run_ends()
    {
        var first = _fixture.Start();
        var refused = Assert.Throws<DataFolderInUseException>(() => _fixture.Start());
        Assert.Contains("is already running with the data folder", refused.Message);
        Assert.Equal(first.Paths.DataDir, refused.DataDir);

        // Disposing the first run gives the folder free; the second Start would throw again if it
        // did not.
        first.Dispose();
        _fixture.Start();
    }

    [Fact]
    public void A_fresh_folder_gets_the_settings_file_with_defaults_the_log_and_a_fresh_player()
    {
        // The fixture makes only the parent folder, so this start has to create the data folder
        // itself.
        var environment = _fixture.Start();

        Assert.Equal(_fixture.DataDir, environment.Paths.DataDir);
        Assert.True(File.Exists(environment.SettingsFilePath));
        var written = DeploymentSettingsFile.Load(environment.SettingsFilePath, out var messages);
        // No messages means that the defaults written to the file pass the same checks as an
        // operator's own values.
        Assert.Empty(messages);
        Assert.Equal(DeploymentSettings.DefaultContentEndpoint, written.contentEndpoint);
        Assert.Equal(ArchivePasswords.DefaultContent, written.password);

        Assert.Equal(5, GlobalGameState.GetHintAmount());
        Assert.Equal(5, GlobalGameState.GetFillAmount());
        Assert.True(SettingsSwitches.ClickSoundEnable() && SettingsSwitches.EffectSoundEnable() && SettingsSwitches.BackgroundMusicEnable());
        Assert.Equal(_fixture.DataDir, GlobalData.DataFolder);
        Assert.Empty(GlobalData.userArts!.dataList);

        environment.Log.Info("first run");
        environment.Dispose();
        Assert.Contains("first run", File.ReadAllText(_fixture.File(AppLog.FileName)));
    }

    [Fact]
    public void Values_stored_in_one_run_are_there_in_the_next()
    {
        _fixture.Start().Dispose();
        // Both values are set after the first run was disposed, so storing them must not depend on
        // a live environment. They differ from the defaults, 5 hints and music on, so a second run
        // that merely started fresh would fail.
        GlobalGameState.SetHintAmount(11);
        SettingsSwitches.Toggle(Constant.SETTINGS_BACKGROUND_MUSIC);

        _fixture.Start();

        Assert.Equal(11, GlobalGameState.GetHintAmount());
        Assert.False(SettingsSwitches.BackgroundMusicEnable());
    }

    [Fact]
    public void An_operators_settings_apply_and_an_invalid_field_falls_back_to_its_default()
    {
        const string badPassword = "short-secret";
        // Fields are judged one by one: the password is refused and replaced, the endpoint beside
        // it still applies, and the local password, absent here, takes its default.
        _fixture.Plant(DeploymentSettingsFile.FileName,
            $$"""{"password":"{{badPassword}}","contentEndpoint":"https://content.example.org/ebo/PostVantusv2.ashx"}""");

        var environment = _fixture.Start();

        Assert.Equal("https://content.example.org/ebo/PostVantusv2.ashx", Constant.POST_VANTUS);
        Assert.Equal(ArchivePasswords.DefaultContent, Constant.Password);
        Assert.Equal(ArchivePasswords.DefaultLocal, Constant.LocalPassword);
        environment.Dispose();
        string log = File.ReadAllText(_fixture.File(AppLog.FileName));
        Assert.Contains("password", log);
        // The log must name the refused field but never its value, because the value is a secret.
        Assert.DoesNotContain(badPassword, log);
    }

    /// <summary>
    /// The rows cover text that does not parse, valid JSON that is not an object, and control
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\0\0\0\u0001garbage")]
    public void A_corrupt_settings_file_is_left_for_the_operator_and_the_defaults_apply(string content)
    {
        _fixture.Plant(DeploymentSettingsFile.FileName, content);

        _fixture.Start();

        // The file must stay exactly as it was, so that the operator can mend a typing mistake
        // instead of finding defaults in its place.
        Assert.Equal(content, File.ReadAllText(_fixture.File(DeploymentSettingsFile.FileName)));
        Assert.Equal(DeploymentSettings.DefaultContentEndpoint, Constant.POST_VANTUS);
        Assert.Equal(ArchivePasswords.DefaultLocal, Constant.LocalPassword);
    }

    [Fact]
    public void Corrupt_preferences_and_player_lists_start_empty_without_stopping_the_app()
    {
        // The JSON breaks off after a readable hint_amount of 3. The expected 5 shows that nothing
        // is salvaged from a broken file, which is kept under BadSuffix.
        _fixture.Plant(PreferenceStore.FileName, "{\"hint_amount\": 3,");
        _fixture.Plant(DataFiles.UserArts, "PK\u0003\u0004 truncated archive");
        _fixture.Plant(DataFiles.FinishedArts, "not an archive at all");

        var environment = _fixture.Start();

        Assert.True(environment.Preferences.RecoveredFromCorruptFile);
        Assert.True(File.Exists(_fixture.File(PreferenceStore.FileName + PreferenceStore.BadSuffix)));
        Assert.Equal(5, GlobalGameState.GetHintAmount());
        Assert.Empty(GlobalData.userArts!.dataList);
        Assert.Empty(GlobalData.arrayFinishedArt!.dataList);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_stops_with_a_message_naming_it()
    {
        // No folder can be made beneath a regular file, whatever rights the test runs with.
        string blocker = Path.Combine(_fixture.Folder, "a-file");
        File.WriteAllText(blocker, "in the way");

        var error = Assert.Throws<DataFolderException>(() => _fixture.Start(Path.Combine(blocker, "data")));

        Assert.Contains(Path.Combine(blocker, "data"), error.Message);
    }
}
