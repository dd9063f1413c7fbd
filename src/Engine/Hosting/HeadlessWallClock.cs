namespace LittleFixes.Engine;

/// <summary>
/// The wall clock of a headless run: it starts at a given moment and moves only with the frames, so a
/// scripted "wait 3600" really is an hour later for daily rewards and ad cool-downs.
/// </summary>
public sealed class HeadlessWallClock : IWallClock
{
    private DateTime _utc;

    public HeadlessWallClock(DateTime startUtc) => _utc = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);

    public DateTime UtcNow => _utc;
    public DateTime Now => _utc.ToLocalTime();

    public void Advance(double seconds)
    {
        if (seconds > 0) _utc = _utc.AddSeconds(seconds);
    }
}
