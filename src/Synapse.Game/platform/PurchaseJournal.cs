using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Synapse.Engine;
using Synapse.Game.Platform;

namespace Synapse.Game.Platform;

/// <summary>
/// The durable record of store transactions, kept under the preference key <see cref="Key"/> so that
/// a purchase the player paid for is credited exactly once even when the game is killed half-way.
/// Each transaction carries two records, written by the two sides in this order:
/// <list type="number">
/// <item>the store's <em>pending</em>, written before the game hears of the purchase;</item>
/// <item>the game's <em>credited</em>, holding the paid energy from just before the credit, written
/// before the profile with the credit is saved;</item>
/// <item>the store's <em>consumed</em>, written after the game answered that it handled the purchase.</item>
/// </list>
/// At the next start the store delivers every pending transaction again, and
/// <see cref="TryBeginCredit"/> decides from the records whether the first delivery reached the profile.
/// </summary>
public sealed class PurchaseJournal
{
    public const string Key = "purchases";

    private readonly IPreferenceStore m_store;
    private readonly ILog? m_log;
    private readonly FileRepairs? m_repairs;
    private readonly List<Entry> m_entries = new();
    private bool m_loaded;

    public const string RepairedTitle = "PURCHASES REPAIRED";

    /// <param name="repairs">Told of a damaged journal that was repaired, so the player hears of it.</param>
    public PurchaseJournal(IPreferenceStore store, ILog? log = null, FileRepairs? repairs = null)
    {
        m_store = store;
        m_log = log;
        m_repairs = repairs;
    }

    /// <summary>Transactions the store completed and the game has not yet answered for, oldest first.</summary>
    public IReadOnlyList<(string TransactionId, string ProductId)> Pending()
    {
        Load();
        var pending = new List<(string, string)>();
        foreach (var e in m_entries)
            if (e.Store == StoreRecord.Pending) pending.Add((e.Id, e.Product));
        return pending;
    }

    /// <summary>The store completed a purchase: journalled before it is delivered.</summary>
    public void AddPending(string transactionId, string productId)
    {
        var e = Find(transactionId, productId);
        e.Store = StoreRecord.Pending;
        Write();
    }

    /// <summary>The game answered for the transaction: the store never delivers it again.</summary>
    public void MarkConsumed(string transactionId, string productId)
    {
        var e = Find(transactionId, productId);
        if (e.Store == StoreRecord.Consumed) return;
        e.Store = StoreRecord.Consumed;
        Write();
    }

    /// <summary>
    /// True when the game should credit this transaction now, with <paramref name="paidNow"/> the paid
    /// energy before the credit; the credited record is then on the disk before this returns. False for
    /// a transaction already credited: in this run, or in an earlier run whose credit reached the
    /// profile. A credited record from an earlier run that was never consumed means the game stopped
    /// after writing it; if the profile still holds the paid energy from before that credit, the save
    /// with the credit never landed and the credit is made again.
    /// </summary>
    public bool TryBeginCredit(string transactionId, string productId, int paidNow)
    {
        var e = Find(transactionId, productId);
        if (e.PaidBefore is not { } paidBefore)
        {
            e.PaidBefore = paidNow;
            e.CreditedThisRun = true;
            Write();
            return true;
        }
        if (e.CreditedThisRun) return false;
        e.CreditedThisRun = true;
        // Consumed is written only after the profile was saved.
        if (e.Store == StoreRecord.Consumed) return false;
        // Paid energy moves only with packs, streak prizes and spending, and none of these comes
        // before the store's deliveries at start: a profile that differs from the recorded value
        // can only be the saved credit.
        return paidNow == paidBefore;
    }

    private Entry Find(string transactionId, string productId)
    {
        Load();
        var e = m_entries.Find(x => x.Id == transactionId);
        if (e is null)
        {
            e = new Entry(transactionId, productId);
            m_entries.Add(e);
        }
        return e;
    }

    private void Load()
    {
        if (m_loaded) return;
        m_loaded = true;
        // Apart: reading one loads the XML library, which a player who never bought anything never needs.
        if (m_store.HasKey(Key)) LoadStored();
    }

    private void LoadStored()
    {
        string text;
        try
        {
            text = m_store.GetString(Key) ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // There but unreadable now (its mode, a device in its place): writing would destroy what
            // it may hold, so this session's purchases stay in memory.
            m_writesHeld = true;
            Log($"The purchase journal could not be read ({e.Message}); this session's purchases are kept in memory only.");
            return;
        }
        try
        {
            m_entries.AddRange(Parse(text));
        }
        catch (Exception e) when (e is XmlException or FormatException or OverflowException or InvalidDataException or NotAJournalException)
        {
            // What still reads of a damaged journal is kept, a pending purchase above all: each
            // transaction reads on its own. A text that is no journal at all keeps nothing.
            var kept = e is NotAJournalException ? [] : Salvage(text);
            m_entries.AddRange(kept);
            // Kept for a person to look at: it may name purchases that were never credited.
            string? aside;
            try
            {
                aside = m_store.SetAside(Key);
            }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                // Writing now would destroy the only copy of what did not read.
                m_writesHeld = true;
                Log($"The purchase journal could not be read ({e.Message}) nor moved aside ({moveFailure.Message}); {kept.Count} of its transactions were read, and this session's purchases are kept in memory only.");
                return;
            }
            Log($"The purchase journal could not be read ({e.Message}); it was moved to {aside}, and the {kept.Count} transactions that still read were kept.");
            if (kept.Count > 0) Write();
            if (aside is not null) m_repairs?.Report(RepairedTitle, Key + FilePreferenceStore.FileEnding, aside, kept.Count);
        }
    }

    private sealed class NotAJournalException(string message) : Exception(message);

    private static List<Entry> Parse(string text)
    {
        // A journal carries no document type: one with a DTD (and its entities) is refused, as the
        // profile's is; nor does it nest: a deep one is refused before it is built.
        StoredXml.RefuseDeepNesting(text);
        using var reader = StoredXml.Reader(text);
        var root = XElement.Load(reader);
        if (root.Name != "purchases")
            throw new NotAJournalException($"the root element is <{root.Name}>, not <purchases>");
        var entries = new List<Entry>();
        foreach (var x in root.Elements(Transaction)) entries.Add(EntryOf(x));
        return entries;
    }

    private const string Transaction = "transaction";

    private static Entry EntryOf(XElement x)
    {
        var id = (string?)x.Attribute("id") ?? throw new InvalidDataException("a transaction has no id");
        return new Entry(id, (string?)x.Attribute("product") ?? "")
        {
            Store = (string?)x.Attribute("store") switch
            {
                null => StoreRecord.None,
                "pending" => StoreRecord.Pending,
                "consumed" => StoreRecord.Consumed,
                var other => throw new InvalidDataException($"transaction '{id}' has the store state '{other}'"),
            },
            PaidBefore = x.Attribute("paidBefore") is { } paid ? int.Parse(paid.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) : null,
        };
    }

    /// <summary>
    /// The transactions of a damaged journal that read on their own, each from its start tag to its
    /// end. Linear in the text: the end tag is looked for once per stretch, and a transaction that
    /// does not read puts those inside it out of the question.
    /// </summary>
    private static List<Entry> Salvage(string text)
    {
        const string start = "<" + Transaction, endTag = "</" + Transaction + ">";
        var kept = new List<Entry>();
        var nextEnd = -2;
        var dead = -1;
        for (var at = text.IndexOf(start, StringComparison.Ordinal); at >= 0; at = text.IndexOf(start, at + 1, StringComparison.Ordinal))
        {
            var close = text.IndexOf('>', at);
            if (close < 0) break;
            if (at < dead) continue;
            var stop = close + 1;
            if (text[close - 1] != '/')
            {
                if (nextEnd == -2 || nextEnd >= 0 && nextEnd < close) nextEnd = text.IndexOf(endTag, close, StringComparison.Ordinal);
                if (nextEnd < 0) continue;
                stop = nextEnd + endTag.Length;
            }
            try
            {
                var piece = text[at..stop];
                StoredXml.RefuseDeepNesting(piece);
                using var reader = StoredXml.Reader(piece);
                var x = XElement.Load(reader);
                if (x.Name != Transaction) continue;
                kept.Add(EntryOf(x));
                at = stop - 1;
            }
            catch (Exception e) when (e is XmlException or FormatException or OverflowException or InvalidDataException)
            {
                dead = stop;
            }
        }
        return kept;
    }

    private void DropOldConsumed()
    {
        var consumed = 0;
        foreach (var e in m_entries)
            if (e.Store == StoreRecord.Consumed) consumed++;
        // Oldest first: entries are added as purchases come. One credited in this session goes too
        // once consumed: the store never delivers it again, and a session of hours would otherwise
        // keep every pack it bought and write them all with each new one.
        for (var i = 0; i < m_entries.Count && consumed > KeptConsumed; i++)
        {
            if (m_entries[i].Store != StoreRecord.Consumed) continue;
            m_entries.RemoveAt(i--);
            consumed--;
        }
    }

    // Set when the journal on disk could not be read: it is never written over.
    private bool m_writesHeld;

    /// <summary>Consumed transactions kept, the newest: the store never delivers them again, and a journal that only grew made every purchase slower.</summary>
    public const int KeptConsumed = 100;

    private void Write()
    {
        if (m_writesHeld) return;
        DropOldConsumed();
        var root = new XElement("purchases");
        foreach (var e in m_entries)
        {
            var x = new XElement("transaction", new XAttribute("id", e.Id), new XAttribute("product", e.Product));
            if (e.Store != StoreRecord.None) x.Add(new XAttribute("store", e.Store == StoreRecord.Pending ? "pending" : "consumed"));
            if (e.PaidBefore is { } paid) x.Add(new XAttribute("paidBefore", paid.ToString(CultureInfo.InvariantCulture)));
            root.Add(x);
        }
        try
        {
            m_store.SetString(Key, root.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The purchase still counts in this run; only its protection against a crash is lost.
            Log($"The purchase journal could not be saved: {e.Message}");
        }
    }

    private void Log(string line) => (m_log ?? Runtime.Current?.Log)?.Write(line);

    private enum StoreRecord
    {
        None = 0,
        Pending = 1,
        Consumed = 2,
    }

    private sealed class Entry(string id, string product)
    {
        public string Id { get; } = id;
        public string Product { get; } = product;
        public StoreRecord Store { get; set; }
        public int? PaidBefore { get; set; }
        /// <summary>Not stored: a credit made in this run is known to be in the profile in memory.</summary>
        public bool CreditedThisRun { get; set; }
    }
}
