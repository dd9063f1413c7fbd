using LittleFixes.Engine;

namespace LittleFixes.Game.Tests.App;

public enum DialMode { Calm, Busy }

/// <summary>A component with the kinds of values a release manager tunes.</summary>
public sealed class TunedDial : Component
{
    public int Lives = 1;
    public string Address = "local";
    public float Speed = 1;
    public bool AdsOff;
    public DialMode Mode;
    public List<int> Steps = new();
    [NotSerialized] public int LivesAtStart = -1;

    protected override void Start() => LivesAtStart = Lives;
}

/// <summary>Registers itself as the game's singletons do, so a script can call it; only launcher tests load it.</summary>
public sealed class LauncherDial : Component
{
    public static LauncherDial? instance;
    public int Lives = 1;

    protected override void Awake() => instance = this;

    public void CheckLivesAreEight()
    {
        if (Lives != 8) throw new InvalidOperationException($"Lives is {Lives}");
    }
}

/// <summary>A temporary folder that is removed with the test.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lf-game-" + Guid.NewGuid().ToString("N"));

    public string Write(string relative, string text)
    {
        var file = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return file;
    }

    /// <summary>An assets folder whose start-up scene (also kept as Scenes/Sample) has a camera and two dials (the second's Lives is 2 in the file).</summary>
    public string WriteAssets(string? baseSettings = null)
    {
        var scene = Write("Assets/Scenes/Loading.json", """
            {
              "name": "Sample",
              "objects": [
                { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] },
                { "name": "Dial", "components": [ { "type": "TunedDial" }, { "type": "LauncherDial" } ] },
                { "name": "Other", "active": false, "children": [ { "name": "Dial2", "components": [ { "type": "TunedDial", "Lives": 2 } ] } ] }
              ]
            }
            """);
        Write("Assets/Scenes/Sample.json", File.ReadAllText(scene));
        if (baseSettings != null) Write("Assets/settings.json", baseSettings);
        return System.IO.Path.Combine(Path, "Assets");
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
