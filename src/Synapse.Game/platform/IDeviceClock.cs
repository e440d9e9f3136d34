namespace Synapse.Game.Platform;

/// <summary>The device's own clock, as the player set it; days and reminders are counted on it.</summary>
public interface IDeviceClock
{
    /// <summary>The current local date and time.</summary>
    DateTime Now { get; }

    /// <summary>Day of the year of <see cref="Now"/>, 1 to 366.</summary>
    int DayOfYear => Now.DayOfYear;
}

/// <summary>The machine's local time.</summary>
public sealed class SystemDeviceClock(TimeProvider? time = null) : IDeviceClock
{
    private readonly TimeProvider m_time = time ?? TimeProvider.System;

    public DateTime Now => m_time.GetLocalNow().DateTime;
}

/// <summary>A clock that shows what a test sets.</summary>
public sealed class ManualDeviceClock : IDeviceClock
{
    public DateTime Now { get; set; } = new(2025, 1, 1, 12, 0, 0);

    /// <summary>Moves to day <paramref name="dayOfYear"/> of <paramref name="year"/>, keeping the time of day.</summary>
    public void SetDay(int dayOfYear, int year = 2025) => Now = new DateTime(year, 1, 1).AddDays(dayOfYear - 1) + Now.TimeOfDay;
}
