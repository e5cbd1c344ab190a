namespace Kestrane.Testing;

/// <summary>A wall clock that moves only when the test moves it, in a time zone of the test's choosing.</summary>
public sealed class ManualClock(DateTimeOffset now, TimeSpan? localOffset = null) : TimeProvider
{
    private DateTimeOffset _now = now.ToUniversalTime();

    public override TimeZoneInfo LocalTimeZone { get; } =
        TimeZoneInfo.CreateCustomTimeZone("Test", localOffset ?? TimeSpan.Zero, "Test", "Test");

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;
}
