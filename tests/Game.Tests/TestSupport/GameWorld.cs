using System.Numerics;
using LittleFixes.Engine;
using LittleFixes.Engine.Audio;
using LittleFixes.Engine.UI;
using LittleFixes.Game.App;

namespace LittleFixes.Game.Tests.TestSupport;

/// <summary>
/// A headless game built in code: a temporary assets folder for level templates and skeletons, a runtime
/// over it, and builders for the long-lived components and the gameplay screen. Every world starts from a
/// fresh launch's class-wide values, so tests that use one belong to the "launcher" collection.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public const float Frame = 1f / 60;

    /// <param name="graphics">The screen: headless (draws nothing) unless given, say a <see cref="DrawingGraphics"/>.</param>
    public GameWorld(int width = 1080, int height = 1920, IGraphics? graphics = null)
    {
        GameStatics.Reset();
        Directory.CreateDirectory(AssetsDir);
        Runtime = new Runtime(new AssetDatabase(AssetsDir), graphics ?? new NullGraphics(width, height), Log);
    }

    public string AssetsDir { get; } = Path.Combine(Path.GetTempPath(), "lf-gametests-" + Guid.NewGuid().ToString("N"));
    public RecordingLog Log { get; } = new();
    public Runtime Runtime { get; }

    public Camera? Camera { get; private set; }
    public DataManager? Data { get; private set; }
    public TestFeature? Settings { get; private set; }
    public SoundController? Sound { get; private set; }
    public GameController? Game { get; private set; }
    public SaveData Save => Data!.saveData;

    // The gameplay screen's parts.
    public GameObject Home = null!, OnPlay = null!, Win = null!, BtnHint = null!, MaskHint = null!, Cover = null!, Badges = null!, FireWork = null!;

    /// <summary>Writes a file under the assets folder.</summary>
    public void Write(string relative, string text)
    {
        var file = Path.Combine(AssetsDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(Frame);
    }

    /// <summary>Runs frames for about <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds) => Tick((int)MathF.Ceiling(seconds * 60 - 0.001f));

    /// <summary>Runs frames until the condition holds; fails after the limit.</summary>
    public void RunUntil(Func<bool> done, float maxSeconds, string what)
    {
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames && !done(); i++) Runtime.Tick(Frame);
        Assert.True(done(), $"{what} did not happen within {maxSeconds} s");
    }

    /// <summary>Builds an object inactive, lets the caller add and set its components, then wakes it.</summary>
    public GameObject Make(string name, Action<GameObject>? build = null, Transform? parent = null, bool active = true)
    {
        var go = Runtime.CreateObject(name, parent);
        go.SetActive(false);
        build?.Invoke(go);
        if (active) go.SetActive(true);
        return go;
    }

    public Camera AddCamera()
    {
        Make("Main Camera", go =>
        {
            go.Tag = "MainCamera";
            Camera = go.AddComponent<Camera>();
            Camera.OrthographicSize = 5f;
        });
        return Camera!;
    }

    /// <summary>The data manager, reading <paramref name="stored"/> as the text under "savedata" (nothing stored when null).</summary>
    public DataManager AddDataManager(string? stored = null)
    {
        if (stored != null) Runtime.Prefs.SetString(DataParam.SAVEDATA, stored);
        Make("DataManager", go => Data = go.AddComponent<DataManager>());
        return Data!;
    }

    public TestFeature AddSettings(int totalLevel = 3, bool offAds = true)
    {
        Make("TestFeature", go =>
        {
            Settings = go.AddComponent<TestFeature>();
            Settings.total_level = totalLevel;
            Settings.OFF_ads = offAds;
        });
        return Settings!;
    }

    /// <summary>A short silent clip; long enough clips are given where a test needs one still sounding.</summary>
    public static AudioClip Clip(string name, float seconds = 0.05f) => new(name, new float[(int)(AudioClip.SampleRate * seconds)]);

    /// <summary>The sound controller with three channels: ten effects fx0..fx9, music "gameplay" and "home", and four interaction sounds.</summary>
    public SoundController AddSound()
    {
        Make("SoundController", go =>
        {
            Sound = go.AddComponent<SoundController>();
            Sound.music = Channel("music", go);
            Sound.sound = Channel("sound", go);
            Sound.playmode = Channel("playmode", go);
            Sound.Sound_Effect = Enumerable.Range(0, 10).Select(i => Clip("fx" + i)).ToArray();
            Sound.music_BG = new[] { Clip("gameplay", 5f), Clip("home", 5f) };
            Sound.Sound_playmode = new[] { Clip("draw", 0.2f), Clip("erase", 0.2f), Clip("dragTrue", 1f), Clip("dragFalse", 1f) };
            Sound.s_Click = Clip("click");
        });
        return Sound!;
    }

    private AudioSource Channel(string name, GameObject parent)
    {
        AudioSource source = null!;
        Make(name, go => source = go.AddComponent<AudioSource>(), parent.Transform);
        return source;
    }

    /// <summary>
    /// The whole of a launched game's gameplay scene: camera, data manager, build settings, sound and the
    /// game controller with its screens. The loading overlay comes from UI/Loading in the assets folder.
    /// </summary>
    public GameController AddGameplay(int totalLevel = 3, string? stored = null, bool offAds = true, int badges = 4)
    {
        if (Camera == null) AddCamera();
        if (Data == null) AddDataManager(stored);
        if (Settings == null) AddSettings(totalLevel, offAds);
        if (Sound == null) AddSound();
        Write("UI/Loading.json", """{ "name": "Loading", "components": [ { "type": "Loading", "nameScene": "Gameplay" } ] }""");
        Make("GameController", go =>
        {
            var t = go.Transform;
            Home = Make("Home", parent: t);
            OnPlay = Make("OnPlay", parent: t, active: false);
            BtnHint = Make("btnHint", b => b.AddComponent<Button>(), OnPlay.Transform);
            Badges = Make("TypePlayParent", parent: OnPlay.Transform);
            for (int i = 0; i < badges; i++)
                Make("Badge" + (i + 1), b =>
                {
                    b.AddComponent<TypePlay>();
                    Make("Current", parent: b.Transform);
                    Make("Icon", parent: b.Transform);
                }, Badges.Transform);
            Win = Make("Win", parent: t, active: false);
            MaskHint = Make("maskHint", m => Make("Shade", parent: m.Transform), t, active: false);
            Cover = Make("imgCover", parent: t, active: false);
            FireWork = Make("FireWork", parent: t, active: false);
            Game = go.AddComponent<GameController>();
            Game.Home = Home;
            Game.OnPlay = OnPlay;
            Game.Win = Win;
            Game.btnHint = BtnHint;
            Game.maskHint = MaskHint;
            Game.imgCover = Cover.Transform;
            Game.TypePlayParent = Badges;
            Game.FireWork = FireWork;
            Game.loadingPrefab = Runtime.Assets.LoadTemplate("UI/Loading");
            Game.ParentLoading = t;
        });
        return Game!;
    }

    public bool HintButtonInteractable => BtnHint.GetComponent<Button>()!.interactable;

    /// <summary>Screen pixel of a world point through the main camera.</summary>
    public Vector2 ScreenOf(Vector2 world) => Runtime.MainCamera!.WorldToScreen(world);

    /// <summary>Presses at a world point and keeps the pointer down for one frame.</summary>
    public void Press(Vector2 world)
    {
        Runtime.Input.FeedPointer(ScreenOf(world), true);
        Tick();
    }

    public void Release(Vector2 world)
    {
        Runtime.Input.FeedPointer(ScreenOf(world), false);
        Tick();
    }

    /// <summary>A tap at a world point: press for one frame, release the next (at <paramref name="releaseAt"/> when it slides).</summary>
    public void Tap(Vector2 world, Vector2? releaseAt = null)
    {
        Press(world);
        Release(releaseAt ?? world);
    }

    public void Dispose()
    {
        GameStatics.Reset();
        try { Directory.Delete(AssetsDir, true); } catch (IOException) { }
    }
}
