namespace Vanebow.Engine.Tests.Prefs;

/// <summary>A clock stopped at one moment, in UTC, for predictable file names.</summary>
public sealed class FixedTime : TimeProvider
{
    private readonly DateTimeOffset now;

    public FixedTime(int year, int month, int day, int hour, int minute, int second) =>
        now = new DateTimeOffset(year, month, day, hour, minute, second, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
