/*
 * Checks the queue of records waiting on disk for the server: adding, removing, replacing, setting
 * aside, and what a new start finds. Most tests act through one Outbox and then open a second one
 * on the same folder, so the assertions see what reached the disk and not what the first one held
 * in memory. One test starts and kills a separate process instead, to break off writes at moments
 * a test in one process can't reach. The temporary folder and the log belong to one test and are
 * shared by every Outbox it opens.
 */
using System.Text;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.SaveProbe;

namespace Synapse.Game.Tests.Platform;

public sealed class OutboxTests : IDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly MemoryLog m_log = new();

    public void Dispose() => m_folder.Dispose();

    private string OutboxFolder => Path.Combine(m_folder.Path, Outbox.FolderName);

    /// <summary>
    /// Each call builds a new Outbox on the same folder, which is how these tests play a restart.
    /// </summary>
    private Outbox Open() => new(OutboxFolder, m_log);

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Read may give null; GetString would then throw, so an entry listed without readable content
    /// fails the test.
    /// </summary>
    private static string[] Contents(Outbox outbox) => outbox.Entries.Select(e => Encoding.UTF8.GetString(outbox.Read(e)!)).ToArray();

    /// <summary>
    /// A child process adds run entries and rewrites the player's credentials as fast as it can and is
    /// killed at a random moment, several times over: every entry a new start finds is whole, in the
    /// order it was added, and the credentials read without being set aside.
    /// </summary>
    [Fact]
    public void A_kill_in_the_middle_of_a_write_leaves_no_torn_entry_and_keeps_the_order()
    {
        // Unseeded on purpose of coverage: every run kills at other moments, so a failure here may
        // not come back on the next run.
        var random = new Random();
        var seen = 0;
        var children = new List<int>();
        for (var kill = 0; kill < 5; kill++)
        {
            // The returned process number is kept in the order the children ran; its index in this
            // list is what the entries are sorted by below.
            children.Add(KillDuringSaveTests.KillProbeWhileSaving(m_folder.Path, random.Next(5, 80), "outbox"));

            var outbox = Open();
            var entries = outbox.Entries;
            // Once the outbox is full, each new entry pushes out an old one, so the count can't
            // grow any more and equality with the bound is accepted.
            Assert.True(entries.Count > seen || entries.Count == Outbox.MaxEntries, "the probe added nothing");
            seen = entries.Count;
            var order = new List<(int Process, int Round)>();
            foreach (var entry in entries)
            {
                var bytes = outbox.Read(entry)!;
                Assert.True(OutboxProbe.IsWhole(bytes), $"{entry.Name} is torn ({bytes.Length} bytes)");
                // The probe's entry starts with its process number in bytes 0 to 3 and its round
                // in bytes 4 to 7.
                order.Add((BitConverter.ToInt32(bytes, 0), BitConverter.ToInt32(bytes, 4)));
            }
            // The children's entries in the order they ran, each child's in the order it added them.
            var byChild = order.Select(o => children.IndexOf(o.Process)).ToList();
            // Entries of the first, first and second child give 0, 0, 1, which is already sorted;
            // 0, 1, 0 would mean a later child's entry got in front.
            Assert.Equal(byChild.Order(), byChild);
            foreach (var ofOne in order.GroupBy(o => o.Process)) Assert.Equal(ofOne.Select(o => o.Round).Order(), ofOne.Select(o => o.Round));
            // A kill can leave a half-written temporary behind; opening the outbox above must have
            // removed it.
            Assert.DoesNotContain(Directory.GetFiles(OutboxFolder), f => f.EndsWith(DurableFile.TempSuffix, StringComparison.Ordinal));

            Assert.NotNull(new PlayerIdentity(m_folder.Path, m_log).CredentialsFor(OutboxProbe.Server));
        }
        Assert.DoesNotContain(Directory.GetFiles(m_folder.Path), f => f.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void What_was_added_is_found_again_by_the_next_start_and_taken_ones_are_gone()
    {
        var outbox = Open();
        var first = outbox.Add(OutboxKind.Run, Bytes("run 1"))!;
        outbox.Add(OutboxKind.Achievements, Bytes("streak7Days\n"));
        outbox.Add(OutboxKind.Run, Bytes("run 2"));
        outbox.Remove(first);

        var again = Open();

        Assert.Equal([OutboxKind.Achievements, OutboxKind.Run], again.Entries.Select(e => e.Kind));
        Assert.Equal(["streak7Days\n", "run 2"], Contents(again));
        // New entries queue behind the old ones, whatever gaps the taken ones left.
        var next = again.Add(OutboxKind.Name, Bytes("Ann"))!;
        // The new entry is last, so [^2] is "run 2", the newest of those found at the start.
        Assert.True(next.Sequence > again.Entries[^2].Sequence);
    }

    [Fact]
    public void A_refused_entry_is_moved_aside_never_to_be_sent_and_only_the_newest_refused_are_kept()
    {
        var outbox = Open();
        // Three more than are kept, so "bad 0" to "bad 2" must go and the last one is numbered
        // KeptRefused + 2.
        for (var i = 0; i < Outbox.KeptRefused + 3; i++) outbox.SetAside(outbox.Add(OutboxKind.Run, Bytes("bad " + i))!);

        Assert.Empty(Open().Entries);
        var refused = Directory.GetFiles(Path.Combine(OutboxFolder, Outbox.RefusedFolderName)).Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(Outbox.KeptRefused, refused.Length);
        Assert.DoesNotContain("bad 0", refused);
        Assert.Contains("bad " + (Outbox.KeptRefused + 2), refused);
    }

    [Fact]
    public void At_its_bound_the_outbox_drops_its_oldest_run_to_keep_the_new_one_and_says_so()
    {
        var outbox = Open();
        var name = outbox.Add(OutboxKind.Name, Bytes("Ann"))!;
        // The name already takes one place, so one run fewer than the bound fills the outbox
        // exactly.
        for (var i = 0; i < Outbox.MaxEntries - 1; i++) outbox.Add(OutboxKind.Run, Bytes("run " + i));
        Assert.Equal(Outbox.MaxEntries, outbox.Entries.Count);

        outbox.Add(OutboxKind.Run, Bytes("newest"));

        Assert.Equal(Outbox.MaxEntries, outbox.Entries.Count);
        var kept = Contents(Open());
        // The name is the oldest entry of all and still stays: room is made by dropping a run,
        // here "run 0".
        Assert.Equal("Ann", kept[0]);
        Assert.DoesNotContain("run 0", kept);
        Assert.Equal(["run 1", "newest"], [kept[1], kept[^1]]);
        Assert.Contains(m_log.Lines, l => l.Contains("oldest waiting run", StringComparison.Ordinal));
        Assert.Contains(name, outbox.Entries);
    }

    /// <summary>
    /// The two lengths just outside the accepted range of 1 to MaxEntryBytes.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(Outbox.MaxEntryBytes + 1)]
    public void A_record_no_server_would_take_is_not_kept(int length)
    {
        var outbox = Open();

        Assert.Null(outbox.Add(OutboxKind.Run, new byte[length]));

        Assert.Empty(Open().Entries);
        Assert.Single(m_log.Lines);
    }

    [Fact]
    public void Replacing_a_kind_keeps_one_entry_of_it_at_the_end_of_the_queue()
    {
        var outbox = Open();
        outbox.Add(OutboxKind.Name, Bytes("Ann"));
        outbox.Add(OutboxKind.Run, Bytes("run"));

        outbox.Replace(OutboxKind.Name, Bytes("Bob"));

        // "Bob" doesn't take over the place "Ann" had in front of the run; it queues at the end.
        Assert.Equal(["run", "Bob"], Contents(Open()));
    }

    [Fact]
    public void Files_that_are_no_entry_are_left_alone_and_leftover_temporaries_removed()
    {
        Directory.CreateDirectory(OutboxFolder);
        File.WriteAllText(Path.Combine(OutboxFolder, "notes.txt"), "mine");
        // The name is shaped like an entry's with the temporary suffix added, as a write that was
        // broken off would leave it.
        File.WriteAllText(Path.Combine(OutboxFolder, "000000000007.run." + new string('a', 32) + DurableFile.TempSuffix), "half a rec");

        var outbox = Open();

        Assert.Empty(outbox.Entries);
        Assert.Equal(["notes.txt"], Directory.GetFiles(OutboxFolder).Select(Path.GetFileName));
    }

    [Fact]
    public void Without_a_folder_entries_wait_in_memory()
    {
        // A null folder means nothing is written, so SetAside has nowhere to move the entry and it
        // just leaves the queue.
        var outbox = new Outbox(null, m_log);
        var entry = outbox.Add(OutboxKind.Run, Bytes("run"))!;

        Assert.Equal("run", Encoding.UTF8.GetString(outbox.Read(entry)!));
        outbox.SetAside(entry);
        Assert.Empty(outbox.Entries);
    }
}
