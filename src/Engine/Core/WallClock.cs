namespace LittleFixes.Engine.Core;

/// <summary>The date and time of day, as a service so headless runs can use a virtual clock.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
    DateTime Now { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime Now => DateTime.Now;
}

/// <summary>
/// A clock that stands still until the host moves it: headless runs advance it by the virtual seconds of each
/// frame, so waits measured in real minutes and other wall-clock rules play out the same on every run and every machine.
/// Local time is UTC shifted by a fixed offset (none unless given), never the machine's time zone.
/// </summary>
public sealed class VirtualWallClock : IWallClock
{
    private readonly DateTime _start;
    private double _elapsedSeconds;

    public VirtualWallClock(DateTime startUtc, TimeSpan localOffset = default)
    {
        _start = startUtc.Kind == DateTimeKind.Local ? startUtc.ToUniversalTime() : DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
        LocalOffset = localOffset;
    }

    // NOTE: kept as a sum of seconds from the start, so thousands of 1/60 s frames do not drift by rounding each to ticks.
    public DateTime UtcNow => _start.AddTicks((long)System.Math.Round(_elapsedSeconds * TimeSpan.TicksPerSecond));

    public double ElapsedSeconds => _elapsedSeconds;

    public TimeSpan LocalOffset { get; }

    public DateTime Now => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);

    /// <summary>Moves the clock on; it never runs back.</summary>
    public void Advance(double seconds)
    {
        if (!(seconds >= 0)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "the clock only runs forward");
        _elapsedSeconds += seconds;
    }
}
