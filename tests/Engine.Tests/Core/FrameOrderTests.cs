/*
 * Checks the order of things within a frame: when a click's tween first moves, when an immediate
 * destroy takes effect, and which components hear a press. Each test builds a small scene in a
 * TestRuntime and advances it one Tick at a time. The lifecycle tests use LifeRecorder components
 * that write "name.Hook" entries to a shared journal, which is cleared after set-up so that only
 * the step under test is left in it. The two private components at the end make their change from
 * inside a hook.
 */
using System.Numerics;
using LittleFixes.Engine.Animation;
using LittleFixes.Engine.Tests.UI;
using LittleFixes.Engine.UI;

namespace LittleFixes.Engine.Tests.Core;

public sealed class FrameOrderTests : IDisposable
{
    private readonly TestRuntime _t = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the journal and the runtime
    /// start out fresh every time.
    /// </summary>
    private readonly List<string> _journal = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tween_a_click_starts_moves_one_frame_in_the_frame_of_the_click_whichever_system_was_made_first(bool eventSystemFirst)
    {
        var runtime = _t.Runtime;
        // Asking for a system makes it; the one asked first used to run first.
        if (eventSystemFirst) _ = runtime.EventSystem;
        _ = runtime.Tweens;
        var canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>();
        var box = runtime.CreateObject("Play", canvas.Transform).AddComponent<RectLayout>();
        box.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 160), Vector2.Zero);
        box.GameObject.AddComponent<Image>();
        var button = box.GameObject.AddComponent<Button>();
        var cat = runtime.CreateObject("Cat").Transform;
        Tween? tween = null;
        button.onClick.AddListener(() => tween = runtime.Tweens.MoveTo(cat, new Vector2(100, 0), 1f, Ease.Linear));
        _t.Tick();

        var centre = new Vector2(540, 960);
        // The press and the release each get a tick of their own, so they fall in separate frames
        // and the click belongs to the second.
        runtime.Input.FeedPointer(centre, true);
        _t.Tick();
        runtime.Input.FeedPointer(centre, false);
        _t.Tick();

        Assert.NotNull(tween);
        // One tick has passed since the release was fed, and the tween must already have used it:
        // 1/60 s of a 1 s linear move over 100 units is about 1.67. Had the tweens run before the
        // click was handled, both values would still be zero.
        Assert.Equal(1f / 60, tween!.Elapsed, 5);
        Assert.Equal(100f / 60, cat.LocalPosition.X, 3);
    }

    [Fact]
    public void An_immediate_destroy_from_a_hook_run_while_objects_are_deactivated_is_reported_and_waits_for_the_frame_end()
    {
        // Two children under one parent: the first one's OnDisable pulls the second out of the tree the
        // deactivation is walking. Done at once, the walk would skip the second child's OnDisable.
        var parent = _t.Create("Panel");
        var first = _t.Create("First", parent.Transform);
        var second = _t.Create("Second", parent.Transform);
        // The victim is set before the parent is switched off, because the hook uses it without a
        // null check.
        first.AddComponent<DestroysOnDisable>().Victim = second;
        LifeRecorder.AddTo(second, _journal, "second");
        _t.Tick();
        _journal.Clear();

        parent.SetActive(false);
        // The second child gets its OnDisable from the walk itself, and at this point it must not
        // have been destroyed.
        Assert.Equal(new[] { "second.OnDisable" }, _journal);
        Assert.False(second.IsDestroyed);
        var message = Assert.Single(_t.Log.Errors);
        Assert.Contains("DestroyImmediate(Panel/Second)", message);
        Assert.Contains("use Destroy, which runs at the end of the frame", message);

        _t.Tick();
        Assert.True(second.IsDestroyed);
        // The destroy at the end of the frame adds only OnDestroy: the object was already
        // inactive, so OnDisable is not run a second time.
        Assert.Equal(new[] { "second.OnDisable", "second.OnDestroy" }, _journal);
    }

    [Fact]
    public void An_immediate_destroy_from_an_update_or_a_click_happens_at_once()
    {
        var a = LifeRecorder.AddTo(_t.Create("A"), _journal, "a");
        var b = _t.Create("B");
        LifeRecorder.AddTo(b, _journal, "b");
        _t.Tick();
        _journal.Clear();

        // The hook clears itself after its first run, so the destroy is asked for only once.
        a.OnUpdate = self => { self.Runtime.DestroyImmediate(b); self.OnUpdate = null; };
        // In this frame a updates first and takes b away before b's turn, which is why the journal
        // holds no "b.Update".
        _t.Tick();
        // The phase walks skip what is gone, so the destroy need not wait; b never updates again.
        Assert.Equal(new[] { "a.Update", "b.OnDisable", "b.OnDestroy", "a.LateUpdate" },
            Filter(_journal, "Update", "LateUpdate", "OnDisable", "OnDestroy"));
        Assert.Empty(_t.Log.Errors);
    }

    [Fact]
    public void A_press_hook_that_adds_a_component_hands_this_press_only_to_the_ones_there_before()
    {
        // With the camera at the origin, the screen point (540, 960) falls on the cat, whose
        // collider has a radius of 1.
        _t.AddCamera(Vector2.Zero);
        var cat = _t.Create("Cat");
        cat.AddComponent<CircleCollider2D>().Radius = 1f;
        LifeRecorder.AddTo(cat, _journal, "first");
        cat.AddComponent<AddsOnPress>().Journal = _journal;
        _t.Tick();
        _journal.Clear();

        _t.PressAt(new Vector2(540, 960));
        // The new component wakes and is enabled during the press, yet gets no OnPointerDown from
        // it; only the next press reaches it.
        Assert.Equal(new[] { "first.OnPointerDown", "added.Awake", "added.OnEnable" }, Filter(_journal, "OnPointerDown", "Awake", "OnEnable"));
        // The pointer has to be let go first, so that the PressAt below counts as a new press.
        _t.Release();
        _journal.Clear();
        _t.PressAt(new Vector2(540, 960));
        Assert.Equal(new[] { "first.OnPointerDown", "added.OnPointerDown" }, Filter(_journal, "OnPointerDown"));
    }

    /// <summary>
    /// Keeps the entries, in their order, whose text after the first dot is one of the given hooks.
    /// The whole word is compared, so asking for "Update" does not also keep "a.LateUpdate".
    /// </summary>
    private static List<string> Filter(List<string> journal, params string[] hooks)
    {
        var kept = new List<string>();
        foreach (var e in journal)
            if (Array.IndexOf(hooks, e[(e.IndexOf('.') + 1)..]) >= 0) kept.Add(e);
        return kept;
    }

    private sealed class DestroysOnDisable : Component
    {
        public GameObject? Victim;
        protected internal override void OnDisable() => Runtime.DestroyImmediate(Victim!);
    }

    private sealed class AddsOnPress : Component
    {
        public List<string> Journal = new();
        private bool _added;
        protected internal override void OnPointerDown()
        {
            if (_added) return;
            // Set before the recorder is added and never cleared, so that the second press in the
            // test does not add another one.
            _added = true;
            LifeRecorder.AddTo(GameObject, Journal, "added");
        }
    }
}
