/*
 * Checks the journal that keeps a purchase from being lost or credited twice, stored as XML under
 * one preference key. A transaction passes through AddPending, TryBeginCredit and MarkConsumed in
 * that order, and the answer of TryBeginCredit says whether its energy may be added. The next run
 * of the game is played by a new PurchaseJournal on the same preferences. Other tests give it
 * damaged or unreadable text and check what is kept, set aside or left alone.
 */
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Services;

namespace Synapse.Game.Tests.Services;

public class PurchaseJournalTests
{
    /// <summary>
    /// The cases cover text that is no XML, a wrong root, a missing id, an unknown state, a word
    /// for a number and a document type. No transaction here can be kept, so the journal has to
    /// start empty.
    /// </summary>
    [Theory]
    [InlineData("not a journal")]
    [InlineData("<profile/>")]
    [InlineData("<purchases><transaction product='vlq_energy_50' store='pending'/></purchases>")]
    [InlineData("<purchases><transaction id='t-1' product='vlq_energy_50' store='lost'/></purchases>")]
    [InlineData("<purchases><transaction id='t-1' product='vlq_energy_50' paidBefore='three'/></purchases>")]
    // A document type is refused, and its entities are never expanded.
    [InlineData("<!DOCTYPE purchases [<!ENTITY a 'aaaaaaaaaa'>]><purchases><transaction id='&a;' product='vlq_energy_50' store='pending'/></purchases>")]
    public void An_unreadable_journal_is_moved_aside_for_a_person_and_a_new_one_is_started(string stored)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(PurchaseJournal.Key, stored);
        var log = new MemoryLog();
        var journal = new PurchaseJournal(prefs, log);

        Assert.Empty(journal.Pending());
        journal.AddPending("t-2", "vlq_energy_150");

        // The set-aside value must be the stored text to the letter, and must be there once, even
        // though the journal was both read and written in between.
        Assert.Equal([(PurchaseJournal.Key, stored)], prefs.SetAsideValues);
        Assert.Contains(log.Lines, l => l.StartsWith("The purchase journal could not be read", StringComparison.Ordinal));
        Assert.Equal([("t-2", "vlq_energy_150")], new PurchaseJournal(prefs).Pending());
    }

    /// <summary>
    /// The second entry carries the paid energy from before its credit, 40, and the first carries
    /// none. The damage test needs both to come through, with that number intact.
    /// </summary>
    private const string Readable = "<transaction id='t-1' product='vlq_energy_50' store='pending' /><transaction id='t-3' product='vlq_energy_1000' store='pending' paidBefore='40' />";

    /// <summary>Damage next to two readable pending purchases, each kind breaking the journal as a whole.</summary>
    [Theory]
    [InlineData("an entry's tag broken", "<purchases><transaction id='t-0' product='vlq_energy_50' store='consumed' /><transaction id='t-2' product='vlq_energy_50' store='pending'></transactoin>" + Readable + "</purchases>")]
    [InlineData("an entry without its id", "<purchases><transaction product='vlq_energy_50' store='pending' />" + Readable + "</purchases>")]
    [InlineData("an unknown state", "<purchases>" + Readable + "<transaction id='t-2' product='vlq_energy_50' store='lost' /></purchases>")]
    [InlineData("a word for a number", "<purchases><transaction id='t-2' paidBefore='three' store='pending' />" + Readable + "</purchases>")]
    [InlineData("cut off", "<purchases>" + Readable + "<transaction id='t-2' prod")]
    [InlineData("a byte of garbage", "<purchases>\u0001" + Readable + "</purchases>")]
    public void A_damaged_journal_keeps_every_transaction_that_still_reads(string what, string stored)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(PurchaseJournal.Key, stored);
        var log = new MemoryLog();

        var pending = new PurchaseJournal(prefs, log).Pending();

        // The order of the text is kept as well, and the message names the kind of damage that
        // failed.
        Assert.True(pending.SequenceEqual([("t-1", "vlq_energy_50"), ("t-3", "vlq_energy_1000")]), $"{what}: {string.Join(", ", pending)}");
        Assert.Single(prefs.SetAsideValues);
        Assert.Contains(log.Lines, l => l.Contains("transactions that still read were kept", StringComparison.Ordinal));
        // Kept on the disk at once, and credited once: the paid energy recorded before the credit still decides.
        var next = new PurchaseJournal(prefs);
        Assert.Equal(pending, next.Pending());
        // The repaired entry still says 40 paid before a pack of 1000, and 40 + 1000 = 1040 is
        // what the player has now. The credit has therefore been made, and a second must be
        // refused. Had the repair lost the 40, this could not be told.
        Assert.False(next.TryBeginCredit("t-3", "vlq_energy_1000", paidNow: 1040));
    }

    [Fact]
    public void A_journal_that_cannot_be_read_now_is_never_written_over_and_this_session_s_purchases_still_count()
    {
        var prefs = new UnreadableStore();
        var log = new MemoryLog();
        var journal = new PurchaseJournal(prefs, log);

        Assert.Empty(journal.Pending());
        // The purchase is held in memory only. Saving it would replace a journal that may still
        // hold pending purchases, which is why the count of writes must stay at zero.
        journal.AddPending("t-2", "vlq_energy_150");

        Assert.Equal([("t-2", "vlq_energy_150")], journal.Pending());
        Assert.Equal(0, prefs.Writes);
        Assert.Contains(log.Lines, l => l.StartsWith("The purchase journal could not be read", StringComparison.Ordinal));
    }

    /// <summary>A journal that is there but cannot be read (its mode, a device in its place).</summary>
    private sealed class UnreadableStore : IPreferenceStore
    {
        /// <summary>
        /// Counts the attempts to save, while the value itself is dropped.
        /// </summary>
        public int Writes { get; private set; }
        public string Location => "/unreadable";
        public bool HasKey(string key) => true;
        public string? GetString(string key) => throw new UnauthorizedAccessException("Access to the path is denied.");
        public void SetString(string key, string value) => Writes++;
        public string? SetAside(string key) => throw new UnauthorizedAccessException("Access to the path is denied.");
    }

    [Fact]
    public void Old_consumed_purchases_are_dropped_so_the_journal_stays_small_and_nothing_pending_is_lost()
    {
        var prefs = new MemoryPreferenceStore();
        var first = new PurchaseJournal(prefs);
        // Each round is a complete purchase, with i * 50 as the paid energy before its credit. The
        // number of rounds has to exceed KeptConsumed, or nothing would need to be dropped.
        for (var i = 0; i < 250; i++)
        {
            first.AddPending("t-" + i, "vlq_energy_50");
            Assert.True(first.TryBeginCredit("t-" + i, "vlq_energy_50", i * 50));
            first.MarkConsumed("t-" + i, "vlq_energy_50");
        }
        first.AddPending("waiting", "vlq_energy_150");
        // Small in the session that bought them too: a session of hours must not write a longer journal with every pack.
        Assert.InRange(Transactions(prefs), PurchaseJournal.KeptConsumed, PurchaseJournal.KeptConsumed + 1);
        // The newest consumed purchase must still be known after the older ones were dropped, so
        // delivering it again credits nothing.
        Assert.False(first.TryBeginCredit("t-249", "vlq_energy_50", 250 * 50));

        var next = new PurchaseJournal(prefs);
        next.AddPending("t-new", "vlq_energy_50");

        var stored = prefs.GetString(PurchaseJournal.Key)!;
        // The allowance of two is for the pending entries, waiting and t-new, which come on top of
        // the consumed ones.
        Assert.True(Transactions(prefs) <= PurchaseJournal.KeptConsumed + 2);
        Assert.Contains("t-249", stored);
        Assert.Equal([("waiting", "vlq_energy_150"), ("t-new", "vlq_energy_50")], next.Pending());
    }

    /// <summary>
    /// Counts opening tags in the stored text. A closing tag has a slash after the bracket and the
    /// root is named purchases, so neither is counted.
    /// </summary>
    private static int Transactions(MemoryPreferenceStore prefs) =>
        System.Text.RegularExpressions.Regex.Matches(prefs.GetString(PurchaseJournal.Key)!, "<transaction").Count;

    [Fact]
    public void Records_written_by_one_run_are_read_back_by_the_next()
    {
        var prefs = new MemoryPreferenceStore();
        var first = new PurchaseJournal(prefs);
        first.AddPending("t-1", "vlq_energy_50");
        first.AddPending("t-2", "vlq_energy_150");
        Assert.True(first.TryBeginCredit("t-2", "vlq_energy_150", paidNow: 3));
        // The first run ends with one transaction in each state: t-1 is still pending and t-2 is
        // consumed.
        first.MarkConsumed("t-2", "vlq_energy_150");

        var next = new PurchaseJournal(prefs);

        Assert.Equal([("t-1", "vlq_energy_50")], next.Pending());
        Assert.False(next.TryBeginCredit("t-2", "vlq_energy_150", paidNow: 3)); // consumed: its credit was saved
        // No credit was begun for t-1, so this one is allowed. The balance of 3 is the same as in
        // the refused call for t-2, which shows that the recorded state makes the difference.
        Assert.True(next.TryBeginCredit("t-1", "vlq_energy_50", paidNow: 3));
    }
}
