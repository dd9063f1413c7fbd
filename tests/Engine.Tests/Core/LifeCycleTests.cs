/*
 * Checks when components receive their life-cycle hooks and in what order. LifeRecorder components
 * write entries such as "cat.Awake" into one shared journal; a test changes objects, ticks the
 * runtime and compares the entries with the expected sequence. Hooks() reads the journal and
 * empties it, so a bare call to it discards the start-up entries before the part under test.
 */
namespace LittleFixes.Engine.Tests.Core;

public sealed class LifeCycleTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _t.Dispose();

    // Fixed steps come and go with the frame length; these tests are about the other hooks.
    private List<string> Hooks(params string[] skip)
    {
        // Drops entries whose hook is named in skip, judged by the text after the first dot:
        // "cat.Update" counts as "Update". Order is kept, since the tests compare whole sequences.
        var list = new List<string>();
        foreach (var e in _journal)
            if (!e.EndsWith(".FixedUpdate") && Array.IndexOf(skip, e[(e.IndexOf('.') + 1)..]) < 0) list.Add(e);
        // Emptied on reading, so the next call returns just what happened since this one.
        _journal.Clear();
        return list;
    }

    [Fact]
    public void ObjectCreatedActiveWakesAtOnceAndStartsBeforeItsFirstUpdate()
    {
        LifeRecorder.AddTo(_t.Create("Cat"), _journal, "cat");
        // Both hooks have run before any tick; Start waits for the next frame.
        Assert.Equal(new[] { "cat.Awake", "cat.OnEnable" }, Hooks());
        _t.Tick();
        Assert.Equal(new[] { "cat.Start", "cat.Update", "cat.LateUpdate" }, Hooks());
    }

    [Fact]
    public void InactiveChildGetsAwakeEnableAndStartOnlyWhenActivated()
    {
        var parent = _t.Create("Room");
        var child = _t.Create("Lamp", parent.Transform);
        // Switched off before the recorder is added, so the component has never been active and
        // even Awake is held back.
        child.SetActive(false);
        LifeRecorder.AddTo(child, _journal, "lamp");
        _t.Tick(3);
        Assert.Empty(Hooks());

        child.SetActive(true);
        Assert.Equal(new[] { "lamp.Awake", "lamp.OnEnable" }, Hooks());
        _t.Tick();
        Assert.Equal(new[] { "lamp.Start", "lamp.Update", "lamp.LateUpdate" }, Hooks());
    }

    [Fact]
    public void ChildUnderInactiveParentWakesWhenTheParentIsActivated()
    {
        var parent = _t.Create("Room");
        parent.SetActive(false);
        var child = _t.Create("Lamp", parent.Transform);
        LifeRecorder.AddTo(child, _journal, "lamp");
        // The lamp's own flag is still on; it is the parent that makes it inactive in the
        // hierarchy.
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(Hooks());

        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(new[] { "lamp.Awake", "lamp.OnEnable" }, Hooks());
    }

    [Fact]
    public void DeactivateAndReactivateRunsDisableAndEnableButNeverASecondAwakeOrStart()
    {
        var go = _t.Create("Cat");
        LifeRecorder.AddTo(go, _journal, "cat");
        _t.Tick();
        Hooks();

        go.SetActive(false);
        _t.Tick(2);
        Assert.Equal(new[] { "cat.OnDisable" }, Hooks());

        go.SetActive(true);
        _t.Tick();
        // No Awake or Start this time: both run once in a component's life, while OnEnable follows
        // each activation.
        Assert.Equal(new[] { "cat.OnEnable", "cat.Update", "cat.LateUpdate" }, Hooks());
    }

    [Fact]
    public void DisablingTheComponentStopsItsUpdatesUntilEnabledAgain()
    {
        var rec = LifeRecorder.AddTo(_t.Create("Cat"), _journal, "cat");
        _t.Tick();
        Hooks();
        rec.Enabled = false;
        _t.Tick();
        Assert.Equal(new[] { "cat.OnDisable" }, Hooks());
        rec.Enabled = true;
        _t.Tick();
        Assert.Equal(new[] { "cat.OnEnable", "cat.Update", "cat.LateUpdate" }, Hooks());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Off_and_on_again_within_one_frame_still_runs_each_hook_once_a_frame(bool wholeObject, bool duringUpdate)
    {
        var cat = _t.Create("Cat");
        var rec = LifeRecorder.AddTo(cat, _journal, "cat");
        // The dog gives the expected number of fixed steps, which depends on frame time and is
        // awkward to state as a constant.
        LifeRecorder.AddTo(_t.Create("Dog"), _journal, "dog"); // the same hooks, left alone
        _t.Tick();
        _journal.Clear();
        void Toggle()
        {
            if (wholeObject) { cat.SetActive(false); cat.SetActive(true); }
            else { rec.Enabled = false; rec.Enabled = true; }
        }
        // Clears itself before toggling, so the switch happens in one update only. Toggling inside
        // the component's own update is the hard case, as the list of components is being walked
        // at that moment.
        if (duringUpdate) rec.OnUpdate = self => { self.OnUpdate = null; Toggle(); };
        else Toggle();

        _t.Tick(3);

        int Count(string e) => _journal.Count(j => j == e);
        // Three ticks must give three calls. A component registered twice by the quick off and on
        // would show more, and one that was dropped would show fewer.
        Assert.Equal((3, 3), (Count("cat.Update"), Count("cat.LateUpdate")));
        Assert.Equal(Count("dog.FixedUpdate"), Count("cat.FixedUpdate"));
        Assert.Equal((1, 1), (Count("cat.OnDisable"), Count("cat.OnEnable")));
    }

    [Fact]
    public void DestroyDuringUpdateWaitsForTheFrameEndThenDisablesAndDestroys()
    {
        var a = LifeRecorder.AddTo(_t.Create("A"), _journal, "a");
        var bObj = _t.Create("B");
        var b = LifeRecorder.AddTo(bObj, _journal, "b");
        var bChild = LifeRecorder.AddTo(_t.Create("BChild", bObj.Transform), _journal, "bchild");
        _t.Tick();
        Hooks();

        // A updates first and asks for B's removal, yet B and its child still get Update and
        // LateUpdate in this frame because removal waits for its end.
        a.OnUpdate = self => { self.Destroy(bObj); self.OnUpdate = null; };
        _t.Tick();
        Assert.Equal(new[]
        {
            "a.Update", "b.Update", "bchild.Update",
            "a.LateUpdate", "b.LateUpdate", "bchild.LateUpdate",
            // The whole tree goes: first every part is disabled, then destroyed, children first.
            "b.OnDisable", "bchild.OnDisable", "bchild.OnDestroy", "b.OnDestroy",
        }, Hooks());
        Assert.True(bObj.IsDestroyed);
        Assert.True(b.IsDestroyed && bChild.IsDestroyed);
        // The variable still holds the object, so a null check would pass; Alive() is what tells a
        // destroyed object from a usable one.
        Assert.False(bObj.Alive());
        Assert.Null(_t.Runtime.Find("B"));
        Assert.Equal(new[] { "A" }, _t.Runtime.Scenes.Active.Roots.Select(r => r.Name));

        _t.Tick();
        Assert.Equal(new[] { "a.Update", "a.LateUpdate" }, Hooks());
    }

    [Fact]
    public void DestroyingOneComponentLeavesTheObjectAndItsOtherComponents()
    {
        var go = _t.Create("Cat");
        var first = LifeRecorder.AddTo(go, _journal, "first");
        LifeRecorder.AddTo(go, _journal, "second");
        _t.Tick();
        Hooks();
        // Destroying a component, unlike destroying its object, must leave the second recorder on
        // the object running.
        _t.Runtime.Destroy(first);
        _t.Tick();
        Assert.Equal(new[]
        {
            "first.Update", "second.Update", "first.LateUpdate", "second.LateUpdate", "first.OnDisable", "first.OnDestroy",
        }, Hooks());
        Assert.False(go.IsDestroyed);
        Assert.Single(go.Components);
    }

    [Fact]
    public void ComponentAddedDuringUpdateWakesAtOnceAndStartsNextFrame()
    {
        var host = _t.Create("Host");
        var a = LifeRecorder.AddTo(host, _journal, "a");
        _t.Tick();
        Hooks();

        a.OnUpdate = self => { LifeRecorder.AddTo(self.GameObject, _journal, "late"); self.OnUpdate = null; };
        _t.Tick();
        // The late component wakes in the middle of the frame but gets neither Update nor
        // LateUpdate until its Start has run in the next one.
        Assert.Equal(new[] { "a.Update", "late.Awake", "late.OnEnable", "a.LateUpdate" }, Hooks());
        _t.Tick();
        Assert.Equal(new[] { "late.Start", "a.Update", "late.Update", "a.LateUpdate", "late.LateUpdate" }, Hooks());
    }

    [Fact]
    public void ComponentAddedAndDisabledInOneFrameGetsNoStartUntilEnabled()
    {
        var rec = LifeRecorder.AddTo(_t.Create("Cat"), _journal, "cat");
        // Disabled while its Start is still pending, so that Start must wait for the component to
        // be enabled and must not be lost.
        rec.Enabled = false;
        _t.Tick(2);
        Assert.Equal(new[] { "cat.Awake", "cat.OnEnable", "cat.OnDisable" }, Hooks());

        rec.Enabled = true;
        _t.Tick();
        Assert.Equal(new[] { "cat.OnEnable", "cat.Start", "cat.Update", "cat.LateUpdate" }, Hooks());
    }

    [Fact]
    public void StartRunsBeforeTheFirstFixedStep()
    {
        LifeRecorder.AddTo(_t.Create("Cat"), _journal, "cat");
        _journal.Clear();
        // One long frame of 0.05 s, enough for the two fixed steps expected below, so Start has to
        // come before both.
        _t.Tick(1, 0.05f);
        // Reads the journal directly because Hooks() would drop the FixedUpdate entries.
        Assert.Equal(new[] { "cat.Start", "cat.FixedUpdate", "cat.FixedUpdate", "cat.Update", "cat.LateUpdate" }, _journal);
    }

    [Fact]
    public void AHookThatThrowsIsLoggedAndTheFrameGoesOn()
    {
        var a = LifeRecorder.AddTo(_t.Create("A"), _journal, "a");
        LifeRecorder.AddTo(_t.Create("B"), _journal, "b");
        _t.Tick();
        Hooks();
        a.OnUpdate = _ => throw new InvalidOperationException("broken lamp");
        _t.Tick();
        // The exception ends just that one hook: B still updates, and A itself still gets its
        // LateUpdate.
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, Hooks());
        // The message has to carry the exception's text, the component's type and the object's
        // name, so the fault can be traced to its place.
        Assert.Contains(_t.Log.Errors, e => e.Contains("broken lamp") && e.Contains("LifeRecorder") && e.Contains("A"));
    }

    [Fact]
    public void TemplateOutsideEverySceneGetsNoHooksUntilPlaced()
    {
        // Built with the constructor and not through Create, so it belongs to no scene and its
        // recorder stays asleep through a tick.
        var template = new GameObject(_t.Runtime, "Piece");
        LifeRecorder.AddTo(template, _journal, "piece");
        _t.Tick();
        Assert.Empty(Hooks());

        // Joining a scene is what wakes the object, at once and without waiting for a tick.
        _t.Runtime.Scenes.Active.Add(template);
        Assert.Equal(new[] { "piece.Awake", "piece.OnEnable" }, Hooks());
    }

    private sealed class BrokenFarewell : Component
    {
        protected internal override void OnDestroy() => throw new InvalidOperationException("no goodbye");
    }

    /// <summary>
    /// Never ends by itself, so a finished routine can only mean that destroying its component
    /// stopped it.
    /// </summary>
    private static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void AComponentWhoseOnDestroyThrowsIsStillDestroyedAndItsRoutinesEnd()
    {
        var go = _t.Create("Cat");
        var broken = go.AddComponent<BrokenFarewell>();
        var routine = broken.StartRoutine(Forever());
        _t.Tick();
        _t.Runtime.Destroy(broken);
        _t.Tick();
        // The throw must not cut the teardown short: the component is still marked destroyed, its
        // routine is ended and the error is logged.
        Assert.True(broken.IsDestroyed);
        Assert.False(broken.Alive());
        Assert.True(routine.IsDone);
        Assert.Contains(_t.Log.Errors, e => e.Contains("no goodbye"));
    }
}
