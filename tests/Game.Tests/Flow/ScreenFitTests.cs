using System.Runtime.CompilerServices;
using LittleFixes.Engine;
using LittleFixes.Engine.UI;
using LittleFixes.Game.App;

namespace LittleFixes.Game.Tests.Flow;

/// <summary>The gameplay scene at phone and window shapes: nothing drawn out of proportion, and the level's sides filled.</summary>
[Collection("launcher")]
public sealed class ScreenFitTests : IDisposable
{
    private readonly RecordingLog _log = new();
    private Runtime _runtime = null!;
    private NullGraphics _screen = null!;

    public ScreenFitTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    private static string GameAssets([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../src/Game/Assets"));

    private GameController OpenGameplay(int width, int height)
    {
        _screen = new NullGraphics(width, height);
        _runtime = new Runtime(new AssetDatabase(GameAssets()), _screen, _log);
        _runtime.Scenes.SetBuildScenes(GameLauncher.BuildScenes);
        _runtime.Scenes.Open(_runtime.Assets.LoadSceneFile(GameLauncher.BuildScenes[0])!, 0);
        Frames(1);
        _runtime.Scenes.Open(_runtime.Assets.LoadSceneFile(GameLauncher.BuildScenes[1])!, 1);
        Frames(2);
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

        game.ButtonSetting();
        game.SettingPopUp_!.BtnShowMultiLanguage();
        Frames(1);
        CheckShownPictures(game.setting!, width, height);
    }

    private static void CheckShownPictures(GameObject root, int width, int height)
    {
        var images = new List<Image>();
        AllShown(root, images);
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
            Assert.True(MathF.Abs(box / picture - 1) < 0.03f, $"{image.GameObject.Path} draws a {picture:0.00} picture in a {box:0.00} box");
        }
    }

    private static void AllShown(GameObject go, List<Image> into)
    {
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
        // The sides start a little in under the backdrop's edges, at its height.
        Assert.InRange(sides.left.WorldBounds.XMax, backdrop.X, backdrop.X + 0.2f);
        Assert.InRange(sides.right.WorldBounds.X, backdrop.XMax - 0.2f, backdrop.XMax);
        Assert.Equal(backdrop.Height, sides.left.WorldBounds.Height, 2);

        game.BackHomeAffter();
        Frames(2);
        Assert.False(sides.left.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_window_turned_from_portrait_to_landscape_is_fitted_again()
    {
        var game = OpenGameplay(540, 960);
        Assert.Equal(1, game.typeScreen);
        Assert.Equal(0.5f, game.canvasScaler!.matchWidthOrHeight);

        _screen.Width = 1920;
        _screen.Height = 1080;
        Frames(2);

        Assert.Equal(2, game.typeScreen);
        Assert.Equal(1f, game.canvasScaler.matchWidthOrHeight);
        Assert.Equal(6.4f, game.Original_sizeCam, 3);
    }
}
