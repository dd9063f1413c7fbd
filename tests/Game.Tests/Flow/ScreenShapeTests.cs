using System.Runtime.CompilerServices;
using LittleFixes.Engine;
using LittleFixes.Engine.UI;
using LittleFixes.Game.App;

namespace LittleFixes.Game.Tests.Flow;

/// <summary>
/// Every screen of the interface laid out at the shapes a player's screen may have, from a tall phone to
/// an ultra-wide window: the play area in view, every button inside the window, readable text and
/// finger-sized buttons in a landscape window, and everything kept above the banner while it shows.
/// </summary>
[Collection("launcher")]
public sealed class ScreenShapeTests : IDisposable
{
    private readonly RecordingLog _log = new();
    private Runtime _runtime = null!;

    public ScreenShapeTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    private static string GameAssets([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../src/Game/Assets"));

    /// <summary>9:21, 9:16, 3:4, 1:1, 4:3, 16:9, 21:9.</summary>
    public static TheoryData<int, int> Shapes => new()
    {
        { 900, 2100 }, { 1080, 1920 }, { 768, 1024 }, { 1000, 1000 }, { 1024, 768 }, { 1280, 720 }, { 2520, 1080 },
    };

    // The start-up scene (its lasting parts: data, ads, sound), then the gameplay scene. The ads load for a
    // second and a half, so a level loaded after this shows the banner.
    private GameController OpenGameplay(int width, int height, bool ads = false)
    {
        _runtime = new Runtime(new AssetDatabase(GameAssets()), new NullGraphics(width, height), _log);
        _runtime.Scenes.SetBuildScenes(GameLauncher.BuildScenes);
        _runtime.Scenes.Open(_runtime.Assets.LoadSceneFile(GameLauncher.BuildScenes[0])!, 0);
        Frames(1);
        TestFeature.instance!.OFF_ads = !ads;
        Frames(90);
        _runtime.Scenes.Open(_runtime.Assets.LoadSceneFile(GameLauncher.BuildScenes[1])!, 1);
        Frames(2);
        DataParam.LoadInfoLevel(_runtime);
        return GameController.instance!;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _runtime.Tick(1f / 60);
            _runtime.Render();
        }
    }

    /// <summary>Each screen a player meets, laid out in turn; the action runs with that screen up.</summary>
    private void OnEveryScreen(GameController game, Action<string, GameObject> check)
    {
        check("home", game.Home!);
        game.ButtonSetting();
        Frames(2);
        check("settings", game.setting!);
        game.SettingPopUp_!.BtnShowMultiLanguage();
        Frames(2);
        check("language list", game.setting!);
        game.SettingPopUp_.BtnCloseMultiLanguage();
        game.setting!.SetActive(false);

        game.LoadLevel(1);
        Frames(3);
        check("play", game.OnPlay!);
        game.OnPlay!.SetActive(false);
        game.Win!.SetActive(true);
        Frames(30);
        check("win", game.Win);
        game.Win.SetActive(false);

        var screens = _runtime.FindObjectOfType<AdScreens>()!;
        screens.fullScreen!.SetActive(true);
        screens.cta!.SetActive(true);
        ScreenFit.FitScaler(screens.canvasScaler, ScreenFit.CheckScreen(_runtime.Graphics.Width, _runtime.Graphics.Height));
        Frames(2);
        check("ad card", screens.fullScreen);
        screens.cta.SetActive(false);
        screens.progress!.SetActive(true);
        Frames(2);
        check("rewarded video", screens.fullScreen);
        screens.fullScreen.SetActive(false);

        _runtime.Scenes.Open(_runtime.Assets.LoadSceneFile(GameLauncher.BuildScenes[2])!, 2);
        Frames(3);
        check("level select", MenuLevelScene.instance!.canvasScaler!.GameObject);
    }

    private static List<T> Shown<T>(GameObject root) where T : Component
    {
        var found = new List<T>();
        Collect(root, found);
        return found;
    }

    private static void Collect<T>(GameObject go, List<T> into) where T : Component
    {
        if (!go.ActiveInHierarchy) return;
        if (go.GetComponent<RectLayout>() is { Parked: true }) return;
        foreach (var c in go.Components) if (c is T t && c.Enabled) into.Add(t);
        for (int k = 0; k < go.Transform.ChildCount; k++) Collect(go.Transform.GetChild(k).GameObject, into);
    }

    // A button wholly inside a clip (a scrolled list's) counts; one the clip cuts is a row scrolled half out.
    private static bool InsideItsClip(UiElement e) =>
        e.ClipRect.Width >= 1e6f || (e.ScreenRect.Y >= e.ClipRect.Y - 0.5f && e.ScreenRect.YMax <= e.ClipRect.YMax + 0.5f);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_play_area_and_every_button_of_every_screen_lie_inside_the_window(int width, int height)
    {
        var game = OpenGameplay(width, height);
        var cam = game.cam!;
        float halfH = cam.OrthographicSize, halfW = halfH * width / height;
        // What a level asks the player to act on lies in x -3.2..3.2, y -4.2..3.8 (the level content checks).
        Assert.True(halfW >= 3.2f && halfH >= 4.2f, $"{width}x{height} shows {2 * halfW:0.0} by {2 * halfH:0.0} units of the play area");

        int buttons = 0;
        OnEveryScreen(game, (screen, root) =>
        {
            foreach (var button in Shown<Button>(root))
            {
                if (!InsideItsClip(button)) continue;
                var r = button.ScreenRect;
                Assert.True(r.Width > 0 && r.Height > 0, $"{screen}: {button.GameObject.Path} has no size");
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f,
                    $"{screen} at {width}x{height}: {button.GameObject.Path} at {r} leaves the window");
                buttons++;
            }
        });
        Assert.True(buttons > 20, $"only {buttons} buttons were looked at");
    }

    // A landscape window is sized by its height with a floor: no text under 16 px and no button under
    // 64 px at 1280x720, and as much or more on a bigger window.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2520, 1080)]
    public void In_a_landscape_window_text_is_readable_and_buttons_are_finger_sized(int width, int height)
    {
        var game = OpenGameplay(width, height);
        int labels = 0;
        OnEveryScreen(game, (screen, root) =>
        {
            foreach (var label in Shown<Label>(root))
            {
                if (string.IsNullOrWhiteSpace(label.text) || label.color.A == 0 || !InsideItsClip(label)) continue;
                Assert.True(label.DrawnPixelSize >= 16f, $"{screen}: {label.GameObject.Path} \"{label.text}\" is drawn at {label.DrawnPixelSize:0.0} px");
                labels++;
            }
            foreach (var button in Shown<Button>(root))
            {
                if (!InsideItsClip(button)) continue;
                var r = button.ScreenRect;
                Assert.True(MathF.Min(r.Width, r.Height) >= 64f, $"{screen}: {button.GameObject.Path} is {r.Width:0}x{r.Height:0} px");
            }
        });
        Assert.True(labels > 20, $"only {labels} texts were looked at");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void While_the_banner_shows_every_panel_and_button_stays_above_it(int width, int height)
    {
        var game = OpenGameplay(width, height, ads: true);
        float bannerTop = float.NaN;
        OnEveryScreen(game, (screen, root) =>
        {
            if (screen is "home" or "settings" or "language list" or "ad card" or "rewarded video") return;
            var ads = AdsController.instance!;
            Assert.True(ads.BannerScreenHeight > 0, $"{screen}: the banner is not up");
            bannerTop = height - ads.BannerScreenHeight;
            foreach (var button in Shown<Button>(root))
            {
                if (!InsideItsClip(button)) continue;
                Assert.True(button.ScreenRect.YMax <= bannerTop + 0.5f, $"{screen} at {width}x{height}: {button.GameObject.Path} reaches {button.ScreenRect.YMax:0} under the banner's top {bannerTop:0}");
            }
            foreach (var image in Shown<Image>(root))
            {
                // The panels: the win frame, level select's board (a dim behind them may reach the edge).
                if (image.GameObject.Name is not ("Frame" or "Board")) continue;
                Assert.True(image.ScreenRect.YMax <= bannerTop + 0.5f, $"{screen} at {width}x{height}: {image.GameObject.Path} reaches {image.ScreenRect.YMax:0} under the banner's top {bannerTop:0}");
            }
        });
        Assert.False(float.IsNaN(bannerTop));

        // The settings panel opened over a level keeps above it too.
        _runtime.Scenes.Open(_runtime.Assets.LoadSceneFile(GameLauncher.BuildScenes[1])!, 1);
        Frames(2);
        game = GameController.instance!;
        game.LoadLevel(1);
        Frames(3);
        game.ButtonSetting();
        Frames(2);
        var frame = game.setting!.Transform.Find("Frame")!.GameObject.GetComponent<RectLayout>()!;
        Assert.True(frame.ScreenRect.YMax <= bannerTop + 0.5f, $"settings at {width}x{height}: the panel reaches {frame.ScreenRect.YMax:0} under the banner's top {bannerTop:0}");
    }

    // The grid opens with the current level's row whole, at its top for the first row: no tile's outline
    // is cut by the grid's edge.
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Level_select_opens_with_the_current_levels_tile_whole(int width, int height)
    {
        OpenGameplay(width, height);
        var save = DataManager.instance!.saveData;
        for (int current = 1; current <= 30; current++)
        {
            save.currentLevel = current;
            save.hightestLevel = current;
            _runtime.Scenes.Open(_runtime.Assets.LoadSceneFile(GameLauncher.BuildScenes[2])!, 2);
            Frames(3);
            var grid = _runtime.FindObjectOfType<Controller>()!;
            var clip = grid.scroller!.GetComponent<ScrollArea>()!.ScreenRect;
            var tile = Shown<RowCellView>(grid.GameObject).SingleOrDefault(c => c.IndexLevel == current);
            Assert.True(tile != null, $"level {current}'s tile is not in sight at {width}x{height}");
            var r = tile!.GetComponent<Image>()!.ScreenRect;
            Assert.True(r.Y >= clip.Y - 0.5f && r.YMax <= clip.YMax + 0.5f, $"level {current}'s tile {r} is cut by the grid's edge {clip} at {width}x{height}");
        }
    }
}
