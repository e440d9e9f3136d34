using System.Globalization;
using System.Text;

namespace Synapse.Game.Services;

/// <summary>
/// The day's challenge: one run per game whose boards come from a seed made of the trusted date (UTC)
/// and the game's screen name, so every player gets the same boards on the same day. The seed is a
/// fixed hash of that text, never the runtime's string hash, which differs between processes.
/// </summary>
public static class DailyChallenge
{
    /// <summary>Set in a run record's play options when the run is a day's challenge (it costs no energy).</summary>
    public const uint PlayOptionBit = 1u << 31;

    /// <summary>Set beside <see cref="PlayOptionBit"/> when the day's scored attempt was already used: the run is practice and credits nothing.</summary>
    public const uint PracticeOptionBit = 1u << 30;

    /// <summary>Every bit the day's challenge sets; a game's own options never use them.</summary>
    public const uint OptionBits = PlayOptionBit | PracticeOptionBit;

    public static bool IsDaily(uint playOptions) => (playOptions & PlayOptionBit) != 0;

    public static bool IsPractice(uint playOptions) => IsDaily(playOptions) && (playOptions & PracticeOptionBit) != 0;

    public static int SeedFor(DateOnly day, string game)
    {
        var text = day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + "|" + game;
        // FNV-1a, 32 bits.
        var hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            hash ^= b;
            hash *= 16777619u;
        }
        return (int)hash;
    }

    /// <summary>The day among the last <paramref name="daysBack"/> days up to <paramref name="today"/> whose seed for <paramref name="game"/> is <paramref name="seed"/>, if any.</summary>
    public static DateOnly? DayOf(int seed, string game, DateOnly today, int daysBack = 7)
    {
        for (var i = 0; i <= daysBack; i++)
        {
            var day = today.AddDays(-i);
            if (SeedFor(day, game) == seed) return day;
        }
        return null;
    }
}
