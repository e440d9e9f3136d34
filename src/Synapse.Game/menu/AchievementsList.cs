using System.Globalization;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Services;
using Synapse.Game.Ui;

namespace Synapse.Game.Menu;

/// <summary>
/// The player page's record: the grand total of points and every achievement, unlocked (a trophy and
/// "UNLOCKED") or locked (a lock and what unlocks it), read again each time the page shows.
/// </summary>
public sealed class AchievementsList : Behaviour
{
    /// <summary>One row: its achievement's key and the parts that show its state.</summary>
    public sealed record Row(string Key, Image Icon, Text Title, Text State);

    public readonly List<Row> m_rows = new();
    public Text? m_totalPoints;

    protected override bool WantsUpdate => false;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (World.Shared.Get<SaveManager>() is { } saves && m_totalPoints is not null)
            m_totalPoints.Value = saves.m_savedData.m_allPoints.ToString(CultureInfo.InvariantCulture);
        var services = World.Shared.Get<OnlineServices>();
        foreach (var row in m_rows)
        {
            var unlocked = services?.IsUnlocked(row.Key) == true;
            row.Icon.Picture = unlocked ? Pictures.Trophy : Pictures.Lock;
            row.Icon.PictureColor = unlocked ? Palette.Warning : Palette.TextMuted;
            row.Title.Color = unlocked ? Palette.TextOnDark : Palette.TextMuted;
            row.State.Value = unlocked ? "UNLOCKED" : HowToUnlock(row.Key);
            row.State.Color = unlocked ? Palette.Success : Palette.TextMuted;
        }
    }

    /// <summary>What the player does to unlock an achievement, for example "Play 7 days in a row".</summary>
    public static string HowToUnlock(string key)
    {
        var title = OnlineServices.AchievementTitle(key);
        if (key.StartsWith(OnlineServices.ScorePrefix, StringComparison.Ordinal)) return "Score " + title.Replace(" in one game", " in one run", StringComparison.Ordinal);
        if (key.StartsWith(OnlineServices.StreakPrefix, StringComparison.Ordinal)) return "Play " + title.Replace("-day streak", " days in a row", StringComparison.Ordinal);
        if (key == DailyChallenges.AllTenAchievement) return "Finish the daily challenge of every game on one day";
        return "Locked";
    }

    /// <summary>The keys in the order the page lists them: the game's achievements, score ones first.</summary>
    public static IReadOnlyList<string> Keys => GameSettings.AchievementKeys;
}
