/*
 * Times three physics queries against a headless scene that Setup scatters from a fixed seed, so
 * each process measures the same pieces and probes. Every query takes its point from NextProbe,
 * which walks a prepared table and so spreads the cost over many places. The asset folder is an
 * empty temporary directory that Cleanup deletes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using LittleFixes.Engine;

namespace LittleFixes.Benchmarks;

/// <summary>
/// The physics queries over a busy level: 500 colliders of every shape spread over the screen at several
/// depths and layers. The queries must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class OverlapBenchmarks
{
    private Runtime _runtime = null!;
    private string _dir = null!;
    private readonly List<Collider2D> _results = new(64);
    private Vector2[] _probes = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "lf-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _runtime = new Runtime(new AssetDatabase(_dir), new NullGraphics(1080, 1920), new Log { Enabled = false });
        var random = new Random(12);
        for (int i = 0; i < 500; i++)
        {
            var go = _runtime.CreateObject("Piece" + i);
            // Layers cycle by four and shapes by three, so each layer holds all three shapes.
            go.Layer = i % 4;
            go.Transform.LocalPosition = new Vector3(random.NextSingle() * 6 - 3, random.NextSingle() * 10 - 5, random.NextSingle() * 4 - 2);
            go.Transform.LocalRotation = random.NextSingle() * 360;
            switch (i % 3)
            {
                case 0: go.AddComponent<CircleCollider2D>().Radius = 0.3f; break;
                case 1: go.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 0.3f); break;
                default:
                    go.AddComponent<PolygonCollider2D>().Points = new[]
                    {
                        new Vector2(0, 0), new Vector2(0.6f, 0), new Vector2(0.6f, 0.6f), new Vector2(0.3f, 0.2f), new Vector2(0, 0.6f),
                    };
                    break;
            }
        }
        _probes = new Vector2[64];
        for (int i = 0; i < _probes.Length; i++) _probes[i] = new Vector2(random.NextSingle() * 6 - 3, random.NextSingle() * 10 - 5);
        _runtime.Tick(1f / 60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Masking with 63 wraps the index only because the table has 64 entries, a power of two; it
    /// stays in range even when the counter overflows to negative.
    /// </summary>
    private Vector2 NextProbe() => _probes[_next++ & 63];

    /// <summary>
    /// The mask is 2 + 4 = 6, layers 1 and 2, which hold 250 of the 500 pieces.
    /// </summary>
    [Benchmark]
    public Collider2D? OverlapCircle() => _runtime.Physics.OverlapCircle(NextProbe(), 0.25f, 1 << 1 | 1 << 2, -1f, 1.5f);

    /// <summary>
    /// Clearing keeps the list's storage, so it is reused from call to call.
    /// </summary>
    [Benchmark]
    public int OverlapCircleAll()
    {
        _results.Clear();
        return _runtime.Physics.OverlapCircleAll(NextProbe(), 0.5f, _results);
    }

    [Benchmark]
    public Collider2D? OverlapPoint() => _runtime.Physics.OverlapPoint(NextProbe());
}
