using System.Numerics;
using LittleFixes.Engine;
using LittleFixes.Game;
using LittleFixes.Game.App;

namespace LittleFixes.Benchmarks.Harness;

/// <summary>
/// A real gameplay scene on the headless screen, for the benchmarks of a step in play: the given asset
/// files in a fresh folder, a camera five units high, the data manager, a catalogue of one level with ads
/// off, and the game controller. Make any props the controller needs, <see cref="AddGame"/>, wire them in,
/// then <see cref="LoadLevel"/>; dispose in the benchmark's cleanup.
/// </summary>
internal sealed class GameplayScene : IDisposable
{
    private readonly string _assets;

    /// <param name="files">Asset files by path under the assets folder ("Level/level1.json") and their text.</param>
    /// <param name="saveData">A saved game to start from; null starts a new player.</param>
    public GameplayScene(string name, IReadOnlyDictionary<string, string> files, string? saveData = null)
    {
        GameStatics.Reset();
        _assets = Path.Combine(Path.GetTempPath(), "lf-bench-" + name + "-" + Guid.NewGuid().ToString("N"));
        foreach (var (path, text) in files)
        {
            string file = Path.Combine(_assets, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
        var catalogue = new CreateLevel();
        catalogue.info.Add(new InfoCreateLevel { level = 1, prefab = 1 });
        DataParam.createLevel = catalogue;

        Runtime = new Runtime(new AssetDatabase(_assets), new NullGraphics(1080, 1920), new Log { Enabled = false });
        var cam = Runtime.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        Camera = cam.AddComponent<Camera>();
        Camera.OrthographicSize = 5f;
        if (saveData != null) Runtime.Prefs.SetString(DataParam.SAVEDATA, saveData);
        Runtime.CreateObject("DataManager").AddComponent<DataManager>();
        var settings = Runtime.CreateObject("TestFeature").AddComponent<TestFeature>();
        settings.total_level = 1;
        settings.OFF_ads = true;
    }

    public Runtime Runtime { get; }
    public Camera Camera { get; }
    public GameController Game { get; private set; } = null!;
    /// <summary>The level's first step, once it is loaded.</summary>
    public ObjectController Step { get; private set; } = null!;

    public GameController AddGame() => Game = Runtime.CreateObject("GameController").AddComponent<GameController>();

    /// <summary>Runs the scene's first frame, opens level 1 and runs a frame of it.</summary>
    public ObjectController LoadLevel()
    {
        Runtime.Tick(1f / 60);
        Game.LoadLevel(1);
        Runtime.Tick(1f / 60);
        return Step = Game.currentLevel!.objects[0];
    }

    /// <summary>The pointer at a world point, pressed or not, for the next frame.</summary>
    public void Feed(Vector2 world, bool down) => Runtime.Input.FeedPointer(Camera.WorldToScreen(world), down);

    /// <summary>One frame: update and draw.</summary>
    public void Frame()
    {
        Runtime.Tick(1f / 60);
        Runtime.Render();
    }

    public void Dispose()
    {
        GameStatics.Reset();
        try { Directory.Delete(_assets, true); } catch (IOException) { }
    }
}
