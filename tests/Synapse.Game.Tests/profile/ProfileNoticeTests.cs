/*
 * Checks the card that tells the player about trouble with the profile, the purchases, the
 * achievements or the settings. Most tests put damaged content in a temporary folder or hand over
 * a damaged profile, open the menu, and then compare the card's title and text with the stored
 * profile, the copy set aside and the log. The damage has to be in place before the menu opens,
 * because opening it is what loads the profile and brings up the card. Paths on the card are
 * broken over several lines, so they are compared with the line breaks taken out.
 */
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Services;
using Synapse.Game.Tests.Menu;
using Synapse.Game.Tests.Platform;

namespace Synapse.Game.Tests.Profile;

/// <summary>What the player is told, on a card over the main menu, when the profile's file is in trouble.</summary>
public class ProfileNoticeTests
{
    /// <summary>
    /// The fixed clock gives the copies a known name: 13:15:00 on 23 December 2026 becomes the
    /// ending 20261223-131500.
    /// </summary>
    private static readonly DateTimeOffset s_now = new(2026, 12, 23, 13, 15, 0, TimeSpan.Zero);

    [Fact]
    public void A_profile_with_one_damaged_field_keeps_the_rest_and_the_card_says_where_the_old_file_is()
    {
        using var folder = new TempFolder();
        var files = new FilePreferenceStore(folder.Path, new FixedClock(s_now));
        // Each value here differs from what a new profile holds, so the checks below can tell a
        // kept field from one that fell back to its default.
        var player = new SavedData
        {
            m_pointsWereCalculated = true,
            m_playManualTutorial = false,
            m_mathCategoryLevel = 6,
            m_visualCategoryLevel = 4,
            m_paidPlayerEnergy = 40,
            m_kakurasuBestScores = [90, 50, -1, -1, -1],
        };
        // Only the text of one number is broken and the XML around it stays well formed, so the
        // other fields can still be read. The replacement has to match the serialized 6 exactly;
        // otherwise the profile would stay intact and no card would come.
        var damaged = Helper.Serialize(player).Replace("<m_mathCategoryLevel>6<", "<m_mathCategoryLevel>abc<");
        files.SetString(SaveManager.SaveKey, damaged);

        var menu = MenuStage.Open(store: files);

        var aside = folder.File("save.xml.damaged-20261223-131500");
        // The copy has to equal the damaged text character for character, so that nothing the
        // player had is lost by the repair.
        Assert.Equal(damaged, File.ReadAllText(aside));
        // The walkthrough does not come back, and nothing but the Math level is lost.
        Assert.False(menu.IsShown("ManualTutorialStep0"));
        var stored = menu.Stored;
        // The Math level falls from the unreadable value to its default of 1, while the Visual
        // level, the paid energy and the score table come through unchanged.
        Assert.Equal((1, 4, 40, "90 50 -1 -1 -1"),
            (stored.m_mathCategoryLevel, stored.m_visualCategoryLevel, stored.m_paidPlayerEnergy, string.Join(' ', stored.m_kakurasuBestScores)));
        Assert.Contains(menu.Host.Log.Lines, l => l.Contains("these took their defaults: m_mathCategoryLevel.", StringComparison.Ordinal));

        Assert.True(menu.IsShown(NoticeCard.CardName));
        Assert.Equal(SaveManager.RepairedTitle, menu.Text(NoticeCard.TitleName));
        Assert.Contains("one value went back", menu.Text(NoticeCard.TextName));
        // The card may break the path after any slash, so the line breaks are removed before the
        // whole path is searched for.
        Assert.Contains(aside, menu.Text(NoticeCard.TextName).Replace("\n", ""));
        menu.Tap(NoticeCard.OkButtonName).Frames(1);
        Assert.False(menu.IsShown(NoticeCard.CardName));
        // OK only dismisses the card; it must not end the game.
        Assert.False(menu.Runtime.QuitRequested);
    }

    /// <summary>The purchase journal and the achievements, each damaged next to an entry that reads.</summary>
    [Theory]
    [InlineData("purchases.xml", PurchaseJournal.RepairedTitle, "<purchases><transaction id='t-1' product='vlq_energy_50' store='consumed' /><transaction id='t-2' store='lost' /></purchases>")]
    [InlineData("achievements.json", FileGameServices.RepairedTitle, "{\"achievements\": {\"streak7Days\": \"2025-02-01T09:00:00+00:00\", \"x\": 5}}")]
    public void A_damaged_file_of_purchases_or_achievements_brings_the_repaired_card_naming_its_copy(string file, string title, string content)
    {
        using var folder = new TempFolder();
        var files = new FilePreferenceStore(folder.Path, new FixedClock(s_now));
        // The profile itself is sound and its tutorial is off, so the card that appears can only
        // be about the other file.
        files.SetString(SaveManager.SaveKey, Helper.Serialize(new SavedData { m_pointsWereCalculated = true, m_playManualTutorial = false }));
        File.WriteAllText(folder.File(file), content);
        // The same instance goes to the services and to the menu, so a repair noted while the file
        // is read can reach the card.
        var repairs = new FileRepairs();
        var services = new FileGameServices(folder.Path, new GameSettings(), new MemoryLog(), new FixedClock(s_now), repairs);

        var menu = MenuStage.Open(store: files, services: services, repairs: repairs);

        Assert.True(menu.IsShown(NoticeCard.CardName));
        Assert.Equal(title, menu.Text(NoticeCard.TitleName));
        var text = menu.Text(NoticeCard.TextName);
        Assert.Contains("Everything in it that could be read was kept.", text);
        Assert.Contains(folder.File(file + ".damaged-20261223-131500"), text.Replace("\n", ""));
        menu.Tap(NoticeCard.OkButtonName).Frames(1);
        Assert.False(menu.IsShown(NoticeCard.CardName));
    }

    [Fact]
    public void A_profile_that_is_not_one_at_all_starts_anew_and_the_card_says_so()
    {
        using var folder = new TempFolder();
        var files = new FilePreferenceStore(folder.Path, new FixedClock(s_now));
        // Not XML at all, so there is no field to keep. The title is therefore that of a new
        // profile, not of a repaired one, but the old text is still set aside.
        files.SetString(SaveManager.SaveKey, "the cat walked over the keyboard");

        var menu = MenuStage.Open(store: files);

        Assert.Equal(SaveManager.NewProfileTitle, menu.Text(NoticeCard.TitleName));
        Assert.Contains(folder.File("save.xml.damaged-20261223-131500"), menu.Text(NoticeCard.TextName).Replace("\n", ""));
    }

    [Fact]
    public void A_profile_that_cannot_be_written_is_told_once_naming_the_folder_and_the_log_says_why()
    {
        // This store reports no saved profile and throws on every write, so the first trouble is
        // met when the new profile is saved.
        var store = new ReadOnlyStore();

        var menu = MenuStage.Open(store: store);

        Assert.True(menu.IsShown(NoticeCard.CardName));
        Assert.Equal(SaveManager.NotSavedTitle, menu.Text(NoticeCard.TitleName));
        var text = menu.Text(NoticeCard.TextName);
        Assert.Contains(ReadOnlyStore.Folder, text.Replace("\n", ""));
        Assert.Contains("not being saved", text);
        Assert.Contains(menu.Host.Log.Lines, l => l.Contains(ReadOnlyStore.Folder, StringComparison.Ordinal) && l.Contains(ReadOnlyStore.Reason, StringComparison.Ordinal));

        menu.Tap(NoticeCard.OkButtonName).Frames(1);
        // Counted after the card is closed, as opening the menu has already logged at least one
        // failure. The next save must add exactly one.
        var failures = menu.Host.Log.Lines.Count(l => l.Contains(ReadOnlyStore.Reason, StringComparison.Ordinal));
        // A second failure in the same run goes to the log only. Without that rule the card would
        // come back with each save.
        menu.Runtime.Shared.Require<SaveManager>().Save();
        menu.Frames(2);

        Assert.False(menu.IsShown(NoticeCard.CardName));
        Assert.Equal(failures + 1, menu.Host.Log.Lines.Count(l => l.Contains(ReadOnlyStore.Reason, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each row holds a name, the damage done to the profile, the field to read back, and the value
    /// expected in it. The lower bound depends on the field: energy and most game levels stop at 0,
    /// a skill's level at 1, and the chain of symbols at 3.
    /// </summary>
    public static TheoryData<string, Action<SavedData>, Func<SavedData, int>, int> OutOfReach => new()
    {
        { "free energy", d => d.m_playerEnergy = -5, d => d.m_playerEnergy, 0 },
        { "paid energy", d => d.m_paidPlayerEnergy = int.MinValue, d => d.m_paidPlayerEnergy, 0 },
        { "a game's level", d => d.m_kakurasuLevel = -7, d => d.m_kakurasuLevel, 0 },
        { "a game whose first level is above 0", d => d.m_chainOfSymbolsLevel = -1, d => d.m_chainOfSymbolsLevel, 3 },
        { "a skill's level", d => d.m_mathCategoryLevel = 0, d => d.m_mathCategoryLevel, 1 },
        // Set to 0, then today counts: the first day of a streak.
        { "the streak", d => d.m_daysInStreak = -3, d => d.m_daysInStreak, 1 },
    };

    [Theory]
    [MemberData(nameof(OutOfReach))]
    public void A_value_no_play_can_reach_is_set_to_the_nearest_that_can_and_the_card_says_so(string what, Action<SavedData> damage, Func<SavedData, int> read, int expected)
    {
        // The damage is applied to a profile that reads without error, so it is the range check on
        // the values that has to catch it, not the parsing.
        var menu = MenuStage.Open(profile: damage);

        Assert.Equal(expected, read(menu.StoredProfile));
        Assert.Equal(SaveManager.RepairedTitle, menu.Text(NoticeCard.TitleName));
        // The row's name is the message of a failed check, which tells which field went wrong.
        Assert.True(menu.IsShown(NoticeCard.CardName), what);
    }

    /// <summary>
    /// Plain int addition would turn int.MaxValue + 50 into a negative number. The third sum, 3 + 4
    /// = 7, shows that ordinary values are added as usual.
    /// </summary>
    [Fact]
    public void Sums_at_the_edge_stay_there_instead_of_wrapping_round() =>
        Assert.Equal((int.MaxValue, int.MinValue, 7), (SavedData.SaturatingAdd(int.MaxValue, 50), SavedData.SaturatingAdd(int.MinValue, -1), SavedData.SaturatingAdd(3, 4)));

    [Fact]
    public void Repaired_settings_are_told_once_with_where_the_damaged_copy_is()
    {
        // The settings arrive already marked as repaired, so no damaged file has to exist; the
        // path is only text for the card.
        var settings = new GameSettings { RepairedFromCopy = "/home/player/.local/share/synapse/settings.json.damaged-20261223-131500" };
        var menu = MenuStage.Open(settings: settings);

        Assert.Equal(SettingsNotice.Title, menu.Text(NoticeCard.TitleName));
        Assert.Contains("settings.json.damaged-20261223-131500", menu.Text(NoticeCard.TextName).Replace("\n", ""));

        // Once: the next screen brings no second card.
        menu.Tap(NoticeCard.OkButtonName).ReopenMenu();
        Assert.False(menu.IsShown(NoticeCard.CardName));
    }

    [Fact]
    public void The_card_waits_until_the_loading_screen_is_gone()
    {
        // A store that cannot be written makes sure that a card is due while the loading screen is
        // up.
        var platform = new GamePlatform(new ReadOnlyStore());
        var host = new HeadlessHost(rt => rt.RegisterScreen("Menu", root => SynapseGame.ProcessObjects(root, platform)));

        // No time answer: the loading screen stays.
        host.Open("Menu").Advance(5);

        Assert.True(host.IsShown(LoadingScreen.Name));
        Assert.False(host.IsShown(NoticeCard.CardName));
        // The card already exists but is not shown. Without this check the test would also pass if
        // no card had been made.
        Assert.NotNull(host.Runtime.FindAnywhere(NoticeCard.CardName));
    }

    [Theory]
    [InlineData(SaveManager.RepairedTitle, true)]
    [InlineData(SaveManager.NewProfileTitle, true)]
    [InlineData(SaveManager.NotSavedTitle, true)]
    [InlineData(SaveManager.RepairedTitle, false)]
    [InlineData(SaveManager.NotSavedTitle, false)]
    public void Each_card_about_the_profile_names_the_log_file_that_has_the_details(string title, bool logInAFile)
    {
        const string logFile = "/home/someone/.local/state/synapse/synapse.log";
        using var folder = new TempFolder();
        var files = new FilePreferenceStore(folder.Path, new FixedClock(s_now));
        // The title decides the trouble to set up: a store that refuses writes for the unsaved
        // profile, one unreadable field for the repaired one, and text that is no profile for the
        // new one.
        IPreferenceStore store = title == SaveManager.NotSavedTitle ? new ReadOnlyStore() : files;
        // A new profile has Math level 1, so the serialized text holds a 1 to replace.
        if (title == SaveManager.RepairedTitle)
            files.SetString(SaveManager.SaveKey, Helper.Serialize(new SavedData()).Replace("<m_mathCategoryLevel>1<", "<m_mathCategoryLevel>abc<"));
        if (title == SaveManager.NewProfileTitle) files.SetString(SaveManager.SaveKey, "not a profile");
        // The time answer is needed here: without it the loading screen would stay and keep the
        // card hidden.
        var platform = new GamePlatform(store) { TimeRequester = new ScriptedTimeRequester().Answer("12-23-2026/13:15:00") };
        var host = new HeadlessHost(rt => rt.RegisterScreen("Menu", root => SynapseGame.ProcessObjects(root, platform)));
        // Set before the screen opens, because the card's text is composed while it opens.
        if (logInAFile) host.Log.File = logFile;

        // Four seconds take the screen past the three that the loading screen stays even when the
        // answer came early.
        host.Open("Menu").Advance(4);

        Assert.Equal(title, host.Text(NoticeCard.TitleName));
        var text = host.Text(NoticeCard.TextName);
        // The log's path is broken by the same method the card uses, so the comparison holds
        // whatever the line length is. Without a log file the card must not send the player to
        // one.
        if (logInAFile) Assert.EndsWith("The details are in the log:\n" + NoticeCard.BreakPath(logFile), text);
        else Assert.DoesNotContain("log", text, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_long_path_is_broken_after_its_slashes()
    {
        const string path = "/home/someone/.local/share/synapse/save.xml.damaged-20261223-131500";

        var lines = NoticeCard.BreakPath(path).Split('\n');

        // Joining the lines must give the path back, so breaking adds line ends only and drops no
        // character.
        Assert.Equal(path, string.Concat(lines));
        Assert.True(lines.Length > 1);
        // The last line is left out of the length check: it holds the file name, which has no
        // slash to break after and may be longer than the limit.
        Assert.All(lines[..^1], l => Assert.True(l.Length <= NoticeCard.PathLineLength, l));
    }

    /// <summary>A data folder whose files can be read but never written.</summary>
    private sealed class ReadOnlyStore : IPreferenceStore
    {
        public const string Folder = "/media/player/read-only/synapse";
        public const string Reason = "Access to the path is denied.";

        public string Location => Folder;
        /// <summary>
        /// Reports every key as absent, so a game on this store begins with a new profile.
        /// </summary>
        public bool HasKey(string key) => false;
        public string? GetString(string key) => null;
        /// <summary>
        /// Throws the exception .NET raises when access to a file is denied, with a message the
        /// tests can find again in the log.
        /// </summary>
        public void SetString(string key, string value) => throw new UnauthorizedAccessException(Reason);
        public string? SetAside(string key) => null;
    }
}
