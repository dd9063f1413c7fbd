/*
 * Checks how a press on the screen becomes OnPointerDown calls on a collider's object. The screen
 * position goes through the camera into world space, the collider with the lowest z under it is
 * picked, and the enabled components of its object hear the press. LifeRecorder components write
 * their hook calls to the shared _journal, which Presses filters and empties. PressAt both feeds
 * the press and runs a frame, so tests assert straight after it; most tick once beforehand to get
 * the start-up hooks out of the way.
 */
using System.Numerics;

namespace LittleFixes.Engine.Tests.Physics;

public sealed class PointerPressTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly List<string> _journal = new();
    private readonly Camera _camera;

    public PointerPressTests()
    {
        // Camera at (10, 0) showing 5 units above and below: 192 pixels a unit on the 1080x1920 screen.
        _camera = _t.AddCamera(new Vector2(10, 0), size: 5);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Half of 1080 by 1920, which maps to the camera's own position, at first world (10, 0).
    /// </summary>
    private static readonly Vector2 ScreenCentre = new(540, 960);

    private GameObject Button(string name, Vector2 at, float z, float radius = 0.5f)
    {
        var go = _t.Create(name);
        go.Transform.LocalPosition = new Vector3(at, z);
        go.AddComponent<CircleCollider2D>().Radius = radius;
        return go;
    }

    /// <summary>
    /// Clears the whole journal and not just the presses, so each call reports what came since the
    /// last one. A test that needs Awake or Update lines has to read _journal directly.
    /// </summary>
    private List<string> Presses()
    {
        var list = _journal.Where(e => e.EndsWith(".OnPointerDown")).ToList();
        _journal.Clear();
        return list;
    }

    [Fact]
    public void PickAtScreenFindsTheColliderNearestTheCamera()
    {
        Button("back", new Vector2(10, 0), z: 1);
        Button("front", new Vector2(10.2f, 0), z: -1);
        // It has the lowest z of all but lies 10 units left of the view centre, so depth alone
        // must not get it picked.
        Button("elsewhere", new Vector2(0, 0), z: -5);

        // On the x axis front spans 9.7 to 10.7 and back 9.5 to 10.5, so the probes at 10.68 and
        // 9.6 each fall inside only one of them.
        Assert.Equal("front", _t.Runtime.Physics.PickAtScreen(ScreenCentre)?.Name);
        // 130 pixels right of centre is 0.68 units: only the front one reaches that far.
        Assert.Equal("front", _t.Runtime.Physics.PickAtScreen(ScreenCentre + new Vector2(130, 0))?.Name);
        // Left of centre by 0.4 units: only the back one.
        Assert.Equal("back", _t.Runtime.Physics.PickAtScreen(ScreenCentre - new Vector2(0.4f * 192, 0))?.Name);
        Assert.Null(_t.Runtime.Physics.PickAtScreen(new Vector2(10, 10)));

        // Without an active camera there is nothing to map the point through, and the pick gives
        // null instead of throwing.
        _camera.GameObject.SetActive(false);
        Assert.Null(_t.Runtime.Physics.PickAtScreen(ScreenCentre));
    }

    [Fact]
    public void PickingFollowsTheCameraWhenItMoves()
    {
        Button("ball", new Vector2(0, 3), z: 0);
        Assert.Null(_t.Runtime.Physics.PickAtScreen(ScreenCentre));
        // No tick follows, so the pick has to use the camera's position as it is now; the screen
        // centre then maps to (0, 3).
        _camera.Transform.Position = new Vector3(0, 3, -10);
        Assert.Equal("ball", _t.Runtime.Physics.PickAtScreen(ScreenCentre)?.Name);
    }

    [Fact]
    public void PressOverAColliderCallsEveryLiveComponentOfItsObjectOnce()
    {
        var button = Button("lamp", new Vector2(10, 0), z: 0);
        LifeRecorder.AddTo(button, _journal, "first");
        LifeRecorder.AddTo(button, _journal, "second");
        LifeRecorder.AddTo(button, _journal, "off").Enabled = false;
        // This collider is under the pointer too, but a press goes to one object only, the
        // nearest.
        var behind = Button("wall", new Vector2(10, 0), z: 2);
        LifeRecorder.AddTo(behind, _journal, "wall");
        _t.Tick();

        _t.PressAt(ScreenCentre);
        Assert.Equal(new[] { "first.OnPointerDown", "second.OnPointerDown" }, Presses());

        // Holding is not pressing again; a new press after a release is.
        _t.Tick(3);
        Assert.Empty(Presses());
        _t.Release();
        _t.PressAt(ScreenCentre);
        Assert.Equal(2, Presses().Count);
    }

    [Fact]
    public void PressHookRunsBeforeUpdateInTheFrameOfThePress()
    {
        var button = Button("lamp", new Vector2(10, 0), z: 0);
        LifeRecorder.AddTo(button, _journal, "lamp");
        _t.Tick();
        // Emptied so that index 0 below is the first hook of the press frame and not an Awake line
        // from the tick before.
        _journal.Clear();
        _t.PressAt(ScreenCentre);
        Assert.Equal("lamp.OnPointerDown", _journal[0]);
        Assert.Contains("lamp.Update", _journal);
    }

    [Fact]
    public void PressOnAnObjectMadeThisFrameFindsItStarted()
    {
        var button = Button("fresh", new Vector2(10, 0), z: 0);
        LifeRecorder.AddTo(button, _journal, "fresh");
        // No tick has run yet, so this one frame has to start the component before it delivers the
        // press.
        _t.PressAt(ScreenCentre);
        Assert.Equal(new[] { "fresh.Awake", "fresh.OnEnable", "fresh.Start", "fresh.OnPointerDown" }, _journal.Take(4));
    }

    [Fact]
    public void PressOverTheInterfaceNeverReachesColliders()
    {
        var button = Button("lamp", new Vector2(10, 0), z: 0);
        LifeRecorder.AddTo(button, _journal, "lamp");
        Vector2 asked = default;
        // The callback gets screen pixels. The centre at y 960 counts as covered; the second
        // press, 57.6 pixels less at 902.4, does not, yet it is only 0.3 units off centre and so
        // still within the collider's radius of 0.5.
        _t.Runtime.PointerOverInterface = p => { asked = p; return p.Y > 950; };
        _t.Tick();

        _t.PressAt(ScreenCentre);
        Assert.Empty(Presses());
        Assert.Equal(ScreenCentre, asked);
        Assert.True(_t.Runtime.IsPointerOverInterface());

        // The same collider pressed where the interface does not cover it.
        _t.Release();
        _t.PressAt(ScreenCentre - new Vector2(0, 0.3f * 192));
        Assert.Equal(new[] { "lamp.OnPointerDown" }, Presses());
        Assert.False(_t.Runtime.IsPointerOverInterface());

        _t.Runtime.PointerOverInterface = null;
        Assert.False(_t.Runtime.IsPointerOverInterface());
    }

    [Fact]
    public void TapThatPressesAndReleasesBetweenTwoFramesStillPresses()
    {
        LifeRecorder.AddTo(Button("lamp", new Vector2(10, 0), z: 0), _journal, "lamp");
        _t.Tick();
        // Both feeds come before the tick, so the pointer is already up when the frame runs. The
        // press has to be kept as an event, because comparing the button state between frames
        // would miss it.
        _t.Runtime.Input.FeedPointer(ScreenCentre, true);
        _t.Runtime.Input.FeedPointer(ScreenCentre, false);
        _t.Tick();
        Assert.True(_t.Runtime.Input.PointerPressed && _t.Runtime.Input.PointerReleased);
        Assert.Equal(new[] { "lamp.OnPointerDown" }, Presses());
    }

    [Fact]
    public void PressOverNothingCallsNoOne()
    {
        LifeRecorder.AddTo(Button("lamp", new Vector2(10, 0), z: 0), _journal, "lamp");
        _t.PressAt(new Vector2(5, 5));
        Assert.Empty(Presses());
    }

    [Fact]
    public void APressHookThatThrowsIsLoggedAndTheOthersStillHear()
    {
        var button = Button("lamp", new Vector2(10, 0), z: 0);
        // Added before the recorder, so it is called first and its exception would silence the
        // recorder if it were not caught for each component.
        button.AddComponent<ThrowingPress>();
        LifeRecorder.AddTo(button, _journal, "after");
        _t.Tick();
        _t.PressAt(ScreenCentre);
        Assert.Equal(new[] { "after.OnPointerDown" }, Presses());
        Assert.Contains(_t.Log.Errors, e => e.Contains("OnPointerDown") && e.Contains("lamp"));
    }

    private sealed class ThrowingPress : Component
    {
        protected internal override void OnPointerDown() => throw new InvalidOperationException("stuck switch");
    }
}
