/*
 * Tests the store that keeps each preference as one XML file in a folder, and the rule that picks
 * the default data folder. The tests work on real files in temporary folders, often reading
 * through a second store or straight from disk so that a value held in memory cannot pass for a
 * saved one. They cover writing, clearing leftovers at opening, refusing keys that are not plain
 * names, and setting a damaged file aside.
 */
using Synapse.Game.Platform;

namespace Synapse.Game.Tests.Platform;

public class FilePreferenceStoreTests
{
    /// <summary>
    /// Setting aside stamps this moment into the file name, as 20261223-131500.
    /// </summary>
    private static readonly DateTimeOffset s_moment = new(2026, 12, 23, 13, 15, 0, TimeSpan.Zero);

    [Fact]
    public void A_value_is_kept_in_a_file_named_after_its_key()
    {
        using var folder = new TempFolder();
        var store = new FilePreferenceStore(folder.Path);
        Assert.False(store.HasKey("save"));
        Assert.Null(store.GetString("save"));

        store.SetString("save", "<SavedData>é</SavedData>");

        Assert.True(store.HasKey("save"));
        // A new store reads the value back, so it must have come from disk, and the é shows that
        // the encoding survives both ways.
        Assert.Equal("<SavedData>é</SavedData>", new FilePreferenceStore(folder.Path).GetString("save"));
        Assert.Equal(["save.xml"], folder.Names());
        // Plain UTF-8: no byte order mark in front of the XML.
        Assert.Equal((byte)'<', File.ReadAllBytes(folder.File("save.xml"))[0]);
    }

    [Fact]
    public void Writing_again_replaces_the_value_and_leaves_no_temporary_file()
    {
        using var folder = new TempFolder();
        var store = new FilePreferenceStore(folder.Path);

        // The long value goes first: writing "short" over it without cutting the file would leave
        // the old tail behind.
        store.SetString("save", new string('x', 5000));
        store.SetString("save", "short");

        Assert.Equal("short", store.GetString("save"));
        Assert.Equal(["save.xml"], folder.Names());
    }

    [Fact]
    public void A_half_written_file_of_a_killed_process_is_ignored_and_removed_and_nobody_else_s_is_touched()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("save.xml"), "whole");
        // A leftover is known by its shape: a file name, 32 lowercase hex digits and the suffix.
        // The three names below each miss part of it: no id, an id of two digits, and an id in
        // capitals.
        File.WriteAllText(folder.File("save.xml.5f2c0d1e5f2c0d1e5f2c0d1e5f2c0d1e" + DurableFile.TempSuffix), "half wr");
        File.WriteAllText(folder.File("other.xml.00000000000000000000000000000077" + DurableFile.TempSuffix), "never moved");
        // What the player keeps in the folder, however it is named, is theirs.
        string[] theirs = ["thesis" + DurableFile.TempSuffix, "save.xml.77" + DurableFile.TempSuffix, "notes.5F2C0D1E5F2C0D1E5F2C0D1E5F2C0D1E" + DurableFile.TempSuffix];
        foreach (var name in theirs) File.WriteAllText(folder.File(name), "mine");

        // Opening the store is what removes the leftovers; no other call is needed.
        var store = new FilePreferenceStore(folder.Path);

        Assert.Equal("whole", store.GetString("save"));
        Assert.False(store.HasKey("other"));
        Assert.Equal(theirs.Append("save.xml").Order(StringComparer.Ordinal), folder.Names());
    }

    [Theory]
    [InlineData("../save")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/tmp/save")]
    [InlineData("save.xml")]
    [InlineData("sa ve")]
    [InlineData("")]
    public void A_key_that_could_reach_outside_the_folder_is_refused(string key)
    {
        using var outer = new TempFolder();
        // The store sits one level below the watched folder, so a key such as "../save" that got
        // through would leave a file in outer.
        var inner = Path.Combine(outer.Path, "data");
        var store = new FilePreferenceStore(inner);

        Assert.Throws<ArgumentException>(() => store.SetString(key, "x"));
        Assert.Throws<ArgumentException>(() => store.GetString(key));
        Assert.Throws<ArgumentException>(() => store.HasKey(key));
        // Every method that takes a key must refuse it, reading included, not just the one that
        // writes.
        Assert.Throws<ArgumentException>(() => store.SetAside(key));
        Assert.Empty(outer.Names());
        Assert.Empty(Directory.GetFileSystemEntries(inner));
    }

    [Fact]
    public void Setting_aside_renames_the_file_with_the_time_and_frees_the_key()
    {
        using var folder = new TempFolder();
        var store = new FilePreferenceStore(folder.Path, new FixedClock(s_moment));
        store.SetString("save", "first");

        var first = store.SetAside("save");
        store.SetString("save", "second");
        // Both copies are made within the same second of the fixed clock, so the second gets "-2"
        // rather than overwriting the first.
        var second = store.SetAside("save");

        Assert.Equal(folder.File("save.xml.damaged-20261223-131500"), first);
        Assert.Equal(folder.File("save.xml.damaged-20261223-131500-2"), second);
        Assert.Equal(("first", "second"), (File.ReadAllText(first!), File.ReadAllText(second!)));
        Assert.False(store.HasKey("save"));
        // With no file under the key there is nothing to rename, and the answer is null rather
        // than an error.
        Assert.Null(store.SetAside("save"));
    }

    [Fact]
    public void The_store_creates_its_folder()
    {
        using var outer = new TempFolder();
        // Neither "a" nor "b" exists, so the whole chain of folders has to be created.
        var nested = Path.Combine(outer.Path, "a", "b");

        new FilePreferenceStore(nested).SetString("save", "x");

        Assert.True(File.Exists(Path.Combine(nested, "save.xml")));
    }

    [Theory]
    [InlineData("/data/xdg", "/home/ann", "/data/xdg/synapse")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/synapse")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/synapse")]
    [InlineData("relative/share", "/home/ann", "/home/ann/.local/share/synapse")]
    public void The_default_data_folder_follows_the_XDG_rules(string? xdgDataHome, string home, string expected)
    {
        // Both values are passed in, so the test does not touch the real environment. An XDG path
        // counts only when it is absolute; null, empty and relative ones fall back to .local/share
        // under the home folder.
        Assert.Equal(expected, DataDirectory.Resolve(xdgDataHome, home));
    }
}
