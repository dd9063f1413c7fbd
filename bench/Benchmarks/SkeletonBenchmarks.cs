/*
 * Measures the same generated skeleton along two paths: through scene components that the runtime
 * ticks and renders, and through bare skeletons and animation states that Pose steps by hand.
 * Setup writes the skeleton and its picture to a temporary asset folder, loads them once, and
 * builds ten figures for each path from that one data object. Both paths draw to the same headless
 * graphics and count their events in one field. Cleanup deletes the folder.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using LittleFixes.Engine;
using LittleFixes.Engine.Skeletal;

namespace LittleFixes.Benchmarks;

/// <summary>
/// Ten 30-bone skeletons with a curved looping animation and events, advanced and drawn a frame at a time.
/// Once warmed up a frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SkeletonBenchmarks
{
    private const int Figures = 10;
    private const int BonesPerFigure = 30;

    private string _dir = "";
    private Runtime _runtime = null!;
    private readonly SkeletonAnimation[] _animations = new SkeletonAnimation[Figures];
    private readonly Skeleton[] _skeletons = new Skeleton[Figures];
    private readonly AnimationState[] _states = new AnimationState[Figures];
    private NullGraphics _graphics = null!;
    /// <summary>
    /// Gives the event handlers something to do, so that raising events is part of the measured
    /// work; both sets of figures add to it.
    /// </summary>
    private int _events;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "lf-skeleton-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_dir, "Skeletons"));
        Directory.CreateDirectory(Path.Combine(_dir, "Art", "Bench"));
        // The skeleton names this picture as "Bench/part", its path below Art without the
        // extension, so the folder, file name and JSON must change together.
        File.WriteAllText(Path.Combine(_dir, "Art", "Bench", "part.svg"),
            "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"20\" height=\"40\"><rect width=\"20\" height=\"40\" rx=\"8\"/></svg>");
        File.WriteAllText(Path.Combine(_dir, "Skeletons", "bench.json"), BenchSkeleton());

        _graphics = new NullGraphics(1080, 1920);
        _runtime = new Runtime(new AssetDatabase(_dir), _graphics, new Log { Enabled = false });
        _runtime.CreateObject("Camera").AddComponent<Camera>();
        var data = _runtime.Assets.Load<SkeletonData>("Skeletons/bench") ?? throw new InvalidOperationException("bench skeleton did not load");
        for (int i = 0; i < Figures; i++)
        {
            var a = _runtime.CreateObject("Figure" + i).AddComponent<SkeletonAnimation>();
            // Spaces the ten figures one unit apart and centres them on x = 0, from -4.5 to 4.5.
            a.Transform.LocalPosition = new Vector3(i - 4.5f, -3, 0);
            a.skeletonDataAsset = data;
            a.initialAnimation = "Dance";
            a.AnimationState.Event += (_, _) => _events++;
            a.AnimationState.Complete += _ => _events++;
            _animations[i] = a;

            // A second figure outside the scene: the runtime does not advance it, so Pose must.
            _skeletons[i] = new Skeleton(data);
            _states[i] = new AnimationState(data);
            _states[i].Event += (_, _) => _events++;
            _states[i].SetAnimation(0, "Dance", true);
        }
        // Warm up: textures made, queues grown, every cycle boundary passed once.
        for (int f = 0; f < 120; f++)
        {
            _runtime.Tick(1f / 60);
            _runtime.Render();
            Pose();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    /// <summary>A frame of the game: the runtime animates the ten components and draws them.</summary>
    [Benchmark]
    public void TenSkeletonsFrameThroughTheRuntime()
    {
        _runtime.Tick(1f / 60);
        _runtime.Render();
    }

    /// <summary>The skeleton work alone: update, pose, world transforms and drawing to the screen.</summary>
    [Benchmark]
    public void TenSkeletonsPosedAndDrawn() => Pose();

    /// <summary>
    /// The order matters: Update moves the clock, Apply writes the pose for that time into the
    /// bones, UpdateWorldTransform carries it down the tree, and Draw reads the result. Swapping
    /// steps would draw a stale pose.
    /// </summary>
    private void Pose()
    {
        var toScreen = SkeletonDrawer.ScreenMapping(new Vector2(540, 1500), 150f);
        for (int i = 0; i < Figures; i++)
        {
            _states[i].Update(1f / 60);
            _states[i].Apply(_skeletons[i]);
            _skeletons[i].UpdateWorldTransform();
            SkeletonDrawer.Draw(_graphics, _skeletons[i], toScreen, Color.White);
        }
    }

    // A tree of bones, each with a slot and a picture, every bone turning on eased keys over a 1 s loop.
    private static string BenchSkeleton()
    {
        var c = CultureInfo.InvariantCulture;
        var s = new StringBuilder("{\"bones\":[{\"name\":\"b0\"}");
        // The parent index (i - 1) / 2 makes a binary tree: b1 and b2 hang from b0, and b29 from
        // b14. A parent is thus always written before its children.
        for (int i = 1; i < BonesPerFigure; i++)
            s.Append(c, $",{{\"name\":\"b{i}\",\"parent\":\"b{(i - 1) / 2}\",\"x\":0.1,\"y\":0.3}}");
        s.Append("],\"slots\":[");
        for (int i = 0; i < BonesPerFigure; i++)
            s.Append(c, $"{(i > 0 ? "," : "")}{{\"name\":\"s{i}\",\"bone\":\"b{i}\",\"attachment\":\"part\"}}");
        s.Append("],\"attachments\":{");
        for (int i = 0; i < BonesPerFigure; i++)
            s.Append(c, $"{(i > 0 ? "," : "")}\"s{i}\":{{\"part\":{{\"image\":\"Bench/part\"}}}}");
        s.Append("},\"animations\":{\"Dance\":{\"bones\":{");
        // Each bone peaks at 10 + i degrees halfway, so b0 turns to 10 and b29 to 39, and returns
        // to 0 at 1 s, where the loop joins without a jump. Doubled braces are escapes in the
        // interpolated string; the plain string appended after it uses single ones.
        for (int i = 0; i < BonesPerFigure; i++)
            s.Append(c, $"{(i > 0 ? "," : "")}\"b{i}\":{{\"rotate\":[{{\"time\":0,\"value\":0,\"curve\":[0.42,0,0.58,1]}},{{\"time\":0.5,\"value\":{10 + i}}},{{\"time\":1,\"value\":0}}],")
             .Append("\"scale\":[{\"time\":0,\"x\":1,\"y\":1,\"curve\":\"stepped\"},{\"time\":0.5,\"x\":1.1,\"y\":0.9}]}");
        s.Append("},\"slots\":{\"s3\":{\"color\":[{\"time\":0,\"color\":\"#FFFFFF\"},{\"time\":1,\"color\":\"#FF9F43\"}]}},");
        // One event sits at the loop's start and one at its middle, so crossing the loop boundary
        // is exercised too. The closing brackets end the event list, the animation, the animation
        // map and the root object.
        s.Append("\"events\":[{\"time\":0,\"name\":\"Playsound1\"},{\"time\":0.5,\"name\":\"Playsound2\"}]}}}");
        return s.ToString();
    }
}
