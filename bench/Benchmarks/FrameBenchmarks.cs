/*
 * Times one tick followed by one render on a scene that is built once and reused by all measured
 * calls. Setup creates the camera, sprites and stroke, then runs the measured method itself so
 * that first-use costs fall before the timing. Each tick lets the bobbing components rewrite their
 * heights, so rendering follows real movement.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using LittleFixes.Engine;

namespace LittleFixes.Benchmarks;

/// <summary>
/// One whole frame of a busy scene on the headless screen: 1,000 sprites, each on an object that
/// bobs every update, and a drawn stroke. Once the scene is warm a frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Runtime _runtime = null!;

    private sealed class Bob : Component
    {
        public float Phase;
        protected internal override void Update()
        {
            // X and Z are carried over because Setup uses them for column and depth; only the
            // height changes, between -1 and 1.
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, MathF.Sin(Time.TimeSeconds * 2f + Phase), p.Z);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new AssetDatabase(Path.GetTempPath()), new NullGraphics(), new Log { Enabled = false });
        var cam = _runtime.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 6.4f;

        var px = new byte[32 * 32 * 4];
        Array.Fill(px, (byte)255);
        var sprite = Sprite.FromPixels("dot", 32, 32, px, 100f, new Vector2(0.5f, 0.5f));
        for (int i = 0; i < 1000; i++)
        {
            var go = _runtime.CreateObject("piece " + i);
            // Columns repeat every 40 pieces, from x -3.6 to 3.42: piece 41 lands at x -3.42,
            // depth 6, sorting order 2.
            go.Transform.LocalPosition = new Vector3(i % 40 * 0.18f - 3.6f, 0, i % 7);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = i % 3;
            go.AddComponent<Bob>().Phase = i * 0.1f;
        }
        var line = _runtime.CreateObject("stroke").AddComponent<LineRenderer>();
        for (int i = 0; i < 64; i++) line.AddPosition(new Vector3(i * 0.1f - 3.2f, MathF.Sin(i * 0.3f), 0));

        for (int i = 0; i < 10; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _runtime.Tick(1f / 60);
        _runtime.Render();
    }
}
