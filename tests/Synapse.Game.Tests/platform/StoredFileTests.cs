using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Services;

namespace Synapse.Game.Tests.Platform;

/// <summary>
/// The data folder's files as their readers meet them: something other than a file in their place,
/// and files far larger or deeper than the game writes. Each read ends soon, and what is not a file
/// of the game's is never written over.
/// </summary>
public class StoredFileTests
{
    private static readonly TimeSpan s_bound = TimeSpan.FromSeconds(5);

    /// <summary>Each stored file with its reader, as a start reads it.</summary>
    public static TheoryData<string> StoredFiles => new()
    {
        SaveManager.SaveKey + FilePreferenceStore.FileEnding,
        PurchaseJournal.Key + FilePreferenceStore.FileEnding,
        FileGameServices.FileName,
        GameSettingsFile.FileName,
    };

    private static void Read(string folder, string file, ILog log)
    {
        var store = new FilePreferenceStore(folder);
        switch (file)
        {
            case GameSettingsFile.FileName:
                GameSettingsFile.Load(folder, log);
                break;
            case FileGameServices.FileName:
                _ = new FileGameServices(folder, new GameSettings(), log);
                break;
            case var _ when file.StartsWith(PurchaseJournal.Key, StringComparison.Ordinal):
                _ = new PurchaseJournal(store, log).Pending();
                break;
            default:
                try
                {
                    store.GetString(SaveManager.SaveKey);
                }
                catch (IOException e)
                {
                    // The profile's owner holds its saves on this (SaveManagerTests): the read must only end.
                    log.Write(e.Message);
                }
                break;
        }
    }

    [Theory]
    [MemberData(nameof(StoredFiles))]
    public void A_FIFO_in_place_of_a_stored_file_is_not_waited_on_nor_written_over(string file)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        var path = folder.File(file);
        Assert.Equal(0, mkfifo(path, 0b110_000_000));
        var log = new MemoryLog();

        // On a thread of its own: a read that waits for a writer must fail the test, not hold the suite.
        var read = new Thread(() => Read(folder.Path, file, log)) { IsBackground = true };
        read.Start();

        Assert.True(read.Join(s_bound), $"reading {file} still waits for a writer after {s_bound}");
        Assert.Contains(log.Lines, l => l.Contains("not a regular file", StringComparison.Ordinal));
        // Still the FIFO, neither moved aside nor replaced by a file written in its place.
        Assert.Equal([file], folder.Names());
        Assert.Contains("a FIFO", Assert.ThrowsAny<IOException>(() => StoredFile.ReadText(path)).Message);
    }

    [Fact]
    public void A_device_is_not_read_and_a_file_past_the_limit_is_read_only_up_to_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        var device = Assert.ThrowsAny<IOException>(() => StoredFile.ReadText("/dev/zero"));
        Assert.Contains("a character device", device.Message);

        using var folder = new TempFolder();
        var path = folder.File("big.xml");
        File.WriteAllText(path, new string('a', 5000));
        Assert.Equal(new string('a', 1000), StoredFile.ReadText(path, maxBytes: 1000));
        Assert.Equal(5000, StoredFile.ReadText(path).Length);
        Assert.Throws<FileNotFoundException>(() => StoredFile.ReadText(folder.File("missing.xml")));
    }

    [Theory]
    [InlineData("utf-8", new byte[] { 0xEF, 0xBB, 0xBF })]
    [InlineData("utf-16", new byte[] { 0xFF, 0xFE })]
    [InlineData("none", new byte[0])]
    public void A_byte_order_mark_gives_the_text_its_encoding(string what, byte[] mark)
    {
        using var folder = new TempFolder();
        var path = folder.File("a.xml");
        var encoding = what == "utf-16" ? Encoding.Unicode : Encoding.UTF8;
        File.WriteAllBytes(path, [.. mark, .. encoding.GetBytes("<SavedData>é</SavedData>")]);

        Assert.Equal("<SavedData>é</SavedData>", StoredFile.ReadText(path));
    }

    /// <summary>A stored XML file nested far deeper than the game writes: refused at once, whatever the depth.</summary>
    [Theory]
    [InlineData(30_000)]
    [InlineData(1_000_000)]
    public void A_purchase_journal_nested_deep_is_set_aside_at_once(int depth)
    {
        var store = new MemoryPreferenceStore();
        var text = new StringBuilder("<purchases><transaction id=\"t1\" product=\"p\" store=\"pending\" />");
        for (var i = 0; i < depth; i++) text.Append("<x>");
        for (var i = 0; i < depth; i++) text.Append("</x>");
        store.SetString(PurchaseJournal.Key, text.Append("</purchases>").ToString());
        var clock = Stopwatch.StartNew();

        _ = new PurchaseJournal(store, new MemoryLog()).Pending();

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"{depth} levels took {clock.Elapsed}");
        Assert.Single(store.SetAsideValues);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
