/*
 * Checks how the player's profile is loaded, upgraded, saved and protected when the store fails or
 * holds bad data. A test seeds a preference store, passes it to Start, which opens a headless game
 * on it, and then takes the shared SaveManager through Owner. Seeding has to come before Start,
 * because the profile is loaded inside that call. Results are checked on both sides: the profile
 * in memory and the text left in the store. The private stores at the end simulate the failures.
 */
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Tests.Platform;

namespace Synapse.Game.Tests.Profile;

public class SaveManagerTests
{
    private const string Screen = "Menu";

    /// <summary>A game whose one screen brings the process-wide objects, as the main menu does.</summary>
    private static HeadlessHost Start(IPreferenceStore store)
    {
        var platform = new GamePlatform(store);
        // The callback runs when the screen is opened, so a second Open of the same name calls
        // ProcessObjects again with the same platform and store. The test for reopening the first
        // screen depends on that.
        var host = new HeadlessHost(rt => rt.RegisterScreen(Screen, root => SynapseGame.ProcessObjects(root, platform)));
        host.Open(Screen);
        return host;
    }

    /// <summary>
    /// Looks the manager up anew on each call, so a test also notices if the shared instance has
    /// been replaced.
    /// </summary>
    private static SaveManager Owner(HeadlessHost host) => host.Runtime.Shared.Require<SaveManager>();

    [Fact]
    public void A_first_start_stores_a_default_profile_with_its_totals_calculated()
    {
        var store = new MemoryPreferenceStore();

        var host = Start(store);

        // The flag is set even though the new profile has no points: a first start must store it
        // as calculated, or the next start would derive the totals again. Comparing serialized
        // text covers all the serialized fields at once.
        var expected = new SavedData { m_pointsWereCalculated = true };
        Assert.Equal(Helper.Serialize(expected), store.GetString(SaveManager.SaveKey));
        Assert.Equal(Helper.Serialize(expected), Helper.Serialize(Owner(host).m_savedData));
    }

    [Fact]
    public void A_stored_profile_is_loaded_and_saves_replace_it()
    {
        var store = new MemoryPreferenceStore();
        // The calculated flag keeps the upgrade of totals out of this test, leaving only plain
        // loading and saving.
        store.SetString(SaveManager.SaveKey, Helper.Serialize(new SavedData { m_pointsWereCalculated = true, m_paidPlayerEnergy = 12 }));
        var owner = Owner(Start(store));
        Assert.Equal(12, owner.m_savedData.m_paidPlayerEnergy);

        owner.m_savedData.m_paidPlayerEnergy = 3;
        owner.Save();

        // Reads the store rather than the manager, since the manager would show 3 even if Save had
        // written nothing.
        Assert.Equal(3, Helper.Deserialize(store.GetString(SaveManager.SaveKey)!).m_paidPlayerEnergy);
    }

    [Fact]
    public void Loading_again_drops_changes_that_were_not_saved()
    {
        var store = new MemoryPreferenceStore();
        var owner = Owner(Start(store));
        // Changed in memory only. The store still holds the default profile written during Start,
        // so Load has to bring back 0.
        owner.m_savedData.m_daysInStreak = 9;

        owner.Load();

        Assert.Equal(0, owner.m_savedData.m_daysInStreak);
    }

    [Fact]
    public void The_first_start_after_an_update_derives_each_category_total_from_its_level()
    {
        var store = new MemoryPreferenceStore();
        // The calculated flag is left out, which is what makes the start derive the totals. Each
        // total is the points collected on reaching the level plus the points left: level 3 is
        // reached at 65, so maths gets 65 + 20 = 85, and level 5 at 285, so visual gets 285 + 10 =
        // 295.
        store.SetString(SaveManager.SaveKey, Helper.Serialize(new SavedData
        {
            m_mathCategoryLevel = 3, m_mathCategoryPointsLeft = 20,
            m_tacticalCategoryLevel = 2, m_tacticalCategoryPointsLeft = 0,
            m_memoryCategoryLevel = 1, m_memoryCategoryPointsLeft = 7,
            m_fastCategoryLevel = 4, m_fastCategoryPointsLeft = 1,
            m_visualCategoryLevel = 5, m_visualCategoryPointsLeft = 10,
        }));

        var d = Owner(Start(store)).m_savedData;

        Assert.Equal((85, 15, 7, 166, 295), (d.m_mathCategoryAllPoints, d.m_tacticalCategoryAllPoints,
            d.m_memoryCategoryAllPoints, d.m_fastCategoryAllPoints, d.m_visualCategoryAllPoints));
        Assert.Equal(85 + 15 + 7 + 166 + 295, d.m_allPoints);
        Assert.True(d.m_pointsWereCalculated);
        // The derived totals must also have been written back during the start; no Save is called
        // here.
        Assert.Equal(Helper.Serialize(d), store.GetString(SaveManager.SaveKey));
    }

    [Fact]
    public void Totals_already_calculated_are_left_alone()
    {
        var store = new MemoryPreferenceStore();
        // 4000 deliberately disagrees with level 3 and 20 points left, which would give 85, so a
        // recalculation could not go unnoticed.
        store.SetString(SaveManager.SaveKey, Helper.Serialize(new SavedData
        {
            m_pointsWereCalculated = true, m_mathCategoryLevel = 3, m_mathCategoryPointsLeft = 20,
            m_mathCategoryAllPoints = 4000, m_allPoints = 4000,
        }));
        // Taken after seeding, so the seed's own write is not counted and any difference comes
        // from the start.
        var writesBefore = store.Writes;

        var d = Owner(Start(store)).m_savedData;

        Assert.Equal((4000, 4000), (d.m_mathCategoryAllPoints, d.m_allPoints));
        Assert.Equal(writesBefore, store.Writes);
    }

    [Fact]
    public void Opening_the_first_screen_again_keeps_the_one_owner()
    {
        var store = new MemoryPreferenceStore();
        var host = Start(store);
        var first = Owner(host);
        // Left unsaved on purpose: a second load from the store would replace it, and a second
        // save would raise the write count.
        first.m_savedData.m_playerEnergy = 2;
        var writes = store.Writes;

        host.Open(Screen).Frames(1);

        Assert.Same(first, Owner(host));
        Assert.Same(first, SaveManager.Instance);
        Assert.False(first.Owner.IsDestroyed);
        // The owner has to sit under the persistent root, not the screen root, to outlive the
        // screen that created it.
        Assert.Same(host.Runtime.PersistentRoot, first.Owner.Parent);
        Assert.Null(host.Runtime.ScreenRoot.FindChild("SaveManager"));
        Assert.Single(host.Runtime.PersistentRoot.Children, e => e.Name == "SaveManager");
        // The copy neither loaded nor saved: the unsaved change is still there, nothing was written.
        Assert.Equal(2, first.m_savedData.m_playerEnergy);
        Assert.Equal(writes, store.Writes);
    }

    /// <summary>
    /// The first text breaks off inside a closing tag. The second is complete XML, but its DOCTYPE
    /// declares an external entity; it has to be treated as damaged too, not loaded with the entity
    /// filled in.
    /// </summary>
    public static TheoryData<string> DamagedTexts => new()
    {
        "<SavedData><m_playerEnergy>5</m_player",
        "<?xml version=\"1.0\"?><!DOCTYPE SavedData [<!ENTITY x SYSTEM \"file:///etc/hostname\">]><SavedData><m_removeAds>&x;</m_removeAds></SavedData>",
    };

    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void A_damaged_profile_is_moved_aside_and_a_new_one_started(string damaged)
    {
        using var folder = new TempFolder();
        // A fixed clock makes the name of the file moved aside predictable, because its suffix is
        // built from the clock's date and time.
        var files = new FilePreferenceStore(folder.Path, new FixedClock(new DateTimeOffset(2026, 12, 23, 13, 15, 0, TimeSpan.Zero)));
        files.SetString(SaveManager.SaveKey, damaged);

        var host = Start(files);

        var aside = folder.File("save.xml.damaged-20261223-131500");
        // The damaged text must survive unchanged under the new name, and the log line has to name
        // that file so the player can find it.
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(host.Log.Lines, l => l.Contains("could not be read", StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));
        var fresh = Helper.Serialize(new SavedData { m_pointsWereCalculated = true });
        Assert.Equal(fresh, Helper.Serialize(Owner(host).m_savedData));
        Assert.Equal(fresh, File.ReadAllText(folder.File("save.xml")));
    }

    [Fact]
    public void A_damaged_profile_that_cannot_be_moved_aside_is_never_written_over()
    {
        // The text cannot be parsed and SetAside throws, so the store holds the only copy. The
        // game then has to run on a profile in memory and turn even an explicit Save into no
        // write.
        var store = new StuckStore("not a profile");
        var host = Start(store);

        Owner(host).m_savedData.m_playerEnergy = 1;
        Owner(host).Save();

        Assert.Equal("not a profile", store.Value);
        Assert.True(host.Log.Contains("nor moved aside"));
    }

    [Fact]
    public void A_profile_that_cannot_be_read_at_all_is_never_written_over()
    {
        var store = new UnreadableStore();
        var host = Start(store);

        Owner(host).m_savedData.m_playerEnergy = 1;
        Owner(host).Save();

        // Zero covers both the default profile that a first start would write and the explicit
        // Save above.
        Assert.Equal(0, store.Writes);
        Assert.True(host.Log.Contains("will not be saved"));
    }

    /// <summary>
    /// The ways FlakyStore can go wrong; a null StoreTrouble means it works normally.
    /// </summary>
    public enum StoreTrouble { Damaged, Unreadable, Gone }

    [Theory]
    [InlineData(StoreTrouble.Damaged)]
    [InlineData(StoreTrouble.Unreadable)]
    [InlineData(StoreTrouble.Gone)]
    public void A_reload_during_a_session_that_cannot_read_the_store_keeps_the_profile_in_play(StoreTrouble trouble)
    {
        // The trouble begins only after 150 has been saved, so the start is a normal one and just
        // the reload meets the failure.
        var store = new FlakyStore();
        var host = Start(store);
        Owner(host).m_savedData.m_paidPlayerEnergy = 150;
        Owner(host).Save();

        store.Trouble = trouble;
        Owner(host).Reload();

        Assert.Equal(150, Owner(host).m_savedData.m_paidPlayerEnergy);
        // With the trouble cleared, the read reaches the inner store. It must give 150 whether the
        // reload left the value alone or wrote it back.
        store.Trouble = null;
        Assert.Equal(150, Helper.Deserialize(store.GetString(SaveManager.SaveKey)!).m_paidPlayerEnergy);
    }

    [Fact]
    public void A_failed_save_is_logged_and_the_game_goes_on()
    {
        var store = new FailingStore();

        var host = Start(store);

        Assert.Equal(new SavedData().m_playerEnergy, Owner(host).m_savedData.m_playerEnergy);
        // The log line ends with the exception's own message, so the cause reaches the reader of
        // the log.
        Assert.True(host.Log.Contains("could not be saved in this game's memory: disk full"));
    }

    /// <summary>Holds one value that it can neither replace aside nor move.</summary>
    private sealed class StuckStore(string value) : IPreferenceStore
    {
        public string Value { get; private set; } = value;
        public bool HasKey(string key) => true;
        public string? GetString(string key) => Value;
        /// <summary>
        /// Writing works here, so a manager that did overwrite the profile would be caught by a
        /// changed Value.
        /// </summary>
        public void SetString(string key, string v) => Value = v;
        public string? SetAside(string key) => throw new UnauthorizedAccessException("read-only folder");
    }

    /// <summary>A profile is there, but reading it fails (permissions, a failing disk).</summary>
    private sealed class UnreadableStore : IPreferenceStore
    {
        public int Writes { get; private set; }
        /// <summary>
        /// Reporting the key as present is what separates this case from a first start, where
        /// writing a default profile is right.
        /// </summary>
        public bool HasKey(string key) => true;
        public string? GetString(string key) => throw new UnauthorizedAccessException("permission denied");
        public void SetString(string key, string value) => Writes++;
        public string? SetAside(string key) => null;
    }

    /// <summary>A working store that can be made to hold damaged text, fail to read, or lose its value.</summary>
    private sealed class FlakyStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore m_inner = new();
        public StoreTrouble? Trouble { get; set; }
        /// <summary>
        /// Only Gone hides the key. Damaged and Unreadable still report it, so the manager learns
        /// of the trouble when it reads.
        /// </summary>
        public bool HasKey(string key) => Trouble != StoreTrouble.Gone && m_inner.HasKey(key);
        public string? GetString(string key) => Trouble switch
        {
            StoreTrouble.Damaged => "<SavedData><m_playerEnergy>oops",
            StoreTrouble.Unreadable => throw new IOException("device busy"),
            StoreTrouble.Gone => null,
            _ => m_inner.GetString(key),
        };
        public void SetString(string key, string value)
        {
            // A write puts a value back, so the store stops being empty. The other troubles last
            // until the test clears them, even across writes.
            if (Trouble == StoreTrouble.Gone) Trouble = null;
            m_inner.SetString(key, value);
        }
        public string? SetAside(string key) => m_inner.SetAside(key);
    }

    private sealed class FailingStore : IPreferenceStore
    {
        /// <summary>
        /// No key means the start takes the first-start path, whose write of the default profile
        /// then throws.
        /// </summary>
        public bool HasKey(string key) => false;
        public string? GetString(string key) => null;
        public void SetString(string key, string value) => throw new IOException("disk full");
        public string? SetAside(string key) => null;
    }
}
