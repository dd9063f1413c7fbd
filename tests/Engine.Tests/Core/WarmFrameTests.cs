using System.Collections;
using System.Numerics;
using LittleFixes.Engine.Animation;
using LittleFixes.Engine.Skeletal;
using LittleFixes.Engine.Tests.Skeletal;
using LittleFixes.Engine.UI;

namespace LittleFixes.Engine.Tests.Core;

/// <summary>
/// Once a level is running, a frame allocates nothing: no garbage, so no collector pauses mid-drag.
/// The busy scene has what a level has: sprites that move every update, a skeleton looping with events,
/// looping tweens, routines waiting in every way, a stroke, and an interface of labels and buttons with
/// the pointer over it, drawn every frame on the headless screen.
/// </summary>
public sealed class WarmFrameTests : IDisposable
{
    private readonly string _dir = SkeletonFixture.WriteAssets();

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private sealed class Bob : Component
    {
        public float Phase;
        protected internal override void Update()
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, MathF.Sin(Time.TimeSeconds * 2f + Phase), p.Z);
        }
    }

    // Waits as the game's steps do, with its wait objects made once.
    private sealed class Waiter : Component
    {
        private readonly WaitForSeconds _game = new(0.25f);
        private readonly WaitForSecondsRealtime _real = new(0.4f);
        private WaitUntil? _until;
        public int Rounds;

        protected internal override void Start()
        {
            _until = new WaitUntil(() => Time.FrameCount % 7 == 0);
            StartRoutine(Loop());
        }

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return _game;
                yield return _real;
                yield return _until;
                yield return null;
                Rounds++;
            }
        }
    }

    [Fact]
    public void Warm_frames_of_a_busy_scene_allocate_nothing()
    {
        var log = new RecordingLog();
        var runtime = new Runtime(new AssetDatabase(_dir), new NullGraphics(1080, 1920), log);
        var cam = runtime.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 6.4f;

        var sprite = SkeletonFixture.TestSprite("piece");
        for (int i = 0; i < 200; i++)
        {
            var go = runtime.CreateObject("piece " + i);
            go.Transform.LocalPosition = new Vector3(i % 20 * 0.3f - 3f, 0, i % 5);
            go.AddComponent<SpriteRenderer>().Sprite = sprite;
            go.AddComponent<Bob>().Phase = i * 0.1f;
            go.AddComponent<CircleCollider2D>();
            if (i % 20 == 0) runtime.Tweens.ScaleTo(go.Transform, 1.5f, 0.7f).SetLoops(-1, LoopType.Yoyo);
            if (i % 25 == 0) go.AddComponent<Waiter>();
        }
        var line = runtime.CreateObject("stroke").AddComponent<LineRenderer>();
        for (int i = 0; i < 64; i++) line.AddPosition(new Vector3(i * 0.1f - 3.2f, MathF.Sin(i * 0.3f), 0));

        var figure = runtime.CreateObject("Cat").AddComponent<SkeletonAnimation>();
        figure.skeletonDataAsset = runtime.Assets.Load<SkeletonData>("Skeletons/test");
        figure.initialAnimation = "Loop";
        int events = 0;
        figure.AnimationState.Event += (_, _) => events++;

        var canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 6; i++)
        {
            var box = runtime.CreateObject("Button " + i, canvas.Transform).AddComponent<RectLayout>();
            box.Place(new Vector2(0.5f, 0.1f + i * 0.12f), new Vector2(400, 140), Vector2.Zero);
            box.GameObject.AddComponent<Image>();
            box.GameObject.AddComponent<Button>();
            var label = runtime.CreateObject("Label", box.Transform).AddComponent<RectLayout>();
            label.Place(new Vector2(0.5f, 0.5f), new Vector2(380, 120), Vector2.Zero);
            label.GameObject.AddComponent<Label>().text = "Level " + (i + 1);
            runtime.Tweens.FadeTo(label.GameObject.GetComponent<Label>()!, 0.4f, 0.9f).SetLoops(-1, LoopType.Yoyo);
        }
        // The pointer rests over a button, so the interface is hit-tested every frame.
        runtime.Input.FeedPointer(new Vector2(540, 1700), false);

        void Frame()
        {
            runtime.Tick(1f / 60);
            runtime.Render();
        }

        // Warm-up: textures and glyphs made, lists grown, every wait and loop boundary passed.
        for (int f = 0; f < 240; f++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 300; f++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Empty(log.Errors);
        Assert.True(events > 0 && runtime.Routines.Count == 8 && runtime.Tweens.Count == 16, "the scene is not as busy as meant");
        Assert.Equal(0, allocated);
    }
}
