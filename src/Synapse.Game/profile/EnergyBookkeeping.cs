using System.Globalization;

namespace Synapse.Game.Profile;

/// <summary>What the profile holds for the energy refill: free energy, the reference time of day it counts whole hours from, and that day's date number.</summary>
public readonly record struct EnergyClockState(int FreeEnergy, int ReferenceTime, int Date);

/// <summary>The refill after one time answer, and the seconds until the next answer is due.</summary>
public readonly record struct EnergyRefill(EnergyClockState State, int SecondsToNext);

/// <summary>
/// The free-energy refill, counted on the time service's date and time rather than the device's
/// clock. Plain arithmetic with no state, so every case can be checked without a screen.
/// </summary>
public static class EnergyBookkeeping
{
    public const int SecondsPerHour = 3600;
    public const int SecondsPerDay = 86400;

    /// <summary>
    /// One bookkeeping. <paramref name="stored"/> is the profile's state (date 0: never kept);
    /// <paramref name="timeNow"/> and <paramref name="dateNow"/> come from the answer;
    /// <paramref name="fromCountdown"/> is set when the request was the one due at the end of the countdown.
    /// </summary>
    public static EnergyRefill Refill(EnergyClockState stored, int defaultLevel, int timeNow, int dateNow, bool fromCountdown)
    {
        var (energy, reference, date) = stored;
        var full = new EnergyRefill(new EnergyClockState(defaultLevel, timeNow, dateNow), SecondsPerHour);

        if (date == 0 || dateNow - date >= 2) return full;
        if (dateNow < date) return new EnergyRefill(stored, SecondsPerHour);
        if (dateNow - date == 1)
        {
            // The reference moves to the last whole-hour mark counted across midnight.
            var elapsedSinceReference = timeNow - reference + SecondsPerDay;
            return full with { State = full.State with { ReferenceTime = timeNow - elapsedSinceReference % SecondsPerHour } };
        }

        var elapsed = timeNow - reference;
        // The same date with an earlier time: the service's clock went back within the day. Like a
        // date that went back, it must neither take energy away nor count hours that never passed.
        if (elapsed < 0) return new EnergyRefill(stored, SecondsPerHour);

        var credited = energy + elapsed / SecondsPerHour;
        if (credited > defaultLevel) return full;
        if (fromCountdown) return new EnergyRefill(new EnergyClockState(credited, timeNow, dateNow), SecondsPerHour);

        var intoHour = elapsed % SecondsPerHour;
        var newReference = elapsed < SecondsPerHour ? reference : timeNow - intoHour;
        return new EnergyRefill(new EnergyClockState(credited, newReference, dateNow), SecondsPerHour - intoHour);
    }

    /// <summary>
    /// Seconds since midnight from a time text "hours:minutes:seconds"; false when it has not
    /// exactly three whole-number fields.
    /// </summary>
    public static bool TryParseTime(string text, out int seconds, out string problem)
    {
        seconds = 0;
        var parts = text.Split(':');
        if (parts.Length != 3)
        {
            problem = $"\"{text}\" is not hours:minutes:seconds";
            return false;
        }
        long total = 0;
        long[] weights = [SecondsPerHour, 60, 1];
        for (var i = 0; i < 3; i++)
        {
            if (!int.TryParse(parts[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var field))
            {
                problem = $"\"{parts[i]}\" in \"{text}\" is not a whole number";
                return false;
            }
            total += field * weights[i];
        }
        if (total is < int.MinValue or > int.MaxValue)
        {
            problem = $"\"{text}\" is out of range";
            return false;
        }
        seconds = (int)total;
        problem = "";
        return true;
    }

    /// <summary>
    /// The date number of a date text "A-B-C": the digits of C, A and B run together, so
    /// "07-15-2024" gives 20240715. False unless there are three fields of digits whose number fits.
    /// </summary>
    public static bool TryParseDate(string text, out int date, out string problem)
    {
        date = 0;
        var parts = text.Split('-');
        if (parts.Length != 3)
        {
            problem = $"\"{text}\" does not have three fields separated by '-'";
            return false;
        }
        for (var i = 0; i < 3; i++)
        {
            parts[i] = parts[i].Trim();
            // Digits only: a sign inside the joined number would read as something else entirely.
            if (parts[i].Length == 0 || !parts[i].All(char.IsAsciiDigit))
            {
                problem = $"\"{parts[i]}\" in \"{text}\" is not a number";
                return false;
            }
        }
        if (!int.TryParse(parts[2] + parts[0] + parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out date))
        {
            problem = $"\"{text}\" is out of range";
            return false;
        }
        problem = "";
        return true;
    }
}
