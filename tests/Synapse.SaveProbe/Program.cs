using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;

namespace Synapse.SaveProbe;

/// <summary>
/// Saves an ever-changing profile into the data folder given as the only argument, as fast as it
/// can, until it is killed. A test kills it mid-save and reads what is left on the disk.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Synapse.SaveProbe DATA_DIR");
            return 2;
        }
        var runtime = new Runtime();
        var owner = runtime.ScreenRoot.AddChild("SaveManager").Add(new SaveManager(new FilePreferenceStore(args[0])));
        // One stamped save before the signal: from then on the file always carries a stamp.
        Stamp(owner.m_savedData, 1);
        owner.Save();
        Console.WriteLine("saving");
        Console.Out.Flush();
        for (var round = 2; ; round++)
        {
            Stamp(owner.m_savedData, round);
            owner.Save();
        }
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
