namespace LittleFixes.Engine.Tests.Core;

public sealed class TimeTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class StepCounter : Component
    {
        public int Steps;
        public float SeenDelta;
        protected internal override void FixedUpdate()
        {
            Steps++;
            SeenDelta = Time.DeltaTime;
        }
    }

    [Theory]
    // 60 Hz at normal speed: 50 steps a second, never two in one frame, the very first frame has none.
    [InlineData(1f / 60, 1f, 60, 0, 1, 50)]
    // 20 Hz: 2.5 steps a frame on average.
    [InlineData(0.05f, 1f, 10, 2, 3, 25)]
    // Stopped time runs no steps at all.
    [InlineData(1f / 60, 0f, 30, 0, 0, 0)]
    // Double speed at 60 Hz: 100 steps a second.
    [InlineData(1f / 60, 2f, 60, 1, 2, 100)]
    // Half speed at 30 Hz: 25 steps a second.
    [InlineData(1f / 30, 0.5f, 30, 0, 1, 25)]
    // A 2 s stall counts as half a second.
    [InlineData(2f, 1f, 1, 25, 25, 25)]
    public void FixedStepsPerFrameFollowTheFrameTimeAndTimeScale(float frame, float scale, int frames, int minPerFrame, int maxPerFrame, int total)
    {
        var counter = _t.Create("Clock").AddComponent<StepCounter>();
        _t.Tick(); // the counter starts; steps from here on
        counter.Steps = 0;
        _t.Runtime.Time.TimeScale = scale;
        var perFrame = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            _t.Runtime.Tick(frame);
            perFrame.Add(_t.Runtime.Time.FixedStepsThisFrame);
        }
        Assert.All(perFrame, n => Assert.InRange(n, minPerFrame, maxPerFrame));
        Assert.Equal(total, perFrame.Sum());
        Assert.Equal(total, counter.Steps);
        if (total > 0) Assert.Equal(GameTime.FixedStep, counter.SeenDelta);
    }

    private sealed class FixedClockReader : Component
    {
        public readonly List<(double Fixed, double Now)> Seen = new();
        protected internal override void FixedUpdate() => Seen.Add((Time.FixedTime, Time.TimeAsDouble));
    }

    [Fact]
    public void EachFixedStepSeesItsOwnTimeOnBothClocks()
    {
        var reader = _t.Create("Clock").AddComponent<FixedClockReader>();
        _t.Tick(3, 0.05f);
        Assert.Equal(7, reader.Seen.Count);
        for (int i = 0; i < reader.Seen.Count; i++)
        {
            Assert.Equal(0.02 * (i + 1), reader.Seen[i].Fixed, 5);
            Assert.Equal(0.02 * (i + 1), reader.Seen[i].Now, 5);
        }
        // Outside the steps the clock is back at the frame's own time.
        Assert.Equal(0.15, _t.Runtime.Time.TimeAsDouble, 5);
    }

    [Fact]
    public void SixtyHertzFramesAlternateBetweenNoStepAndOne()
    {
        var perFrame = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            _t.Runtime.Tick(1f / 60);
            perFrame.Add(_t.Runtime.Time.FixedStepsThisFrame);
        }
        Assert.Equal(new[] { 0, 1, 1, 1, 1, 1 }, perFrame);
    }

    [Fact]
    public void GameTimeStopsAtScaleZeroWhileRealTimeRuns()
    {
        var time = _t.Runtime.Time;
        _t.Tick(30);
        double game = time.TimeAsDouble;
        Assert.Equal(0.5, game, 3);

        time.TimeScale = 0;
        _t.Tick(30);
        Assert.Equal(game, time.TimeAsDouble, 6);
        Assert.Equal(0f, time.DeltaTime);
        Assert.Equal(1f / 60, time.UnscaledDeltaTime, 5);
        Assert.Equal(1.0, time.RealtimeSinceStartup, 3);
    }

    [Fact]
    public void NegativeTimeScaleIsTakenAsStopped()
    {
        _t.Runtime.Time.TimeScale = -1;
        Assert.Equal(0f, _t.Runtime.Time.TimeScale);
    }
}
