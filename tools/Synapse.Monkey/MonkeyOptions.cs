using System.Globalization;

namespace Synapse.Monkey;

/// <summary>What a monkey run does: its seed, how many events, and the screen it keeps to (none: it starts on the main menu and goes anywhere).</summary>
public sealed record MonkeyOptions(int Seed = 1, long Events = 10_000, string? Screen = null)
{
    /// <summary>
    /// Events between two restarts of the game on average (0: the game is never restarted). Three
    /// restarts in four are kills at the next write; the rest are a quit between events.
    /// </summary>
    public int RestartEvery { get; init; } = DefaultRestartEvery;

    /// <summary>A restart every few thousand events: hundreds in a long run, few enough that play reaches deep into the games.</summary>
    public const int DefaultRestartEvery = 2000;

    /// <summary>Stop after this many minutes of wall time, whatever is left of <see cref="Events"/>; null for no limit.</summary>
    public double? Minutes { get; init; }

    /// <summary>Where the record of a run that broke an invariant is written; none is written when null.</summary>
    public string? RecordFolder { get; init; }

    /// <summary>Keep the record of every run played (for replaying them afterwards); otherwise only the one in progress is kept.</summary>
    public bool KeepRecords { get; init; }

    public static bool TryParse(string[] args, out MonkeyOptions options, out string problem)
    {
        options = new MonkeyOptions();
        problem = "";
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (i + 1 >= args.Length)
            {
                problem = $"{name} needs a value";
                return false;
            }
            var value = args[++i];
            switch (name)
            {
                case "--seed" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed):
                    options = options with { Seed = seed };
                    break;
                case "--events" when long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var events) && events >= 0:
                    options = options with { Events = events };
                    break;
                case "--screen":
                    options = options with { Screen = value };
                    break;
                case "--minutes" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var minutes) && minutes > 0:
                    options = options with { Minutes = minutes };
                    break;
                case "--restart-every" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var every) && every >= 0:
                    options = options with { RestartEvery = every };
                    break;
                default:
                    problem = $"cannot read {name} {value}";
                    return false;
            }
        }
        return true;
    }
}
