namespace Engine;

/// <summary>
/// A wall clock that moves only when told (tests, replays): put it on <see cref="Runtime.WallClock"/>. Its local
/// time zone is UTC unless given, so local and universal times agree and runs repeat exactly.
/// </summary>
public sealed class ManualWallClock : TimeProvider
{
    private readonly TimeZoneInfo zone;
    private DateTimeOffset utcNow;

    public ManualWallClock(DateTimeOffset? start = null, TimeZoneInfo? zone = null)
    {
        utcNow = (start ?? new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero)).ToUniversalTime();
        this.zone = zone ?? TimeZoneInfo.Utc;
    }

    public override TimeZoneInfo LocalTimeZone => zone;

    public override DateTimeOffset GetUtcNow() => utcNow;

    public void Advance(TimeSpan by) => utcNow += by;

    public void AdvanceSeconds(double seconds) => utcNow += TimeSpan.FromSeconds(seconds);

    public void Set(DateTimeOffset when) => utcNow = when.ToUniversalTime();
}
