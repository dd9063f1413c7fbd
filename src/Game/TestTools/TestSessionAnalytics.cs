namespace LittleFixes.Game;

/// <summary>
/// The analytics service of a test session: every event goes on to the real service with one parameter
/// more, <c>test_session</c> = "1", so a tester's play is told apart from players'.
/// </summary>
public sealed class TestSessionAnalytics : IAnalytics
{
    private static readonly AnalyticsParameter Mark = new(TestTools.TestSessionParameter, "1");

    public TestSessionAnalytics(IAnalytics inner) => Inner = inner;

    public IAnalytics Inner { get; }

    public void LogEvent(string name) => Inner.LogEvent(name, [Mark]);

    public void LogEvent(string name, AnalyticsParameter[] parameters) => Inner.LogEvent(name, [.. parameters, Mark]);
}

public sealed partial class EventController
{
    /// <summary>From now on the run is a test session: one event says so, and every later event carries the mark.</summary>
    public static void MarkTestSession()
    {
        if (analytics == null || analytics is TestSessionAnalytics) return;
        analytics = new TestSessionAnalytics(analytics);
        analytics.LogEvent(TestTools.TestSessionEvent);
    }
}
