using System.Numerics;

namespace LittleFixes.Engine.Tests.Hosting;

/// <summary>Records what the pointer and keys looked like to the game on each frame.</summary>
public sealed class PointerProbe : Component
{
    public readonly record struct Seen(int Frame, bool Pressed, bool Held, bool Released, Vector2 Position, bool Space);

    [NotSerialized] public readonly List<Seen> Frames = new();

    protected internal override void Update()
    {
        var i = Input;
        Frames.Add(new Seen(Time.FrameCount, i.PointerPressed, i.PointerHeld, i.PointerReleased, i.PointerPosition, i.GetKeyDown(Key.Space)));
    }

    public Seen At(int frame) => Frames.Single(f => f.Frame == frame);
}

/// <summary>
/// A real host on the headless platform over a temporary assets folder holding one small scene: a
/// camera showing 5 units above and below the origin, and an object with a <see cref="PointerProbe"/>.
/// </summary>
public sealed class ScriptedHost : IDisposable
{
    private const string TinyScene = """
        {
          "name": "Tiny",
          "objects": [
            { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera", "OrthographicSize": 5 } ] },
            { "name": "Probe", "components": [ { "type": "PointerProbe" } ] }
          ]
        }
        """;

    private readonly string _dir;

    public ScriptedHost(string script, int width = 1080, int height = 1920, ScriptHooks? hooks = null, bool withScene = true, string scene = TinyScene)
    {
        _dir = Path.Combine(Path.GetTempPath(), "lf-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_dir, "Scenes"));
        File.WriteAllText(Path.Combine(_dir, "Scenes", "Tiny.json"), scene);
        Platform = new HeadlessPlatform(width, height);
        Host = new GameHost(Platform, new GameHostOptions
        {
            AssetsDirectory = _dir,
            DataDirectory = _dir,
            Log = Log,
            Script = Script.Parse(script),
            Hooks = hooks,
            StateOutput = Out,
            ErrorOutput = Err,
            Clock = Clock,
        });
        Host.Runtime.FocusChanged += f => FocusChanges.Add((Host.Runtime.Time.FrameCount, f));
        if (withScene) Assert.True(Host.OpenScene("Scenes/Tiny"), string.Join("\n", Log.Errors));
    }

    public static readonly DateTime ClockStart = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public HeadlessPlatform Platform { get; }
    public GameHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public RecordingLog Log { get; } = new();
    public StringWriter Out { get; } = new();
    public StringWriter Err { get; } = new();
    public VirtualWallClock Clock { get; } = new(ClockStart);
    public List<(int Frame, bool Focused)> FocusChanges { get; } = new();

    public PointerProbe Probe => Runtime.Find("Probe")!.GetComponent<PointerProbe>()!;

    public string[] StateLines => Out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Runs the whole script and returns the exit code.</summary>
    public int Run() => Host.Run();

    /// <summary>The screen point of a world point for this host's camera (5 units half height, at the origin).</summary>
    public Vector2 Screen(float x, float y)
    {
        float ppu = Platform.Graphics.Height / 10f;
        return new Vector2(Platform.Graphics.Width / 2f + x * ppu, Platform.Graphics.Height / 2f - y * ppu);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
