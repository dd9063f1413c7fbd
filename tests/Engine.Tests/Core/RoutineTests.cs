/*
 * Checks when routines resume, finish and disappear by stepping a test runtime frame by frame.
 * Iterators write to the shared _journal as they run, so its content after a Tick shows which
 * steps ran and in what order. A test starts a routine on a component, ticks a chosen number of
 * frames, then reads IsDone, the journal or the count of routines held. A plain Tick advances 1/60
 * s, which the frame counts in the timed waits rely on.
 */
using System.Collections;

namespace LittleFixes.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly List<string> _journal = new();
    private readonly Component _host;

    public RoutineTests()
    {
        _host = _t.Create("Host").AddComponent<RoutineHost>();
        // One frame has run before any test body, so tests that check frame numbers measure from a
        // FrameCount they read themselves.
        _t.Tick();
    }

    public void Dispose() => _t.Dispose();

    private sealed class RoutineHost : Component { }

    private IEnumerator Wait(object wait, string done)
    {
        _journal.Add("begin");
        yield return wait;
        _journal.Add(done);
    }

    [Fact]
    public void RoutineRunsAtOnceToItsFirstWaitAndYieldNullResumesNextFrame()
    {
        _host.StartRoutine(Wait(null!, "next frame"));
        Assert.Equal(new[] { "begin" }, _journal);
        _t.Tick();
        Assert.Equal(new[] { "begin", "next frame" }, _journal);
        Assert.Equal(0, _t.Runtime.Routines.Count);
    }

    private IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _journal.Add("frame " + _t.Runtime.Time.FrameCount);
            yield return null;
        }
        _journal.Add("end " + _t.Runtime.Time.FrameCount);
    }

    // Routines resume after the updates: one started in an update has had its frame and waits for the next.
    [Fact]
    public void A_routine_started_in_an_update_yields_its_start_frame_and_then_one_frame_a_null()
    {
        var rec = LifeRecorder.AddTo(_t.Create("Starter"), new List<string>(), "starter");
        // Clearing OnUpdate first makes the routine start once; otherwise each later update would
        // start another.
        rec.OnUpdate = self => { self.OnUpdate = null; self.StartRoutine(Frames(2)); };
        _t.Tick();
        int start = _t.Runtime.Time.FrameCount;
        Assert.Equal(new[] { $"frame {start}" }, _journal);

        _t.Tick(3);

        // Frames(2) logs in frames start and start + 1, then leaves its loop and logs the end in
        // start + 2, so the third tick adds nothing.
        Assert.Equal(new[] { $"frame {start}", $"frame {start + 1}", $"end {start + 2}" }, _journal);
    }

    [Fact]
    public void GameSecondsStopWhileTimeIsStoppedAndGoOnAfter()
    {
        var r = _host.StartRoutine(Wait(new WaitForSeconds(0.5f), "waited"));
        // 20 frames are 0.33 s of the 0.5. The 120 stopped frames add nothing, 9 more make 29
        // (0.483 s, still short) and 2 more make 31 (0.517 s). Checking one frame either side of
        // 30 keeps float rounding out of the result.
        _t.Tick(20);
        Assert.False(r.IsDone);

        _t.Runtime.Time.TimeScale = 0;
        _t.Tick(120);
        Assert.False(r.IsDone);

        _t.Runtime.Time.TimeScale = 1;
        _t.Tick(9);
        Assert.False(r.IsDone);
        _t.Tick(2);
        Assert.True(r.IsDone);
        Assert.Contains("waited", _journal);
    }

    [Fact]
    public void OneSecondOfQuarterSecondFramesEndsOnTheFourthFrame()
    {
        var r = _host.StartRoutine(Wait(new WaitForSeconds(1), "waited"));
        // 0.25 is exact in binary, so four frames sum to exactly 1. The limit of 10 frames makes a
        // wait that does not end fail the test instead of hanging it.
        int start = _t.Runtime.Time.FrameCount;
        while (!r.IsDone && _t.Runtime.Time.FrameCount < start + 10) _t.Runtime.Tick(0.25f);
        Assert.True(r.IsDone);
        Assert.Equal(4, _t.Runtime.Time.FrameCount - start);
    }

    [Fact]
    public void RealSecondsRunOnWhileTimeIsStopped()
    {
        _t.Runtime.Time.TimeScale = 0;
        var r = _host.StartRoutine(Wait(new WaitForSecondsRealtime(0.5f), "waited"));
        // 29 frames are 0.483 s of unscaled time and 31 are 0.517 s, again one frame either side
        // of the mark.
        _t.Tick(29);
        Assert.False(r.IsDone);
        _t.Tick(2);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void WaitUntilAndWaitWhileResumeOnTheFrameTheConditionTurns()
    {
        bool open = false;
        var until = _host.StartRoutine(Wait(new WaitUntil(() => open), "opened"));
        var whileClosed = _host.StartRoutine(Wait(new WaitWhile(() => !open), "no longer closed"));
        _t.Tick(5);
        Assert.False(until.IsDone || whileClosed.IsDone);

        open = true;
        _t.Tick();
        Assert.True(until.IsDone && whileClosed.IsDone);

        // A condition that already holds does not cost a frame.
        var already = _host.StartRoutine(Wait(new WaitUntil(() => true), "at once"));
        Assert.True(already.IsDone);
    }

    private IEnumerator Outer()
    {
        _journal.Add("outer begins");
        // Yields the bare iterator, which is stepped as part of this routine; the second yield
        // hands over a separate routine with its own handle.
        yield return Inner("nested", 2);
        _journal.Add("outer after nested");
        yield return _host.StartRoutine(Inner("awaited", 3));
        _journal.Add("outer ends");
    }

    /// <summary>
    /// Yields after its last entry too, so it takes one more resume to run out.
    /// </summary>
    private IEnumerator Inner(string name, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _journal.Add($"{name} {i}");
            yield return null;
        }
    }

    [Fact]
    public void NestedIteratorsAndAwaitedRoutinesRunInOrder()
    {
        var r = _host.StartRoutine(Outer());
        for (int i = 0; i < 10 && !r.IsDone; i++) _t.Tick();
        Assert.True(r.IsDone);
        Assert.Equal(new[]
        {
            "outer begins", "nested 0", "nested 1", "outer after nested",
            "awaited 0", "awaited 1", "awaited 2", "outer ends",
        }, _journal);
    }

    [Fact]
    public void AnOuterRoutineGoesOnInTheFrameAfterTheLastStepOfWhatItWaitsFor()
    {
        var frames = new List<int>();
        int start = _t.Runtime.Time.FrameCount;
        var r = _host.StartRoutine(Outer());
        for (int i = 0; i < 10 && !r.IsDone; i++)
        {
            // Only entries added by this tick get a frame number. The two written during
            // StartRoutine come before the loop, hence the Skip(2) below.
            int before = _journal.Count;
            _t.Tick();
            for (int k = before; k < _journal.Count; k++) frames.Add(_t.Runtime.Time.FrameCount - start);
        }
        // Frame 0 is the start ("outer begins", "nested 0"). A nested iterator hands back in the frame it
        // runs out ("outer after nested" beside "awaited 0"); an awaited routine ends in frame 5, one step
        // after "awaited 2", and the outer one goes on in frame 6, no later.
        Assert.Equal(new[] { 1, 2, 2, 3, 4, 6 }, frames);
        Assert.Equal(new[] { "nested 1", "outer after nested", "awaited 0", "awaited 1", "awaited 2", "outer ends" }, _journal.Skip(2));
    }

    private IEnumerator Forever(string name)
    {
        while (true)
        {
            _journal.Add(name);
            yield return null;
        }
    }

    [Fact]
    public void RoutineEndsWithItsObjectsDestruction()
    {
        var piece = _t.Create("Piece").AddComponent<RoutineHost>();
        var r = piece.StartRoutine(Forever("tick"));
        _t.Tick(2);
        _t.Runtime.Destroy(piece.GameObject);
        _t.Tick();
        // Counted after the tick that follows Destroy, so steps are ruled out only from here on.
        int seen = _journal.Count;
        _t.Tick(3);
        Assert.True(r.IsDone);
        Assert.Equal(seen, _journal.Count);
        Assert.Equal(0, _t.Runtime.Routines.Count);
    }

    [Fact]
    public void RoutineWaitsWhileItsObjectIsInactiveThenGoesOn()
    {
        var piece = _t.Create("Piece").AddComponent<RoutineHost>();
        var r = piece.StartRoutine(Wait(new WaitForSeconds(0.1f), "done"));
        piece.GameObject.SetActive(false);
        // 30 frames are 0.5 s, well past the 0.1 s wait, so only the inactive object holds the
        // routine back. A single tick after reactivation ends it, so the time spent inactive
        // counted towards the wait.
        _t.Tick(30);
        Assert.False(r.IsDone);
        Assert.DoesNotContain("done", _journal);

        piece.GameObject.SetActive(true);
        _t.Tick();
        Assert.True(r.IsDone);
        Assert.Contains("done", _journal);
    }

    [Fact]
    public void StoppedRoutineNeverResumes()
    {
        var r = _host.StartRoutine(Forever("tick"));
        _host.StopRoutine(r);
        _t.Tick(3);
        Assert.Equal(new[] { "tick" }, _journal);
        Assert.True(r.IsDone);
    }

    private IEnumerator Faulty()
    {
        // Puts the throw in a later Tick instead of inside StartRoutine.
        yield return null;
        throw new InvalidOperationException("bad step");
    }

    [Fact]
    public void ARoutineThatThrowsIsLoggedAndEnds()
    {
        var r = _host.StartRoutine(Faulty());
        _t.Tick();
        Assert.True(r.IsDone);
        // Tick returned normally, and the logged error must name both the exception's message and
        // the object the routine ran on.
        Assert.Contains(_t.Log.Errors, e => e.Contains("bad step") && e.Contains("Host"));
    }
}
