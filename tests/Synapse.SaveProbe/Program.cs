using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Services;

namespace Synapse.SaveProbe;

/// <summary>
/// Saves an ever-changing profile, purchase journal and achievements file into the data folder given
/// as the only argument, as fast as it can, until it is killed. A test kills it mid-save and reads
/// what is left on the disk. With <c>history</c> first it writes run history rows instead; with
/// <c>start</c> it starts the game headless and says which of the history's engine got loaded; with
/// "outbox" after the folder it fills the outbox with run entries and rewrites the player's credentials.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args is ["history", var historyFolder]) return HistoryProbe.Write(historyFolder);
        if (args is ["start", var startFolder]) return HistoryProbe.Start(startFolder);
        if (args is [var outboxFolder, "outbox"]) return FillOutbox(outboxFolder);
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Synapse.SaveProbe [history | start] DATA_DIR | DATA_DIR [outbox]");
            return 2;
        }
        var runtime = new Runtime();
        var store = new FilePreferenceStore(args[0]);
        var owner = runtime.ScreenRoot.AddChild("SaveManager").Add(new SaveManager(store));
        var journal = new PurchaseJournal(store);
        var services = new FileGameServices(args[0], new GameSettings(), new MemoryLog());
        var achievements = new GameSettings().AchievementIds.Values.ToArray();
        var process = Environment.ProcessId;
        // One stamped save of each file before the signal: from then on every file carries a stamp.
        Stamp(owner.m_savedData, 1);
        owner.Save();
        Buy(journal, process, 1);
        services.SubmitScore(Leaderboard, 1);
        Console.WriteLine("saving");
        Console.Out.Flush();
        for (var round = 2; ; round++)
        {
            Stamp(owner.m_savedData, round);
            owner.Save();
            Buy(journal, process, round);
            services.SubmitScore(Leaderboard, round);
            services.UnlockAchievement(achievements[round % achievements.Length]);
        }
    }

    public const string Leaderboard = "HighScores";

    private static int FillOutbox(string folder)
    {
        var log = new MemoryLog();
        var outbox = new Outbox(Path.Combine(folder, Outbox.FolderName), log);
        var identity = new PlayerIdentity(folder, log);
        var process = Environment.ProcessId;
        // One entry and one player before the signal: from then on each file has a whole version to keep.
        outbox.Add(OutboxKind.Run, OutboxProbe.Entry(process, 0));
        Remember(identity, 0);
        Console.WriteLine("saving");
        Console.Out.Flush();
        for (var round = 1; ; round++)
        {
            outbox.Add(OutboxKind.Run, OutboxProbe.Entry(process, round));
            Remember(identity, round);
        }
    }

    private static void Remember(PlayerIdentity identity, int round) =>
        identity.Remember(OutboxProbe.Server, new PlayerCredentials(round.ToString("x32", System.Globalization.CultureInfo.InvariantCulture), new string('s', PlayerCredentials.SecretLength)));

    /// <summary>A purchase as the store flow journals it: pending when the store completes it, consumed once credited.</summary>
    private static void Buy(PurchaseJournal journal, int process, int round)
    {
        var id = $"t{process}-{round}";
        journal.AddPending(id, "energy50");
        journal.MarkConsumed(id, "energy50");
    }

    /// <summary>
    /// Writes the round number into fields at the start, middle and end of the profile, with a
    /// length that changes from round to round, so a torn or mixed file cannot pass for a whole one.
    /// </summary>
    public static void Stamp(SavedData d, int round)
    {
        var n = round % 3 == 0 ? round * 1000 : round;
        d.m_numbersTabBestScores[0] = n;
        d.m_playerEnergy = n;
        d.m_allPoints = n;
        d.m_daysInStreak = n;
        d.m_playSounds = round % 2 == 0;
    }
}

/// <summary>The outbox probe's entries, which say themselves whether they are whole.</summary>
public static class OutboxProbe
{
    /// <summary>The server the probe's credentials are kept for.</summary>
    public const string Server = "http://probe.test/";

    /// <summary>
    /// A run entry that says whether it is whole: the process, the round and the length at its start,
    /// then bytes that follow from them, of a length that changes from round to round.
    /// </summary>
    public static byte[] Entry(int process, int round)
    {
        var length = 16 + (round * 7919 % 60_000);
        var bytes = new byte[length];
        BitConverter.TryWriteBytes(bytes.AsSpan(0, 4), process);
        BitConverter.TryWriteBytes(bytes.AsSpan(4, 4), round);
        BitConverter.TryWriteBytes(bytes.AsSpan(8, 4), length);
        for (var i = 16; i < length; i++) bytes[i] = (byte)(i * 31 + round);
        return bytes;
    }

    /// <summary>Whether <paramref name="bytes"/> is an entry <see cref="Entry"/> wrote whole.</summary>
    public static bool IsWhole(byte[] bytes)
    {
        if (bytes.Length < 16 || BitConverter.ToInt32(bytes, 8) != bytes.Length) return false;
        var round = BitConverter.ToInt32(bytes, 4);
        for (var i = 16; i < bytes.Length; i++)
            if (bytes[i] != (byte)(i * 31 + round)) return false;
        return true;
    }

    /// <summary>A purchase as the store flow journals it: pending when the store completes it, consumed once credited.</summary>
    private static void Buy(PurchaseJournal journal, int process, int round)
    {
        var id = $"t{process}-{round}";
        journal.AddPending(id, "energy50");
        journal.MarkConsumed(id, "energy50");
    }
}
