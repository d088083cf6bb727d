/*
 * Checks how settings are looked up in a JSON file and in the environment, and what the typed
 * loaders do when the file is broken or absent. Write stores a text under the settings file's name
 * in the temporary folder and opens it through SettingsFile.Beside, the same call the tests use to
 * read the folder again or to find it empty.
 */
namespace Plankora.Tests.Program;

/// <summary>One read of appsettings.json serves every section; names in keys are matched in any case and the
/// environment wins over the file.</summary>
[Collection(SerialCollection.Name)]
public sealed class SettingsFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("plankora-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Replaces the text of an earlier call, so a later SettingsFile.Beside(_dir) reads the last
    /// one written.
    /// </summary>
    private SettingsFile Write(string json)
    {
        File.WriteAllText(Path.Combine(_dir, SettingsFile.FileName), json);
        return SettingsFile.Beside(_dir);
    }

    [Theory]
    [InlineData("""{ "ScoreServer": { "BaseUrl": "https://a.example.test" } }""", "https://a.example.test")]
    [InlineData("""{ "scoreserver": { "BASEURL": "https://b.example.test" } } // a comment""", "https://b.example.test")]
    [InlineData("""{ "ScoreServer": { "BaseUrl": 5080, }, }""", "5080")]
    [InlineData("""{ "ScoreServer": { "BaseUrl": { "Host": "x" } } }""", null)]
    [InlineData("""{ "ScoreServer": "https://c.example.test" }""", null)]
    [InlineData("""["ScoreServer"]""", null)]
    public void A_value_is_found_by_its_key_in_any_case(string json, string? expected)
    {
        var file = Write(json);
        // Comments, trailing commas and even a root that is no object are not problems; a value of
        // the wrong shape is just not found.
        Assert.Null(file.problem);
        Assert.Equal(expected, file.Value(ScoreServerLink.SettingKey));
    }

    [Fact]
    public void A_broken_file_is_one_problem_for_every_reader_and_the_environment_still_counts()
    {
        // The closing braces are missing, so even the complete Type value is not used and the
        // loader returns its default.
        var file = Write("""{ "Revive": { "Type": "Destroy5x5Matrix" """);
        Assert.NotNull(file.problem);
        var log = new List<string>();
        Assert.Equal(ReviveType.Convert3SingleJewel, ReviveSettings.Load(file, log.Add));
        Assert.Equal(AdSettings.Default, AdSettings.Load(file, log.Add));
        // One line from each of the two loaders.
        Assert.Equal(2, log.Count);
        Assert.All(log, line => Assert.Contains(file.path, line));

        // A key no other test or child process reads.
        const string variable = "PLANKORA_SettingsTest__Probe";
        // After the prefix, a double underscore stands for the colon of the key
        // SettingsTest:Probe.
        Environment.SetEnvironmentVariable(variable, "from the environment");
        try
        {
            Assert.Equal("from the environment", file.Value("SettingsTest:Probe"));
            Assert.Equal("from the environment", Write("""{ "SettingsTest": { "Probe": "from the file" } }""").Value("settingstest:probe"));
        }
        finally
        {
            // Null removes the variable, which belongs to the whole process; the last assert needs
            // it gone to see the file's value.
            Environment.SetEnvironmentVariable(variable, null);
        }
        Assert.Equal("from the file", SettingsFile.Beside(_dir).Value("SettingsTest:Probe"));
    }

    [Fact]
    public void No_file_is_no_settings_and_no_problem()
    {
        var file = SettingsFile.Beside(_dir);
        Assert.Null(file.problem);
        Assert.Null(file.Section("Ads"));
        Assert.Null(file.Value(ScoreServerLink.SettingKey));
        Assert.Equal(ReviveType.Convert3SingleJewel, ReviveSettings.Load(file, _ => Assert.Fail("nothing to complain about")));
    }
}
