using System.Runtime.CompilerServices;
using LittleFixes.Engine;
using LittleFixes.Engine.UI;
using LittleFixes.Game.App;

namespace LittleFixes.Game.Tests.Flow;

/// <summary>
/// The game's screens at phone and window shapes, from a tall phone to an ultra-wide window: nothing drawn
/// out of proportion, the level's sides filled, the play area in view and every button inside the window,
/// readable text and finger-sized buttons in a landscape window, and everything kept above the banner.
/// </summary>
[Collection("launcher")]
public sealed class ScreenFitTests : IDisposable
{
    private readonly RecordingLog _log = new();
    private Runtime _runtime = null!;
    private NullGraphics _screen = null!;

    /// <summary>
    /// xUnit makes a new object of this class for each test case, so each case starts from reset
    /// statics and cannot pick up an earlier GameController.instance.
    /// </summary>
    public ScreenFitTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// The compiler fills in the path of this source file, so the assets are found from the source
    /// tree, three folders above this one, wherever the tests run.
    /// </summary>
    private static string GameAssets([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../src/Game/Assets"));

    // The start-up scene (its lasting parts: data, ads, sound), then the gameplay scene. With ads said on
    // or off, the start-up runs a second and a half first, so that a level loaded after shows the banner.
    private GameController OpenGameplay(int width, int height, bool? ads = null)
    {
        _screen = new NullGraphics(width, height);
        _runtime = new Runtime(new AssetDatabase(GameAssets()), _screen, _log);
        _runtime.Scenes.SetBuildScenes(GameLauncher.BuildScenes);
        _runtime.Scenes.Open(_runtime.Assets.LoadSceneFile(GameLauncher.BuildScenes[0])!, 0);
        Frames(1);
        if (ads != null)
        {
            TestFeature.instance!.OFF_ads = !ads.Value;
            Frames(90);
        }
        _runtime.Scenes.Open(_runtime.Assets.LoadSceneFile(GameLauncher.BuildScenes[1])!, 1);
        Frames(2);
        if (ads != null) DataParam.LoadInfoLevel(_runtime);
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

    /// <summary>9:21, 9:16, 3:4, 1:1, 4:3, 16:9, 21:9.</summary>
    public static TheoryData<int, int> EveryShape => new()
    {
        { 900, 2100 }, { 1080, 1920 }, { 768, 1024 }, { 1000, 1000 }, { 1024, 768 }, { 1280, 720 }, { 2520, 1080 },
    };

    /// <summary>
    /// The camera size is half the view's height in world units. At 1080 by 1920, 6.4 gives a half
    /// width of 3.6. The taller 1080 by 2400 would get only 2.88 from 6.4, and 7.7 brings it back
    /// to about 3.47.
    /// </summary>
    public static TheoryData<int, int, int, float> Shapes => new()
    {
        // width, height, screen class, camera size
        { 1280, 720, 2, 6.4f },
        { 1080, 1920, 1, 6.4f },
        { 1080, 2400, -1, 7.7f },
        { 1920, 1080, 2, 6.4f },
    };

    // Every picture of the home screen, the settings panel and its language list is drawn at its own
    // proportions: kept (fitted in its box), covering (the background), or in a box of its own shape.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void No_picture_is_stretched_out_of_proportion(int width, int height, int screenClass, float cameraSize)
    {
        var game = OpenGameplay(width, height);
        Assert.Equal(screenClass, game.typeScreen);
        Assert.Equal(cameraSize, game.cam!.OrthographicSize, 3);
        CheckShownPictures(game.Home!, width, height);

        // The panel and its language list are opened first, because CheckShownPictures looks only
        // at active objects.
        game.ButtonSetting();
        game.SettingPopUp_!.BtnShowMultiLanguage();
        Frames(1);
        CheckShownPictures(game.setting!, width, height);
    }

    private static void CheckShownPictures(GameObject root, int width, int height)
    {
        var images = new List<Image>();
        AllShown(root, images);
        // Without this a hidden root would pass, since the loop below would have nothing to check.
        Assert.NotEmpty(images);
        foreach (var image in images)
        {
            if (image.sprite == null) continue;
            var r = image.ScreenRect;
            if (image.cover)
            {
                // A background covers the whole screen.
                Assert.True(r.X <= 0.5f && r.Y <= 0.5f && r.XMax >= width - 0.5f && r.YMax >= height - 0.5f, $"{image.GameObject.Path} leaves the screen's edge bare: {r}");
                continue;
            }
            if (image.preserveAspect) continue;
            float box = r.Width / r.Height, picture = image.sprite.Size.X / image.sprite.Size.Y;
            // The two shapes may differ by less than 3 percent: a 2.00 picture passes in a 2.05
            // box, a ratio of 1.025, and fails in a 2.10 box, a ratio of 1.05.
            Assert.True(MathF.Abs(box / picture - 1) < 0.03f, $"{image.GameObject.Path} draws a {picture:0.00} picture in a {box:0.00} box");
        }
    }

    private static void AllShown(GameObject go, List<Image> into)
    {
        // An inactive object ends this branch of the walk, as its children cannot be active in the
        // hierarchy either.
        if (!go.ActiveInHierarchy) return;
        foreach (var c in go.Components) if (c is Image i) into.Add(i);
        for (int k = 0; k < go.Transform.ChildCount; k++) AllShown(go.Transform.GetChild(k).GameObject, into);
    }

    // A level is painted for a phone's column; a wider view shows its scenery carried on to both edges.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_level_reaches_both_edges_of_the_view(int width, int height, int screenClass, float cameraSize)
    {
        _ = screenClass;
        var game = OpenGameplay(width, height);
        DataParam.LoadInfoLevel(_runtime);
        game.LoadLevel(1);
        Frames(2);
        var cam = game.cam!;
        float halfWidth = cameraSize * width / height;
        var sides = _runtime.FindObjectOfType<LevelSides>()!;
        Assert.True(LevelSides.TryBackdrop(game.currentLevel!.spineLv!, out _, out var backdrop));
        // The sides show only where the view reaches past the backdrop: never on a phone.
        bool wide = halfWidth > backdrop.XMax - cam.Transform.Position.X;
        Assert.Equal(wide, sides.left!.GameObject.ActiveSelf);
        Assert.Equal(wide, sides.right!.GameObject.ActiveSelf);
        float left = wide ? sides.left.WorldBounds.X : backdrop.X;
        float right = wide ? sides.right.WorldBounds.XMax : backdrop.XMax;
        Assert.True(left <= cam.Transform.Position.X - halfWidth, $"the view's left edge {-halfWidth} is bare (level from {left})");
        Assert.True(right >= cam.Transform.Position.X + halfWidth, $"the view's right edge {halfWidth} is bare (level to {right})");
        // The sides start a little in under the backdrop's edges, at its height; a view that never shows
        // them has none made.
        if (wide)
        {
            Assert.InRange(sides.left.WorldBounds.XMax, backdrop.X, backdrop.X + 0.2f);
            Assert.InRange(sides.right.WorldBounds.X, backdrop.XMax - 0.2f, backdrop.XMax);
            Assert.Equal(backdrop.Height, sides.left.WorldBounds.Height, 2);
        }
        else Assert.Null(sides.left.Sprite);

        game.BackHomeAffter();
        Frames(2);
        Assert.False(sides.left.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_level_played_in_a_tall_window_gets_its_sides_when_the_window_is_widened()
    {
        var game = OpenGameplay(540, 960);
        DataParam.LoadInfoLevel(_runtime);
        game.LoadLevel(1);
        Frames(2);
        var sides = _runtime.FindObjectOfType<LevelSides>()!;
        Assert.Null(sides.left!.Sprite);

        _screen.Width = 1920;
        _screen.Height = 1080;
        Frames(2);

        Assert.True(LevelSides.TryBackdrop(game.currentLevel!.spineLv!, out _, out var backdrop));
        var cam = game.cam!;
        Assert.True(sides.left.GameObject.ActiveSelf && sides.right!.GameObject.ActiveSelf);
        Assert.True(sides.left.WorldBounds.X <= cam.Transform.Position.X - cam.HalfWidth);
        Assert.True(sides.right.WorldBounds.XMax >= cam.Transform.Position.X + cam.HalfWidth);
        Assert.InRange(sides.left.WorldBounds.XMax, backdrop.X, backdrop.X + 0.2f);
    }

    [Fact]
    public void A_window_turned_from_portrait_to_landscape_is_fitted_again()
    {
        var game = OpenGameplay(540, 960);
        Assert.Equal(1, game.typeScreen);
        Assert.Equal(0.5f, game.canvasScaler!.matchWidthOrHeight);

        // Only the reported screen size changes and no scene is reopened, so the running game has
        // to notice the new shape within two frames.
        _screen.Width = 1920;
        _screen.Height = 1080;
        Frames(2);

        Assert.Equal(2, game.typeScreen);
        Assert.Equal(1f, game.canvasScaler.matchWidthOrHeight);
        Assert.Equal(6.4f, game.Original_sizeCam, 3);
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
    [MemberData(nameof(EveryShape))]
    public void The_play_area_and_every_button_of_every_screen_lie_inside_the_window(int width, int height)
    {
        var game = OpenGameplay(width, height, ads: false);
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
        var game = OpenGameplay(width, height, ads: false);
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
    [MemberData(nameof(EveryShape))]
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
        OpenGameplay(width, height, ads: false);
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
