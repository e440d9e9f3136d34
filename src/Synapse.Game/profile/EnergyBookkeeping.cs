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
    /// The years a time answer may name. A clock reset to its epoch or a garbled answer names a
    /// year outside them, and a date stored from it would stop the refill for good.
    /// </summary>
    public const int FirstYear = 2000;
    public const int LastYear = 2199;

    /// <summary>The most days an answer may lie behind the stored date and still be waited out.</summary>
    public const int MaxDaysWaitedOut = 7;

    /// <summary>
    /// One bookkeeping. <paramref name="stored"/> is the profile's state (date 0: never kept);
    /// <paramref name="timeNow"/> and <paramref name="dateNow"/> come from the answer;
    /// <paramref name="fromCountdown"/> is set when the request was the one due at the end of the countdown.
    /// </summary>
    public static EnergyRefill Refill(EnergyClockState stored, int defaultLevel, int timeNow, int dateNow, bool fromCountdown)
    {
        var (energy, reference, date) = stored;
        var full = new EnergyRefill(new EnergyClockState(defaultLevel, timeNow, dateNow), SecondsPerHour);

        // A stored date or time that is not a real one (written before answers were checked) is as good as none.
        if (date == 0 || !IsRealStoredState(stored) || dateNow - date >= 2) return full;
        if (dateNow < date)
        {
            // A clock a few days off is waited out. A stored date far ahead of the answer came from a
            // wrong answer (or a clock set far ahead) and waiting it out would stop the refill for as
            // long: the hours count again from now, with the energy as it is.
            if (DaysAhead(date, dateNow) > MaxDaysWaitedOut)
                return new EnergyRefill(new EnergyClockState(energy, timeNow, dateNow), SecondsPerHour);
            return new EnergyRefill(stored, SecondsUntilNextUnit(stored, timeNow, dateNow));
        }
        if (dateNow - date == 1)
        {
            // The reference moves to the last whole-hour mark counted across midnight.
            var elapsedSinceReference = timeNow - reference + SecondsPerDay;
            return full with { State = full.State with { ReferenceTime = timeNow - elapsedSinceReference % SecondsPerHour } };
        }

        var elapsed = timeNow - reference;
        // The same date with an earlier time: the service's clock went back within the day. Like a
        // date that went back, it must neither take energy away nor count hours that never passed.
        if (elapsed < 0) return new EnergyRefill(stored, SecondsUntilNextUnit(stored, timeNow, dateNow));

        var credited = energy + elapsed / SecondsPerHour;
        if (credited > defaultLevel) return full;
        if (fromCountdown) return new EnergyRefill(new EnergyClockState(credited, timeNow, dateNow), SecondsPerHour);

        var intoHour = elapsed % SecondsPerHour;
        var newReference = elapsed < SecondsPerHour ? reference : timeNow - intoHour;
        return new EnergyRefill(new EnergyClockState(credited, newReference, dateNow), SecondsPerHour - intoHour);
    }

    /// <summary>True when the stored date number is a real calendar date and the reference a time of day.</summary>
    public static bool IsRealStoredState(EnergyClockState stored) =>
        TryDateOf(stored.Date, out _) && stored.ReferenceTime is >= 0 and < SecondsPerDay;

    /// <summary>
    /// After the clock went back, the stored state gives its next unit one hour after the reference
    /// on the stored day, or at the end of that day, when any later date refills; the seconds from
    /// now until then. Counting a plain hour instead would promise a unit that does not come.
    /// </summary>
    private static int SecondsUntilNextUnit(EnergyClockState stored, int timeNow, int dateNow)
    {
        long daysAhead = DaysAhead(stored.Date, dateNow);
        long due = Math.Min(stored.ReferenceTime + SecondsPerHour, SecondsPerDay);
        return (int)Math.Clamp(daysAhead * SecondsPerDay + due - timeNow, 1, int.MaxValue);
    }

    private static int DaysAhead(int date, int dateNow)
    {
        TryDateOf(date, out var day);
        TryDateOf(dateNow, out var today);
        return day.DayNumber - today.DayNumber;
    }

    /// <summary>The calendar day of a date number (20240715 is 15 July 2024) within the game's years.</summary>
    private static bool TryDateOf(int dateNumber, out DateOnly day) =>
        DateOnly.TryParseExact(dateNumber.ToString(CultureInfo.InvariantCulture), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day)
        && day.Year is >= FirstYear and <= LastYear;

    /// <summary>
    /// Reads a time answer "MM-dd-yyyy/HH:mm:ss" into its date number and seconds since midnight.
    /// False, with the reason, unless it is exactly a real date and a real time of day.
    /// </summary>
    public static bool TryParseAnswer(string answer, out int date, out int seconds, out string problem)
    {
        date = 0;
        seconds = 0;
        var parts = answer.Split('/');
        if (parts.Length != 2)
        {
            problem = $"\"{answer}\" is not one date and one time separated by '/'";
            return false;
        }
        return TryParseDate(parts[0], out date, out problem) && TryParseTime(parts[1], out seconds, out problem);
    }

    /// <summary>
    /// Seconds since midnight from a time text "hours:minutes:seconds"; false unless it has
    /// exactly three whole-number fields that make a time of day (00:00:00 to 23:59:59).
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
        var total = 0;
        int[] weights = [SecondsPerHour, 60, 1];
        int[] limits = [24, 60, 60];
        for (var i = 0; i < 3; i++)
        {
            if (!int.TryParse(parts[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var field))
            {
                problem = $"\"{parts[i]}\" in \"{text}\" is not a whole number";
                return false;
            }
            if (field < 0 || field >= limits[i])
            {
                problem = $"\"{text}\" is not a time of day";
                return false;
            }
            total += field * weights[i];
        }
        seconds = total;
        problem = "";
        return true;
    }

    /// <summary>
    /// The date number of a date text "A-B-C": the digits of C, A and B run together, so
    /// "07-15-2024" gives 20240715. False unless the three fields of digits are a real month, day
    /// and year of the game's years.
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
        if (!int.TryParse(parts[2] + parts[0] + parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out date)
            || !TryDateOf(date, out _))
        {
            date = 0;
            problem = $"\"{text}\" is not a real month-day-year date from {FirstYear} to {LastYear}";
            return false;
        }
        problem = "";
        return true;
    }
}
