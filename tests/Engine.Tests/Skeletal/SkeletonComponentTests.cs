/*
 * Runs skeleton components inside a whole Runtime and checks what they play and draw. Figures come
 * from a JSON template or from code, Frames advances the game in steps of 1/60 s, and Render sends
 * quads to a QuadRecorder, whose list the tests read afterwards. Playback is checked through the
 * current entry on track 0, drawing through the centres and tints of the quads. The last test
 * loads an animation reference from a template and has IdleHolder play it.
 */
using System.Numerics;
using LittleFixes.Engine.Skeletal;

namespace LittleFixes.Engine.Tests.Skeletal;

/// <summary>A headless screen that keeps the quads of the last frame.</summary>
internal sealed class QuadRecorder(int width, int height) : IGraphics
{
    /// <summary>
    /// Kept in draw order, so index 0 is the torso: the body slot comes before the hand slot in the
    /// fixture.
    /// </summary>
    public readonly List<(Quad quad, Color tint)> Quads = new();
    public int Width => width;
    public int Height => height;
    /// <summary>
    /// The pixels are dropped; the texture carries its size alone.
    /// </summary>
    public Texture CreateTexture(int w, int h, ReadOnlySpan<byte> rgba) => new(w, h);
    public void UpdateTexture(Texture texture, RectInt region, ReadOnlySpan<byte> rgba) { }
    public void DeleteTexture(Texture texture) { }
    /// <summary>
    /// Clearing at the start of a frame, not at its end, leaves the quads readable once Render has
    /// returned.
    /// </summary>
    public void BeginFrame(Color clear) => Quads.Clear();
    public void EndFrame() { }
    public void DrawQuad(Texture? texture, in Quad quad, Color tint) => Quads.Add((quad, tint));
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float w, Color color) { }
    public void DrawRect(RectF rect, Color color, float cornerRadius = 0) { }
    public void DrawCircle(Vector2 center, float radius, Color color) { }
    public void DrawText(FontFace font, TextRun text, Vector2 topLeft, float pixelSize, Color color) { }
    public void PushClip(RectF rect) { }
    public void PopClip() { }

    /// <summary>
    /// The mean of the four corners is the centre of any parallelogram, so it holds for a turned or
    /// stretched picture too.
    /// </summary>
    public static Vector2 Centre(Quad q) => (q.P0 + q.P1 + q.P2 + q.P3) / 4f;
}

public sealed class SkeletonComponentTests : IDisposable
{
    private const string FigureTemplate = """
    { "name": "Figure", "components": [
        { "type": "SkeletonAnimation", "skeletonDataAsset": "Skeletons/test", "initialAnimation": "Loop", "loop": true } ] }
    """;

    /// <summary>
    /// Field initialisers run before the constructor body, so the folder and its files exist by the
    /// time the Runtime is built over them.
    /// </summary>
    private readonly string _dir = SkeletonFixture.WriteAssets("figure.json", FigureTemplate);
    private readonly RecordingLog _log = new();
    private readonly QuadRecorder _screen = new(1080, 1920);
    private readonly Runtime _runtime;

    public SkeletonComponentTests() => _runtime = new Runtime(new AssetDatabase(_dir), _screen, _log);

    public void Dispose() => Directory.Delete(_dir, true);

    private SkeletonAnimation Figure()
    {
        // A template that fails to load gives null; the logged errors then become the assertion's
        // message.
        var template = _runtime.Assets.LoadTemplate("figure");
        Assert.True(template != null, string.Join("\n", _log.Errors));
        return _runtime.Instantiate(template!).GetComponent<SkeletonAnimation>()!;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _runtime.Tick(1f / 60);
    }

    [Fact]
    public void A_skeleton_from_a_template_plays_in_game_time_and_stands_still_while_the_game_is_stopped()
    {
        var figure = Figure();
        var events = new List<string>();
        figure.AnimationState.Event += (_, e) => events.Add(e.Name);

        // 36 frames of 1/60 s make 0.6 s, which passes the events at 0 and 0.5 but not the one at
        // 1.
        Frames(36);
        var entry = figure.AnimationState.GetCurrent(0)!;
        Assert.Equal("Loop", entry.Animation.Name);
        Assert.Equal(0.6f, entry.TrackTime, 3);
        Assert.Equal(new[] { "zero", "half" }, events);
        // The key's value is added to the setup rotation: 10 + 0.6 * 90 = 64 degrees.
        Assert.Equal(10f + 0.6f * 90f, figure.Skeleton.FindBone("body")!.Rotation, 2);

        // Ticks go on with a real length but no game time. At normal speed these 60 frames would
        // carry the track to 1.6 s and raise more events.
        _runtime.Time.TimeScale = 0f;
        Frames(60);
        Assert.Equal(0.6f, entry.TrackTime, 3);
        Assert.Equal(2, events.Count);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Each_shown_slot_is_drawn_on_its_bone_through_the_camera_tinted_and_an_emptied_slot_is_not()
    {
        // A size of 5 shows 10 units over the 1920 pixels of height, hence 192 pixels to a unit.
        _runtime.CreateObject("Camera").AddComponent<Camera>().OrthographicSize = 5f;
        var figure = Figure();
        figure.Transform.LocalPosition = new Vector3(1, 0, 0);
        figure.tint = new Color(1, 1, 1, 0.5f);
        // This frame also turns the body by 1.5 degrees, but the torso's picture is centred on its
        // bone, so its centre does not move.
        Frames(1);
        _runtime.Render();

        Assert.Equal(2, _screen.Quads.Count);
        // 192 pixels to a unit: the torso's bone sits 1 up, so its picture is centred 1 right and 1 up of the middle.
        var torso = QuadRecorder.Centre(_screen.Quads[0].quad);
        Assert.Equal(540f + 192f, torso.X, 1);
        // Screen y grows downwards, so one unit up is subtracted: 960 - 192 = 768.
        Assert.Equal(960f - 192f, torso.Y, 1);
        Assert.Equal(0.5f, _screen.Quads[0].tint.A, 3);

        // "Loop" has no attachment keys, so nothing refills the slot; drawing again without a tick
        // shows that Render reads the slot as it is now.
        figure.Skeleton.SetAttachment("hand", null);
        _runtime.Render();
        Assert.Single(_screen.Quads);
    }

    [Fact]
    public void A_skeleton_made_in_code_starts_its_first_animation_once_its_values_are_set()
    {
        var figure = _runtime.CreateObject("Figure").AddComponent<SkeletonAnimation>();
        figure.skeletonDataAsset = _runtime.Assets.Load<SkeletonData>("Skeletons/test");
        figure.initialAnimation = "Once";
        figure.loop = false;
        int starts = 0;
        // Subscribed before the first tick. The count of one below shows that the animation had
        // not started by this point, although the component was already added.
        figure.AnimationState.Start += _ => starts++;
        // One second is twice the length of "Once". Without looping, the entry stays current on
        // its track and reports itself finished.
        Frames(60);
        var entry = figure.AnimationState.GetCurrent(0)!;
        Assert.Equal(("Once", false, true), (entry.Animation.Name, entry.Loop, entry.IsFinished));
        Assert.Equal(1, starts);
    }

    [Fact]
    public void A_skeleton_in_a_panel_draws_at_its_rectangles_pivot_scaled_with_the_interface()
    {
        var canvas = _runtime.CreateObject("Canvas");
        // The 1080 x 1920 screen is half this reference in both directions, so the interface is
        // scaled by 0.5.
        canvas.AddComponent<LittleFixes.Engine.UI.CanvasScaler>().referenceResolution = new Vector2(2160, 3840);
        canvas.AddComponent<LittleFixes.Engine.UI.Canvas>();
        var go = _runtime.CreateObject("Badge", canvas.Transform);
        var layout = go.AddComponent<LittleFixes.Engine.UI.RectLayout>();
        // Both anchors sit at the parent's top left corner, so the position below counts from
        // there: 1200 right and 1600 down, halved to (600, 800) on screen.
        layout.anchorMin = layout.anchorMax = new Vector2(0, 1);
        layout.pivot = new Vector2(0.5f, 0);
        layout.sizeDelta = new Vector2(200, 200);
        layout.anchoredPosition = new Vector2(1200, -1600);
        var badge = go.AddComponent<SkeletonGraphic>();
        badge.skeletonDataAsset = _runtime.Assets.Load<SkeletonData>("Skeletons/test");
        badge.pixelsPerUnit = 100f;
        Frames(1);
        _runtime.Render();

        Assert.Equal(2, _screen.Quads.Count);
        var torso = _screen.Quads[0].quad;
        // The screen is half the reference, so the pivot lands at (600, 800) and the torso's centre,
        // one unit up, 100 reference pixels = 50 screen pixels above it.
        Assert.Equal(new Vector2(600, 750), QuadRecorder.Centre(torso));
        // The centre would be the same for a picture drawn upside down, so the corners are
        // compared as well.
        Assert.True(torso.P0.Y < torso.P3.Y, "the picture's top is drawn above its bottom");
    }
}

/// <summary>A component that holds an animation by reference, as the level decorations do.</summary>
public sealed class IdleHolder : Component
{
    public SkeletonAnimation? skeleton;
    public AnimationReference? idle;

    protected internal override void Start()
    {
        // An unset or unresolved reference plays nothing. When there is an animation, the skeleton
        // must be set too, or this line throws.
        if (idle?.Animation is { } a) skeleton!.AnimationState.SetAnimation(0, a, true);
    }
}

public sealed class AnimationReferenceTests
{
    [Fact]
    public void A_scene_file_names_an_animation_by_its_skeleton_and_name_and_it_plays_by_reference()
    {
        // The SkeletonAnimation here names no initial animation, so finding "Loop" on track 0
        // shows that IdleHolder's reference was resolved and played. The "ref" names the very
        // object that holds both components.
        const string template = """
        { "name": "Holder", "components": [
            { "type": "SkeletonAnimation", "skeletonDataAsset": "Skeletons/test" },
            { "type": "IdleHolder", "skeleton": { "ref": "Holder" },
              "idle": { "skeletonDataAsset": "Skeletons/test", "animationName": "Loop" } } ] }
        """;
        var dir = SkeletonFixture.WriteAssets("holder.json", template);
        try
        {
            var log = new RecordingLog();
            var runtime = new Runtime(new AssetDatabase(dir), new NullGraphics(1080, 1920), log);
            var tpl = runtime.Assets.LoadTemplate("holder");
            Assert.True(tpl != null, string.Join("\n", log.Errors));
            var holder = runtime.Instantiate(tpl!);
            // One tick is enough for Start to run, and with it the call that sets the animation.
            runtime.Tick(1f / 60);
            var entry = holder.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0);
            Assert.Equal("Loop", entry?.Animation.Name);
            Assert.Empty(log.Errors);
        }
        finally { Directory.Delete(dir, true); }
    }
}
