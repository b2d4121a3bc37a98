namespace Edgewise.Engine.Tests.Logging;

/// <summary>A clock stopped at one instant, in UTC, so log lines can be compared whole.</summary>
internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
