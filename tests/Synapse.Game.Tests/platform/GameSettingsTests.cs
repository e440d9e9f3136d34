using Synapse.Engine;
using Synapse.Game.Platform;

namespace Synapse.Game.Tests.Platform;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with its own folder and an
    /// empty log, and Dispose removes the folder afterwards.
    /// </summary>
    private readonly TempFolder m_folder = new();
    private readonly MemoryLog m_log = new();

    private string SettingsPath => m_folder.File(GameSettingsFile.FileName);

    public void Dispose() => m_folder.Dispose();

    private static void AssertDefaults(GameSettings s)
    {
        Assert.Equal("", s.TimeServiceUrl);
        Assert.True(s.UsesLocalTimeService);
        Assert.Equal("", s.ServicesUrl);
        Assert.False(s.UsesServer);
        Assert.Equal("", s.TimeServiceTimeZone);
        Assert.Equal(TimeSpan.FromSeconds(10), s.TimeRequestTimeout);
        Assert.Equal(5, s.DefaultEnergyLevel);
        Assert.Equal(TargetStore.Android, s.TargetStore);
        Assert.True(s.AdTestMode);
        Assert.Equal("video", s.InterstitialAdPlacement);
        Assert.Equal("rewardedVideo", s.RewardedAdPlacement);
        Assert.Equal(
            ["vlq_energy_50", "vlq_energy_150", "vlq_energy_1000"],
            [s.Energy50ProductId, s.Energy150ProductId, s.Energy1000ProductId]);
        Assert.Equal("HighScores", s.HighScoresLeaderboardId);
        Assert.Equal(16, s.AchievementIds.Count);
        Assert.All(GameSettings.AchievementKeys, k => Assert.Equal(k, s.AchievementIds[k]));
        Assert.False(string.IsNullOrEmpty(s.StoreAppId));
        Assert.False(s.OneAnswerBoards);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_and_is_written_with_every_key()
    {
        // A first start is a normal start: nothing is thrown on the way (a debugger or a trace would stop at it).
        var thrown = new List<string>();
        var thread = Environment.CurrentManagedThreadId;
        void Count(object? _, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
        {
            if (Environment.CurrentManagedThreadId == thread) thrown.Add(e.Exception.GetType().Name + ": " + e.Exception.Message);
        }
        AppDomain.CurrentDomain.FirstChanceException += Count;
        GameSettings settings;
        try
        {
            settings = GameSettingsFile.Load(m_folder.Path, m_log);
        }
        finally
        {
            AppDomain.CurrentDomain.FirstChanceException -= Count;
        }
        Assert.Empty(thrown);

        AssertDefaults(settings);
        Assert.Empty(m_log.Lines);
        var written = File.ReadAllText(SettingsPath);
        foreach (var key in new[] { "timeServiceUrl", "defaultEnergyLevel", "targetStore", "adTestMode", "energy1000ProductId", "streak360Days" })
            Assert.Contains($"\"{key}\"", written);
        Assert.Contains("\"Android\"", written);

        // What was written reads back as the same settings, quietly, and stays untouched.
        AssertDefaults(GameSettingsFile.Load(m_folder.Path, m_log));
        Assert.Empty(m_log.Lines);
        Assert.Equal(written, File.ReadAllText(SettingsPath));
        Assert.Equal([GameSettingsFile.FileName], m_folder.Names());
    }

    [Fact]
    public void A_missing_data_folder_is_created_for_the_defaults()
    {
        var nested = Path.Combine(m_folder.Path, "new", "data");

        AssertDefaults(GameSettingsFile.Load(nested, m_log));

        Assert.True(File.Exists(Path.Combine(nested, GameSettingsFile.FileName)));
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_file_still_gives_the_defaults()
    {
        // A plain file where the data folder should be: nothing can be written below it.
        var blocker = m_folder.File("not-a-folder");
        File.WriteAllText(blocker, "");

        AssertDefaults(GameSettingsFile.Load(Path.Combine(blocker, "data"), m_log));

        Assert.Contains("cannot write", Assert.Single(m_log.Lines));
    }

    [Fact]
    public void A_partial_file_keeps_the_defaults_of_every_key_it_leaves_out()
    {
        const string partial = """
            {
              // a player's own edits
              "DefaultEnergyLevel": 7,
              "targetStore": "apple",
              "timeServiceUrl": "http://192.0.2.10:5080",
              "achievementIds": { "streak7Days": "CgkIstreak7" },
            }
            """;
        File.WriteAllText(SettingsPath, partial);

        var s = GameSettingsFile.Load(m_folder.Path, m_log);

        Assert.Equal(7, s.DefaultEnergyLevel);
        Assert.Equal(TargetStore.Apple, s.TargetStore);
        Assert.Equal("http://192.0.2.10:5080/timer/", s.TimeServiceUrl);
        Assert.False(s.UsesLocalTimeService);
        Assert.Equal("CgkIstreak7", s.AchievementIds["streak7Days"]);
        Assert.Equal("streak14Days", s.AchievementIds["streak14Days"]);
        Assert.Equal(16, s.AchievementIds.Count);
        Assert.Equal("rewardedVideo", s.RewardedAdPlacement);
        Assert.True(s.AdTestMode);
        Assert.Empty(m_log.Lines);
        // The player's file is theirs: it is not filled up with the missing keys.
        Assert.Equal(partial, File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void Unknown_keys_are_named_in_the_log_and_the_rest_is_used()
    {
        File.WriteAllText(SettingsPath, """{ "defaultEnergyLevl": 9, "adTestMode": false, "achievementIds": { "streak8Days": "x" } }""");

        var s = GameSettingsFile.Load(m_folder.Path, m_log);

        Assert.False(s.AdTestMode);
        Assert.Equal(5, s.DefaultEnergyLevel);
        var line = Assert.Single(m_log.Lines);
        Assert.Contains("defaultEnergyLevl", line);
        Assert.Contains("achievementIds.streak8Days", line);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("""{ "defaultEnergyLevel": 5 } trailing""")]
    public void A_file_that_is_not_a_json_object_is_set_aside_and_the_defaults_are_written_in_its_place(string text)
    {
        File.WriteAllText(SettingsPath, text);

        var settings = GameSettingsFile.Load(m_folder.Path, m_log);

        if (text.StartsWith('{') && text.Contains(':')) Assert.Equal(5, settings.DefaultEnergyLevel);
        else AssertDefaults(settings);
        var aside = Assert.Single(m_folder.Names(), n => n.StartsWith(GameSettingsFile.FileName + ".damaged-", StringComparison.Ordinal));
        Assert.Equal(text, File.ReadAllText(m_folder.File(aside)));
        Assert.Equal(m_folder.File(aside), settings.RepairedFromCopy);
        Assert.Equal(GameSettingsFile.ToJson(settings) + "\n", File.ReadAllText(SettingsPath));
        Assert.Contains(m_log.Lines, l => l.Contains(GameSettingsFile.FileName) && l.Contains(aside));
    }

    /// <summary>A written file cut off mid-way keeps every setting before the cut: the time address above all, so energy still counts on trusted time.</summary>
    [Theory]
    [InlineData(0.95)] // in the achievement ids
    [InlineData(0.3)]  // past the time address and the energy level
    [InlineData(0.12)] // past the time address only
    [InlineData(0.03)] // in the time address: nothing to keep
    public void A_file_cut_off_mid_way_keeps_every_setting_before_the_cut(double share)
    {
        var written = new GameSettings { TimeServiceUrl = "http://10.0.0.7:5080/timer/", DefaultEnergyLevel = 3, AdTestMode = false };
        var full = GameSettingsFile.ToJson(written);
        var cut = full[..(int)(full.Length * share)];
        File.WriteAllText(SettingsPath, cut);

        var settings = GameSettingsFile.Load(m_folder.Path, m_log);

        // Every key whose whole value lies before the cut is kept; those after it take their defaults.
        var keptUrl = cut.Contains("\"timeServiceUrl\": \"http://10.0.0.7:5080/timer/\"", StringComparison.Ordinal);
        Assert.Equal(keptUrl ? written.TimeServiceUrl : "", settings.TimeServiceUrl);
        Assert.Equal(cut.Contains("\"defaultEnergyLevel\": 3,", StringComparison.Ordinal) ? 3 : 5, settings.DefaultEnergyLevel);
        Assert.Equal(cut.Contains("\"adTestMode\": false", StringComparison.Ordinal) ? false : true, settings.AdTestMode);
        Assert.NotNull(settings.RepairedFromCopy);
        Assert.Equal(cut, File.ReadAllText(settings.RepairedFromCopy!));
        // The repaired file reads back as what was kept, with nothing more to repair.
        var again = GameSettingsFile.Load(m_folder.Path, m_log);
        Assert.Null(again.RepairedFromCopy);
        Assert.Equal((settings.TimeServiceUrl, settings.DefaultEnergyLevel, settings.AdTestMode), (again.TimeServiceUrl, again.DefaultEnergyLevel, again.AdTestMode));
    }

    [Theory]
    [InlineData("""{ "defaultEnergyLevel": "five" }""", "defaultEnergyLevel")]
    [InlineData("""{ "defaultEnergyLevel": 5.5 }""", "defaultEnergyLevel")]
    [InlineData("""{ "defaultEnergyLevel": -1 }""", "defaultEnergyLevel")]
    [InlineData("""{ "adTestMode": "yes" }""", "adTestMode")]
    [InlineData("""{ "targetStore": "Windows" }""", "targetStore")]
    [InlineData("""{ "targetStore": 1 }""", "targetStore")]
    [InlineData("""{ "targetStore": "1" }""", "targetStore")]
    [InlineData("""{ "defaultEnergyLevel": 3000000000 }""", "defaultEnergyLevel")]
    [InlineData("""{ "adTestMode": null }""", "adTestMode")]
    [InlineData("""{ "oneAnswerBoards": "on" }""", "oneAnswerBoards")]
    [InlineData("""{ "timeRequestTimeoutSeconds": "10" }""", "timeRequestTimeoutSeconds")]
    [InlineData("""{ "timeServiceUrl": 5080 }""", "timeServiceUrl")]
    [InlineData("""{ "timeServiceUrl": null }""", "timeServiceUrl")]
    [InlineData("""{ "timeServiceUrl": "127.0.0.1:5080" }""", "timeServiceUrl")]
    [InlineData("""{ "timeServiceUrl": "ftp://127.0.0.1/timer/" }""", "timeServiceUrl")]
    [InlineData("""{ "TimeServiceUrl": "ftp://127.0.0.1/timer/" }""", "timeServiceUrl")]
    [InlineData("""{ "timeRequestTimeoutSeconds": 0 }""", "timeRequestTimeoutSeconds")]
    [InlineData("""{ "servicesUrl": 5090 }""", "servicesUrl")]
    [InlineData("""{ "servicesUrl": "127.0.0.1:5090" }""", "servicesUrl")]
    [InlineData("""{ "servicesUrl": "ftp://127.0.0.1/" }""", "servicesUrl")]
    [InlineData("""{ "servicesUrl": "http://127.0.0.1:5090/?player=1" }""", "servicesUrl")]
    [InlineData("""{ "servicesUrl": "http://me:secret@127.0.0.1:5090/" }""", "servicesUrl")]
    [InlineData("""{ "energy50ProductId": "" }""", "energy50ProductId")]
    [InlineData("""{ "achievementIds": [] }""", "achievementIds")]
    [InlineData("""{ "achievementIds": null }""", "achievementIds")]
    [InlineData("""{ "achievementIds": { "streak7Days": "", "streak14Days": "kept" } }""", "achievementIds.streak7Days")]
    [InlineData("""{ "achievementIds": { "streak7Days": 7, "streak14Days": "kept" } }""", "achievementIds.streak7Days")]
    [InlineData("""{ "storeAppId": "\ud800" }""", "storeAppId")] // half a surrogate pair: no text at all
    [InlineData("""{ "achievementIds": { "streak7Days": "\udfff", "streak14Days": "kept" } }""", "achievementIds.streak7Days")]
    public void A_bad_value_keeps_only_its_key_s_default_and_is_named_in_the_log(string content, string key)
    {
        // Usable keys on both sides of the bad one.
        var text = content.Insert(1, """ "rewardedAdPlacement": "other", """);
        text = text.Insert(text.LastIndexOf('}'), """, "adGameIdApple": "apple-id" """);
        File.WriteAllText(SettingsPath, text);

        var settings = GameSettingsFile.Load(m_folder.Path, m_log);

        Assert.Equal("other", settings.RewardedAdPlacement);
        Assert.Equal("apple-id", settings.AdGameIdApple);
        if (content.Contains("\"kept\"")) Assert.Equal("kept", settings.AchievementIds["streak14Days"]);
        settings.RewardedAdPlacement = "rewardedVideo";
        settings.AchievementIds["streak14Days"] = "streak14Days";
        AssertDefaults(settings);
        var line = Assert.Single(m_log.Lines);
        Assert.Contains(GameSettingsFile.FileName, line);
        Assert.Contains(key + " ", line);
        Assert.Contains("keeps its default", line);
        Assert.Equal(text, File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void A_key_named_by_half_a_surrogate_pair_is_ignored_and_the_rest_is_read()
    {
        File.WriteAllText(SettingsPath, """{ "\ud800": 1, "defaultEnergyLevel": 3, "achievementIds": { "\udc00x": "a" } }""");

        var settings = GameSettingsFile.Load(m_folder.Path, m_log);

        Assert.Equal(3, settings.DefaultEnergyLevel);
        Assert.Contains(m_log.Lines, l => l.Contains("not valid Unicode"));
    }

    [Fact]
    public void A_switch_changed_in_the_game_is_written_into_the_file_and_nothing_else_of_it_changes()
    {
        File.WriteAllText(SettingsPath, """{ "timeServiceUrl": "http://file.example:5080/timer/", "defaultEnergyLevel": 7 }""");
        var settings = GameSettingsFile.Load(m_folder.Path, m_log);
        Assert.True(settings.TryOverrideTimeServiceUrl("http://command.example:5080"));

        GameSettingsFile.SavePlayerChange(settings, s => s.OneAnswerBoards = true, m_log);

        Assert.True(settings.OneAnswerBoards);
        Assert.Equal("http://command.example:5080/timer/", settings.TimeServiceUrl);
        var again = GameSettingsFile.Load(m_folder.Path, m_log);
        Assert.True(again.OneAnswerBoards);
        // The command line's address was for this start only.
        Assert.Equal("http://file.example:5080/timer/", again.TimeServiceUrl);
        Assert.Equal(7, again.DefaultEnergyLevel);
        Assert.Empty(m_log.Lines);
    }

    [Fact]
    public void Settings_read_from_no_file_change_in_memory_only()
    {
        var settings = new GameSettings();

        GameSettingsFile.SavePlayerChange(settings, s => s.OneAnswerBoards = true, m_log);

        Assert.True(settings.OneAnswerBoards);
        Assert.False(File.Exists(SettingsPath));
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080/timer/", "http://127.0.0.1:5080/timer/")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/timer/")]
    [InlineData("  https://time.example.org/  ", "https://time.example.org/timer/")]
    [InlineData("HTTP://[::1]:5080/clock/now", "http://[::1]:5080/clock/now")]
    public void A_command_line_time_address_replaces_the_file_s(string given, string expected)
    {
        File.WriteAllText(SettingsPath, """{ "timeServiceUrl": "http://192.0.2.1/timer/" }""");
        var settings = GameSettingsFile.Load(m_folder.Path, m_log);

        Assert.True(settings.TryOverrideTimeServiceUrl(given));

        Assert.Equal(expected, settings.TimeServiceUrl);
        Assert.False(settings.UsesLocalTimeService);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5090", "http://127.0.0.1:5090/")]
    [InlineData(" https://games.example.org/synapse ", "https://games.example.org/synapse/")]
    [InlineData("HTTP://[::1]:5090/v/", "http://[::1]:5090/v/")]
    [InlineData("ftp://127.0.0.1/", null)]
    [InlineData("/v1/", null)]
    [InlineData("http://127.0.0.1:5090/#top", null)]
    [InlineData("", null)]
    public void A_services_address_from_the_file_or_the_command_line_is_an_http_base_ending_in_a_slash(string given, string? expected)
    {
        File.WriteAllText(SettingsPath, $$"""{ "servicesUrl": "{{given}}" }""");
        var fromFile = GameSettingsFile.Load(m_folder.Path, m_log);
        var fromCommandLine = new GameSettings();

        Assert.Equal(expected is not null, fromCommandLine.TryOverrideServicesUrl(given));

        Assert.Equal(expected ?? "", fromFile.ServicesUrl);
        Assert.Equal(expected ?? "", fromCommandLine.ServicesUrl);
        Assert.Equal(expected is not null, fromFile.UsesServer);
        // An empty address is the default, not a mistake; anything else unusable is named.
        Assert.Equal(expected is null && given.Length > 0, m_log.Lines.Any(l => l.Contains("servicesUrl", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Refused are blank text, addresses without a scheme or host, schemes other than http and
    /// https, and addresses with a query or fragment. On Unix .NET can read "/timer/" as an
    /// absolute file address, so being absolute is not enough and the scheme counts too.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("127.0.0.1:5080")]
    [InlineData("/timer/")]
    [InlineData("timer/")]
    [InlineData("ftp://127.0.0.1/timer/")]
    [InlineData("file:///tmp/timer")]
    [InlineData("mailto:time@example.org")]
    [InlineData("http://127.0.0.1:5080/timer/?t=1")]
    [InlineData("http://127.0.0.1:5080/timer/#now")]
    [InlineData("http:///timer/")]
    public void A_command_line_time_address_that_is_not_absolute_http_changes_nothing(string? given)
    {
        var settings = new GameSettings();

        Assert.False(settings.TryOverrideTimeServiceUrl(given));

        Assert.Equal("", settings.TimeServiceUrl);
        Assert.True(settings.UsesLocalTimeService);
    }
}
