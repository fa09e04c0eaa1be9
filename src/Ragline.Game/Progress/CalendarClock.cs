namespace Ragline.Progress;

/// <summary>
/// The local calendar the daily missions and the daily gift go by. One per game session (the session owns it and
/// hands it to both), so a test sets the date on the session it runs rather than on the whole process.
/// </summary>
public sealed class CalendarClock
{
    /// <summary>The local date and time; the machine's clock unless set.</summary>
    public Func<DateTime> now = static () => DateTime.Now;

    /// <summary>Today's local date at midnight.</summary>
    public DateTime Today => now().Date;

    /// <summary>A clock that always reads <paramref name="date"/> (tests and developer scenes).</summary>
    public void Set(DateTime date) => now = () => date;
}
