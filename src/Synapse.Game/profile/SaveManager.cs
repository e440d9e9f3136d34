using Synapse.Engine;
using Synapse.Game.Platform;

namespace Synapse.Game.Profile;

/// <summary>
/// Owner of the one live profile for the whole process. Created with the first screen; it keeps
/// its element across screen changes, and a copy made when that screen opens again removes itself.
/// </summary>
public sealed class SaveManager : Behaviour
{
    public const string SaveKey = "save";

    public const string RepairedTitle = "PROFILE REPAIRED";
    public const string NewProfileTitle = "NEW PROFILE";
    public const string NotSavedTitle = "PROGRESS NOT SAVED";

    private readonly IPreferenceStore m_store;
    private bool m_savesHeld;
    // The player hears once a session that nothing is kept; the log hears of every failure.
    private bool m_toldNotSaved;

    public SaveManager(IPreferenceStore store)
    {
        m_store = store;
    }

    /// <summary>The shared instance of the running game.</summary>
    public static SaveManager Instance =>
        Runtime.Current?.Shared.Get<SaveManager>() ?? throw new InvalidOperationException("The profile owner has not started.");

    /// <summary>The current profile; change its fields in place, then call <see cref="Save"/>.</summary>
    public SavedData m_savedData = new();

    protected override void Awake()
    {
        if (!World.RegisterProcessWide(this)) return;
        if (m_store.Problem is { } problem)
        {
            World.Log.Write($"The data folder {m_store.Location} cannot be used: {problem.Reason} ({problem.Detail}) This session's progress will not be kept.");
            TellNotSaved(problem);
        }
        Load();
        RecalculateCategoryTotalsOnce();
    }

    /// <summary>
    /// Replaces the profile with the stored one, or with a new default profile (saved at once) when
    /// nothing is stored. A stored text that cannot be read is moved aside first, so the player's
    /// old profile stays on the disk for a person to recover instead of being written over.
    /// </summary>
    public void Load()
    {
        if (!m_store.HasKey(SaveKey))
        {
            StartNewProfile();
            return;
        }
        string text;
        try
        {
            text = m_store.GetString(SaveKey) ?? "";
        }
        catch (Exception readFailure) when (readFailure is IOException or UnauthorizedAccessException)
        {
            // The profile is there but unreadable right now (permissions, a failing disk): never write over it.
            HoldSaves($"The saved profile could not be read ({readFailure.Message}); this session's progress will not be saved.",
                StorageProblem.Of(readFailure, m_store.Location));
            return;
        }
        try
        {
            m_savedData = Helper.Deserialize(text);
            KeepInRange();
            return;
        }
        catch (InvalidDataException e)
        {
            // One damaged field must not cost the player the rest: keep whatever still reads.
            var salvaged = Helper.Salvage(text, out var unreadable);
            string aside;
            try
            {
                aside = m_store.SetAside(SaveKey) ?? SaveKey;
            }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                // Saving now would destroy the only copy: play on a profile that stays in memory.
                HoldSaves($"The saved profile could not be read ({e.Message}) nor moved aside ({moveFailure.Message}); this session's progress will not be saved.",
                    StorageProblem.Of(moveFailure, m_store.Location));
                return;
            }
            var kept = "The damaged file was kept as\n" + NoticeCard.BreakPath(aside);
            if (salvaged is null)
            {
                World.Log.Write($"The saved profile could not be read ({e.Message}); it was moved to {aside} and a new profile was started.");
                Tell(NewProfileTitle, "Your saved progress could not be read, so a new profile was started.\n\n" + kept);
                StartNewProfile();
                return;
            }
            World.Log.Write($"The saved profile could not be read ({e.Message}); it was moved to {aside}. Every field that still reads was kept; "
                + (unreadable.Count == 0 ? "none was lost." : "these took their defaults: " + string.Join(", ", unreadable) + "."));
            var lost = unreadable.Count switch { 0 => "nothing", 1 => "one value", var n => n + " values" };
            Tell(RepairedTitle, $"Part of your saved progress was damaged. Everything that could be read was kept; {lost} went back to the start.\n\n" + kept);
            m_savedData = salvaged;
            Save();
        }
    }

    /// <summary>
    /// Loads the stored profile again during a session (the daily check does). When the stored text
    /// cannot be read now, the profile in play is kept as it is: a passing read error must not
    /// replace the player's progress with a new profile.
    /// </summary>
    public void Reload()
    {
        // Playing on a profile kept in memory: there is nothing trustworthy to read.
        if (m_savesHeld) return;
        // The file went away meanwhile: the profile in play is the player's; write it back.
        if (!m_store.HasKey(SaveKey))
        {
            Save();
            return;
        }
        try
        {
            m_savedData = Helper.Deserialize(m_store.GetString(SaveKey) ?? "");
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            World.Log.Write($"The saved profile could not be read again ({e.Message}); the profile in play is kept.");
        }
    }

    /// <summary>Writes the whole profile under the key "save", replacing what was there.</summary>
    public void Save()
    {
        if (m_savesHeld) return;
        var text = Helper.Serialize(m_savedData);
        try
        {
            m_store.SetString(SaveKey, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk must not stop the game; the next save tries again. The player
            // must know, though: everything won or spent from here on is lost at exit.
            World.Log.Write($"The profile could not be saved in {m_store.Location}: {e.Message}");
            TellNotSaved(StorageProblem.Of(e, m_store.Location));
        }
    }

    /// <summary>
    /// The points a category at <paramref name="level"/> with <paramref name="pointsLeft"/> inside
    /// that level has collected in all: the requirements of every level below plus the rest.
    /// </summary>
    public int CalculatePointsForCategory(int level, int pointsLeft)
    {
        // The levels' requirements one after another, each from the last (the curve's own steps), so a
        // damaged profile's huge level costs a few steps, not its square; the total saturates at the
        // largest number a field holds instead of wrapping round to a negative.
        long total = pointsLeft;
        var v = 100;
        for (var l = 1; l < level && total < int.MaxValue; l++)
        {
            long need;
            if (l <= 3) need = m_savedData.calculateReqPointsForLevel(l);
            else
            {
                var next = v * 1.2f;
                if (next >= int.MaxValue) return int.MaxValue;
                v = (int)next;
                need = v / 10 * 10;
            }
            total += need;
        }
        return (int)Math.Clamp(total, int.MinValue, int.MaxValue);
    }

    private void HoldSaves(string reason, StorageProblem problem)
    {
        World.Log.Write(reason);
        m_savesHeld = true;
        m_savedData = new SavedData();
        TellNotSaved(problem);
    }

    /// <summary>The card's text: the folder, why it cannot be used, and what to do about it.</summary>
    public static string NotSavedText(string location, StorageProblem problem) =>
        "The game cannot keep its files in\n" + NoticeCard.BreakPath(location) + "\n\n" + problem.Reason
        + " Your progress is not being saved.\n\n" + problem.Advice;

    private void TellNotSaved(StorageProblem problem)
    {
        if (m_toldNotSaved) return;
        m_toldNotSaved = true;
        Tell(NotSavedTitle, NotSavedText(m_store.Location, problem));
    }

    // The log says what exactly went wrong with the file: every card here names it.
    private void Tell(string title, string text) => NoticeCard.Post(World, title, text + NoticeCard.SeeTheLog(World.Log));

    /// <summary>Values no play can reach (negative energy, a level below the first) are set to the nearest one that can, said in the log and on the repaired card.</summary>
    private void KeepInRange()
    {
        var fixedFields = m_savedData.KeepInRange();
        if (fixedFields.Count == 0) return;
        World.Log.Write("The saved profile held values no play can reach; these were set to the nearest that can: " + string.Join(", ", fixedFields) + ".");
        var what = fixedFields.Count == 1 ? "one value" : fixedFields.Count + " values";
        Tell(RepairedTitle, $"Part of your saved progress was damaged. Everything that could be read was kept; {what} went back to where play can reach.");
        Save();
    }

    private void StartNewProfile()
    {
        m_savedData = new SavedData();
        Save();
    }

    // Profiles from before the running totals existed get them once from their levels.
    private void RecalculateCategoryTotalsOnce()
    {
        var d = m_savedData;
        if (d.m_pointsWereCalculated) return;
        d.m_pointsWereCalculated = true;
        d.m_mathCategoryAllPoints = CalculatePointsForCategory(d.m_mathCategoryLevel, d.m_mathCategoryPointsLeft);
        d.m_tacticalCategoryAllPoints = CalculatePointsForCategory(d.m_tacticalCategoryLevel, d.m_tacticalCategoryPointsLeft);
        d.m_memoryCategoryAllPoints = CalculatePointsForCategory(d.m_memoryCategoryLevel, d.m_memoryCategoryPointsLeft);
        d.m_fastCategoryAllPoints = CalculatePointsForCategory(d.m_fastCategoryLevel, d.m_fastCategoryPointsLeft);
        d.m_visualCategoryAllPoints = CalculatePointsForCategory(d.m_visualCategoryLevel, d.m_visualCategoryPointsLeft);
        long all = (long)d.m_mathCategoryAllPoints + d.m_tacticalCategoryAllPoints + d.m_memoryCategoryAllPoints
            + d.m_fastCategoryAllPoints + d.m_visualCategoryAllPoints;
        d.m_allPoints = (int)Math.Clamp(all, int.MinValue, int.MaxValue);
        Save();
    }
}
