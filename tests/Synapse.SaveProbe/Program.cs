using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Services;

namespace Synapse.SaveProbe;

/// <summary>
/// Saves an ever-changing profile, purchase journal and achievements file into the data folder given
/// as the only argument, as fast as it can, until it is killed. A test kills it mid-save and reads
/// what is left on the disk. With <c>history</c> first it writes run history rows instead; with
/// <c>start</c> it starts the game headless and says which of the history's engine got loaded.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args is ["history", var historyFolder]) return HistoryProbe.Write(historyFolder);
        if (args is ["start", var startFolder]) return HistoryProbe.Start(startFolder);
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Synapse.SaveProbe [history | start] DATA_DIR");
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
