using System.Globalization;
using Synapse.Engine;
using Synapse.Game.Platform;

namespace Synapse.Game.Profile;

/// <summary>
/// Counts the days in a row on which the game was opened, on the device's day of the year, and
/// pays the streak prizes. One per process: created with the first screen, it keeps its element
/// across screen changes, and a copy made when that screen opens again removes itself.
/// </summary>
public sealed class DailyStreak : Behaviour
{
    public const string StreakTextName = "DailyStreakText";
    public const string PlayerEnergyTextTag = "PlayerEnergyText";

    /// <summary>Streak lengths that pay a prize: paid energy and an achievement.</summary>
    public static readonly IReadOnlyList<(int Days, int PaidEnergy)> Prizes =
        [(7, 5), (14, 10), (30, 20), (60, 40), (180, 80), (360, 160)];

    private readonly IDeviceClock m_clock;

    /// <summary>Template of the energy gift popup; its third child is the bonus text.</summary>
    public Element m_newEnergyPopup = EnergyPopup.CreateTemplate();
    /// <summary>The streak text of the open screen, once the check found one.</summary>
    public Element? m_currentStreakText;

    public DailyStreak(IDeviceClock clock) => m_clock = clock;

    /// <summary>The shared instance of the running game.</summary>
    public static DailyStreak Instance =>
        Runtime.Current?.Shared.Get<DailyStreak>() ?? throw new InvalidOperationException("The daily streak has not started.");

    protected override void Awake()
    {
        World.RegisterProcessWide(this);
    }

    protected override bool WantsUpdate => false;

    /// <summary>
    /// The daily check: the first check of a day raises the streak (or starts it over after a gap),
    /// later checks that day change nothing. Then the streak and energy texts are brought up to date.
    /// </summary>
    public void CalculateDailyStreak()
    {
        var saves = World.Shared.Require<SaveManager>();
        // Another screen may have saved since this one last read the profile.
        saves.Reload();
        var d = saves.m_savedData;
        var today = m_clock.DayOfYear;
        if (d.m_dayOfLastSession == 0)
        {
            d.m_dayOfLastSession = today;
            d.m_daysInStreak = 1;
        }
        else
        {
            var last = d.m_dayOfLastSession;
            var nextDay = today - last == 1 || (last is 365 or 366 && today == 1);
            if (nextDay)
            {
                d.m_dayOfLastSession = today;
                d.m_daysInStreak = SavedData.SaturatingAdd(d.m_daysInStreak, 1);
                StreakPrize();
            }
            // A day number below the last one is a gap too: the year turned after days were skipped
            // (last 364, today 2). Left alone, the last day would stay ahead and freeze the streak for a year.
            else if (today != last)
            {
                d.m_dayOfLastSession = today;
                d.m_daysInStreak = 1;
            }
        }

        if (World.Find(StreakTextName) is { } streakText)
        {
            m_currentStreakText = streakText;
            if (streakText.GetInChildren<Text>() is { } text) text.Value = StreakText(d.m_daysInStreak);
        }
        saves.Save();
        if (World.FindWithTag(PlayerEnergyTextTag)?.GetInChildren<Text>() is { } energy)
            energy.Value = PlayerEnergy.EnergyTotalText(d);
    }

    /// <summary>Pays the prize of the current streak length, if it has one.</summary>
    public void StreakPrize()
    {
        var saves = World.Shared.Require<SaveManager>();
        var d = saves.m_savedData;
        var prize = PaidEnergyFor(d.m_daysInStreak);
        if (prize == 0) return;
        d.m_paidPlayerEnergy = SavedData.SaturatingAdd(d.m_paidPlayerEnergy, prize);
        saves.Save();
        var popup = EnergyPopup.Place(World, m_newEnergyPopup, prize);
        World.Shared.Get<IProgressListener>()?.StreakReached(d.m_daysInStreak);
        var bonus = popup.Children[2];
        bonus.Show();
        bonus.Require<Text>().Value = d.m_daysInStreak.ToString(CultureInfo.InvariantCulture) + " DAYS STREAK BONUS!";
    }

    /// <summary>The paid energy a streak of exactly <paramref name="days"/> earns; 0 for lengths without a prize.</summary>
    public static int PaidEnergyFor(int days)
    {
        foreach (var (length, energy) in Prizes)
            if (length == days) return energy;
        return 0;
    }

    /// <summary>The next prize length a streak is heading for, as "/7"; none from 360 days on.</summary>
    public static string GoalSuffix(int streak)
    {
        foreach (var (length, _) in Prizes)
            if (streak < length) return "/" + length.ToString(CultureInfo.InvariantCulture);
        return "";
    }

    public static string StreakText(int streak) => "Daily streak: " + streak.ToString(CultureInfo.InvariantCulture) + GoalSuffix(streak);
}
