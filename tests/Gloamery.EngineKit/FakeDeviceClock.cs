namespace Gloamery.EngineKit;

/// <summary>A device clock the test sets and moves; its local time zone is a fixed offset from UTC.</summary>
public sealed class FakeDeviceClock : TimeProvider
{
    private readonly TimeZoneInfo zone;

    public FakeDeviceClock(DateTimeOffset now, TimeSpan? localOffset = null)
    {
        Now = now.ToUniversalTime();
        var offset = localOffset ?? TimeSpan.FromHours(2);
        zone = TimeZoneInfo.CreateCustomTimeZone("Test" + offset, offset, "Test", "Test");
    }

    public DateTimeOffset Now { get; set; }

    public override TimeZoneInfo LocalTimeZone => zone;

    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(TimeSpan by) => Now += by;
}
