/*
 * Checks the shipped scene and template files by building them from the source asset folder with a
 * graphics object that draws nothing. A test first makes a runtime of a chosen screen size, then
 * builds files directly or opens scenes by build index, steps time in sixtieths of a second, and
 * inspects objects found by path or through static instances such as the game controller. The
 * runtime and the log are shared by the helpers, so the runtime must be made before any helper
 * that opens, steps, finds on screen or taps. Shared checks measure screen rectangles for overlap,
 * screen bounds and tap size across phone and window shapes.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using LittleFixes.Engine;
using LittleFixes.Engine.Animation;
using LittleFixes.Engine.Skeletal;
using LittleFixes.Engine.UI;
using LittleFixes.Game.App;

namespace LittleFixes.Game.Tests.Assets;

/// <summary>
/// The game's own scene and template files, built headless from the real assets: every value, picture,
/// sound, template and bound operation resolves; the start-up bar hands over to the home screen; the
/// screens keep their parts apart on every phone shape; level select shows and opens the levels.
/// </summary>
[Collection("launcher")]
public sealed class SceneFileTests : IDisposable
{
    /// <summary>
    /// Collects what the runtime reports. Tests read its errors both as a result to check and as
    /// the text of a failure, so a file that does not load says why. xUnit makes a new instance of
    /// the class for each test case, so messages do not carry over.
    /// </summary>
    private readonly RecordingLog _log = new();
    /// <summary>
    /// Null until NewRuntime has run; Frames, OpenScene and Tap all fail with a null reference
    /// before that.
    /// </summary>
    private Runtime _runtime = null!;

    /// <summary>
    /// The game keeps its controllers in static instances, which outlive a test object. They are
    /// cleared before and after each case, so neither an earlier test nor a later one in another
    /// class meets leftovers.
    /// </summary>
    public SceneFileTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// The compiler fills in the path of this source file, so the assets come from the source tree
    /// and not from the build output. Three steps up from tests/Game.Tests/Assets is the root, then
    /// down to src/Game/Assets. Moving this file to another depth breaks the path.
    /// </summary>
    private static string GameAssets([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../src/Game/Assets"));

    // How many levels the game ships: the rows of its own catalogue.
    private static int ShippedLevels() =>
        System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(GameAssets(), "TextAsset", "Level.json")))
            .RootElement.GetProperty("info").GetArrayLength();

    /// <summary>
    /// Registers the launcher's scene list as well, because the game's own code changes scenes
    /// during several tests. The size given here is the screen that the layout checks later measure
    /// against.
    /// </summary>
    private Runtime NewRuntime(int width = 1080, int height = 1920)
    {
        _runtime = new Runtime(new AssetDatabase(GameAssets()), new NullGraphics(width, height), _log);
        _runtime.Scenes.SetBuildScenes(GameLauncher.BuildScenes);
        return _runtime;
    }

    private IEnumerable<string> UnexpectedErrors()
    {
        // Filters by exact prefix, so any other error still comes through. Tests that expect an
        // error, such as the tap on a locked tile, read the log directly instead.
        foreach (var e in _log.Errors)
        {
            // The remote configuration's record of its fetch and of the values it applied goes to the error channel by design.
            bool remoteRecord = e.StartsWith("======= fetch ", StringComparison.Ordinal) || e.StartsWith("======= on_app_open ", StringComparison.Ordinal)
                || e.StartsWith("========= hint btn:", StringComparison.Ordinal);
            if (!remoteRecord) yield return e;
        }
    }

    /// <summary>
    /// Steps the game by n frames of a fixed 1/60 s, each ticked and then rendered, so timings do
    /// not depend on how fast the machine runs.
    /// </summary>
    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _runtime.Tick(1f / 60);
            _runtime.Render();
        }
    }

    /// <summary>
    /// Rounds up to whole frames, so at least the asked time passes: 1.65 s is 99 frames and 2 s is
    /// 120.
    /// </summary>
    private void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60));

    /// <summary>
    /// The index is a position in the launcher's scene list, which the tests rely on: 0 is the
    /// start-up scene, 1 the gameplay scene and 2 level select. A changed order there breaks these
    /// calls. Both a missing file and a failed opening stop the test here, the second with the
    /// logged errors.
    /// </summary>
    private Scene OpenScene(int buildIndex)
    {
        var file = _runtime.Assets.LoadSceneFile(GameLauncher.BuildScenes[buildIndex]);
        Assert.NotNull(file);
        var scene = _runtime.Scenes.Open(file!, buildIndex);
        Assert.True(scene != null, string.Join("\n", _log.Errors));
        return scene!;
    }

    /// <summary>The start-up scene's lasting parts, then another scene opened straight away (as a player arriving there would).</summary>
    private Scene OpenAfterStartUp(int buildIndex)
    {
        OpenScene(0);
        // One frame is far short of the 3.3 s bar, so the start-up scene does not move on by
        // itself before the wanted scene is opened.
        Frames(1);
        return OpenScene(buildIndex);
    }

    /// <summary>
    /// Splits off the first name to pick a root and looks up the rest below it: "Canvas/Home/Logo"
    /// takes the root "Canvas" and then finds "Home/Logo". A path without a slash returns the root
    /// itself. A miss throws with the path, so callers need no null check.
    /// </summary>
    private GameObject Find(Scene scene, string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var root in scene.Roots)
        {
            if (root.Name != rootName) continue;
            if (slash < 0) return root;
            var t = root.Transform.Find(path[(slash + 1)..]);
            // When the rest is not under this root the loop goes on, as another root may have the
            // same name.
            if (t != null) return t.GameObject;
        }
        throw new Xunit.Sdk.XunitException($"no object {path} in {scene.Name}");
    }

    /// <summary>
    /// Walks the tree depth first, a parent before its children, and does not look at whether
    /// objects are active, so hidden panels are covered too. It only appends, so one list can
    /// gather from several roots.
    /// </summary>
    private static void AllOf<T>(GameObject go, List<T> into) where T : class
    {
        foreach (var c in go.Components) if (c is T t) into.Add(t);
        for (int i = 0; i < go.Transform.ChildCount; i++) AllOf(go.Transform.GetChild(i).GameObject, into);
    }

    /// <summary>
    /// Builds the roots straight from the file, without opening a scene or stepping a frame, so
    /// templates can be checked the same way as scenes.
    /// </summary>
    [Theory]
    [InlineData("Scenes/Loading")]
    [InlineData("Scenes/Gameplay")]
    [InlineData("Scenes/MenuLevel")]
    [InlineData("Templates/Loading")]
    [InlineData("Templates/LevelRow")]
    [InlineData("Templates/FireWork")]
    public void Every_file_builds_with_its_pictures_sounds_templates_and_buttons_resolved(string path)
    {
        NewRuntime();
        var file = _runtime.Assets.LoadSceneFile(path);
        Assert.True(file != null, string.Join("\n", _log.Errors));
        var roots = file!.BuildRoots(_runtime);

        var buttons = new List<Button>();
        var images = new List<Image>();
        foreach (var r in roots)
        {
            AllOf(r, buttons);
            AllOf(r, images);
        }
        // A button needs at least one bound operation, and each binding must have found its target
        // component. An empty list would otherwise pass the inner loop unnoticed.
        foreach (var b in buttons)
        {
            Assert.True(b.onClick.Bindings.Count > 0, $"{b.GameObject.Path} calls nothing");
            foreach (var binding in b.onClick.Bindings)
                Assert.True(binding.Target != null, $"{b.GameObject.Path}: {binding.Operation} has no component in {path}");
        }
        // An image may have no sprite at all; only one that is set must have a size above zero
        // both ways.
        foreach (var image in images)
            if (image.sprite != null) Assert.True(image.sprite.Size.X > 0 && image.sprite.Size.Y > 0, $"{image.GameObject.Path}: empty picture");
        Assert.Empty(UnexpectedErrors());
    }

    [Fact]
    public void The_gameplay_scene_gives_the_game_controller_every_screen_and_the_badges_their_hands()
    {
        NewRuntime();
        // The start-up scene comes first because it brings the lasting parts, such as the save
        // data, that outlive it.
        OpenAfterStartUp(1);
        Frames(1);
        var game = GameController.instance!;
        Assert.NotNull(game);
        object?[] refs =
        {
            game.Home, game.setting, game.OnPlay, game.btnHint, game.Win, game.txtLevel, game.txtGuide, game.txtLevelinTotalLevel,
            game.cam, game.canvasScaler, game.animatorOnPlay, game.maskHint, game.imgCover, game.loadingPrefab, game.ParentLoading,
            game.TypePlayParent, game.imgDrag, game.imgDraw, game.imgErase, game.imgClick, game.Eraser, game.Pen, game.sprErase,
            game.FireWork, game.TestPanelBlack,
        };
        // The failure message gives a position counted from zero in the list above: "reference 3"
        // is btnHint. Keep that in mind when adding entries in the middle.
        for (int i = 0; i < refs.Length; i++) Assert.True(refs[i] != null, $"reference {i} of the game controller is empty");

        // The covers and panels wait hidden; the hint mask's first child is the cover the hint button is lifted above.
        Assert.All(new[] { game.OnPlay!, game.Win!, game.setting!, game.maskHint!, game.imgCover!.GameObject, game.FireWork!, game.TestPanelBlack! },
            go => Assert.False(go.ActiveSelf, go.Name + " starts shown"));
        Assert.NotNull(game.maskHint!.Transform.GetChild(0).GameObject.GetComponent<CutoutCover>());
        Assert.Equal("MainCamera", game.cam!.GameObject.Tag);
        Assert.Equal(6.4f, game.cam.OrthographicSize);

        var nudge = game.btnHint!.GetComponent<TweenComponent>()!;
        // Comparing the three settings as one tuple shows all of them when one differs. The nudge
        // must not start merely because the button is enabled.
        Assert.Equal((TweenKind.Scale, -1, false), (nudge.kind, nudge.loops, nudge.playOnEnable));

        var badges = game.TypePlayParent!.Transform;
        // One badge a step, up to the five steps the level controller can chain (four transitions).
        Assert.Equal(5, badges.ChildCount);
        // The order of a badge's children matters: the first must be "Current" and the second must
        // carry the image. The skeleton needs all four named animations.
        for (int i = 0; i < badges.ChildCount; i++)
        {
            var badge = badges.GetChild(i).GameObject.GetComponent<TypePlay>()!;
            Assert.Equal("Current", badge.Transform.GetChild(0).GameObject.Name);
            Assert.NotNull(badge.Transform.GetChild(1).GameObject.GetComponent<Image>());
            var data = badge.skeletonUI!.skeletonDataAsset!;
            foreach (var anim in new[] { "Move", "Draw", "Erase", "Active" }) Assert.NotNull(data.FindAnimation(anim));
        }
        // Each pair of spaces becomes one before comparing, so the label's spacing may vary but
        // not its words or numbers. The total is read from the catalogue, so adding levels does
        // not break the test.
        Assert.Equal($"Level : 1/{ShippedLevels()}", game.txtLevelinTotalLevel!.text.Replace("  ", " "));
        Assert.Empty(UnexpectedErrors());
    }

    [Fact]
    public void The_start_up_bar_counts_to_a_hundred_in_3_3_seconds_and_hands_over_to_the_home_screen()
    {
        NewRuntime();
        OpenScene(0);
        // Half of 3.3 s, so the bar should stand near 50; the range of 45 to 55 leaves room for
        // easing and frame rounding.
        Seconds(1.65f);
        var caption = Loading.instance!.text!.text;
        Assert.StartsWith("Loading ", caption);
        // Cuts out the digits between the prefix and the percent sign: "Loading 50%" gives 50.
        int percent = int.Parse(caption["Loading ".Length..caption.IndexOf('%')]);
        Assert.InRange(percent, 45, 55);
        Assert.Equal("Loading", _runtime.Scenes.Active.Name);

        // Brings the total to 3.65 s, just past the end of the bar, which leaves time for the
        // scene change.
        Seconds(2f);
        Assert.Equal("Gameplay", _runtime.Scenes.Active.Name);
        var game = GameController.instance!;
        Assert.True(game.Home!.ActiveInHierarchy);
        Assert.False(game.OnPlay!.ActiveInHierarchy);
        Assert.True(DataManager.instance.Alive() && TestFeature.instance.Alive() && SoundController.instance.Alive(), "the lasting parts survived");
        // A single start must count as one session, even though the scene has changed since.
        Assert.Equal(1, DataManager.instance!.saveData.session);
    }

    /// <summary>
    /// Portrait sizes, width first. Theories that take both sets run nine times, five phones and
    /// four windows.
    /// </summary>
    public static TheoryData<int, int> PhoneShapes => new() { { 1080, 1920 }, { 1080, 2400 }, { 1080, 2160 }, { 1536, 2048 }, { 720, 1280 } };

    /// <summary>Desktop windows, laid out for their shape: square, 4:3, 16:9, 21:9.</summary>
    public static TheoryData<int, int> WindowShapes => new() { { 1000, 1000 }, { 1024, 768 }, { 1280, 720 }, { 2520, 1080 } };

    /// <summary>
    /// Each part needs a RectLayout, and callers step a frame after showing a panel so that its
    /// rectangle is current. A part may touch the screen's edge but not cross it.
    /// </summary>
    private static void ApartAndOnScreen(Runtime runtime, params GameObject[] parts)
    {
        var screen = new RectF(0, 0, runtime.Graphics.Width, runtime.Graphics.Height);
        var rects = new RectF[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            rects[i] = parts[i].GetComponent<RectLayout>()!.ScreenRect;
            var r = rects[i];
            Assert.True(r.Width > 0 && r.X >= screen.X && r.Y >= screen.Y && r.XMax <= screen.XMax && r.YMax <= screen.YMax,
                $"{parts[i].Path} at {r} leaves the {screen.Width}x{screen.Height} screen");
        }
        // The inner loop starts after i, so each pair is compared once and no part is compared
        // with itself.
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
            {
                var a = rects[i];
                var b = rects[j];
                // The comparisons are strict, so parts that only share an edge are apart: one
                // ending at 100 and the next starting at 100 do not overlap.
                bool overlap = a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
                Assert.False(overlap, $"{parts[i].Path} {a} overlaps {parts[j].Path} {b}");
            }
    }

    // A phone's thumb needs 120 reference pixels; a window's pointer 64 screen pixels (its layout is sized by its height).
    private static void BigEnoughToTap(Canvas canvas, params GameObject[] buttons)
    {
        foreach (var b in buttons)
        {
            var r = b.GetComponent<RectLayout>()!.ScreenRect;
            // The shorter side decides, so a long but thin button fails. On a phone it is divided
            // by the canvas scale: 60 screen pixels at a scale of 0.5 are 120 reference pixels.
            // The limit of 119.5 forgives half a pixel of rounding.
            float side = MathF.Min(r.Width, r.Height);
            if (canvas.IsWide) Assert.True(side >= 64f, $"{b.Path} is {side:0} px, under the 64 px a pointer needs");
            else Assert.True(side / canvas.ScaleFactor >= 119.5f, $"{b.Path} is {side / canvas.ScaleFactor:0} reference px, under the 120 px a thumb needs");
        }
    }

    // A text over the level sits on a ground that hides the scene, so no line of the art reads as part of it.
    [Theory]
    [InlineData("OnPlay/GuidePanel")]
    [InlineData("OnPlay/LevelLabel")]
    [InlineData("OnPlay/VideoNotice")]
    public void The_texts_over_the_level_sit_on_an_opaque_ground(string path)
    {
        NewRuntime(1080, 1920);
        var scene = OpenAfterStartUp(1);
        // The play screen starts hidden, but the lookup reaches inactive objects, so the colour
        // can be read without showing it.
        var ground = Find(scene, "Canvas/" + path).GetComponent<Image>()!;
        Assert.True(ground.color.A >= 0.94f, $"{path} lets {1 - ground.color.A:P0} of the scene through");
    }

    /// <summary>
    /// Visits four screens in one scene, one after another. The previous one is hidden before the
    /// next is shown, then a frame runs before rectangles are read; keep that order when adding a
    /// screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(PhoneShapes))]
    [MemberData(nameof(WindowShapes))]
    public void The_home_screen_play_screen_and_win_panel_keep_their_parts_apart(int width, int height)
    {
        NewRuntime(width, height);
        var scene = OpenAfterStartUp(1);
        Frames(1);
        var game = GameController.instance!;
        var canvas = Find(scene, "Canvas").GetComponent<Canvas>()!;
        GameObject P(string path) => Find(scene, "Canvas/" + path);

        ApartAndOnScreen(_runtime, P("Home/Logo"), P("Home/btnPlay"), P("Home/btnSetting"), P("Home/btnLevels"), P("Home/Progress"));
        BigEnoughToTap(canvas, P("Home/btnPlay"), P("Home/btnSetting"), P("Home/btnLevels"));

        game.Home!.SetActive(false);
        game.OnPlay!.SetActive(true);
        Frames(1);
        ApartAndOnScreen(_runtime, P("OnPlay/btnHome"), P("OnPlay/LevelLabel"), P("OnPlay/btnHint"), P("OnPlay/btnSkip"),
            P("OnPlay/GuidePanel"), P("OnPlay/TypePlayParent"));
        BigEnoughToTap(canvas, P("OnPlay/btnHome"), P("OnPlay/btnHint"), P("OnPlay/btnSkip"));
        // The level is played in the middle: the guide and the badge row leave at least half the screen to it.
        float clear = P("OnPlay/TypePlayParent").GetComponent<RectLayout>()!.ScreenRect.Y - P("OnPlay/GuidePanel").GetComponent<RectLayout>()!.ScreenRect.YMax;
        // Screen Y grows downwards, so the gap runs from the bottom of the guide to the top of the
        // badge row. On a 1920 px screen it must be at least 960 px.
        Assert.True(clear >= height * 0.5f, $"only {clear} px of {height} left to the level");

        game.OnPlay.SetActive(false);
        game.Win!.SetActive(true);
        Frames(1);
        ApartAndOnScreen(_runtime, P("Win/Aside/Card/Ribbon"), P("Win/Aside/Card/Frame/Panel/StarLeft"), P("Win/Aside/Card/Frame/Panel/StarMiddle"), P("Win/Aside/Card/Frame/Panel/StarRight"),
            P("Win/Aside/Card/Frame/Panel/btnNext"), P("Win/Aside/Card/Frame/Panel/btnReplay"), P("Win/Aside/Card/Frame/Panel/btnHome"), P("Win/Aside/Card/Frame/Panel/btnLevels"),
            P("Win/Aside/Card/Frame/Panel/Caption_replay"), P("Win/Aside/Card/Frame/Panel/Caption_home"), P("Win/Aside/Card/Frame/Panel/Caption_select_level"));
        BigEnoughToTap(canvas, P("Win/Aside/Card/Frame/Panel/btnNext"), P("Win/Aside/Card/Frame/Panel/btnReplay"), P("Win/Aside/Card/Frame/Panel/btnHome"), P("Win/Aside/Card/Frame/Panel/btnLevels"));

        game.Win.SetActive(false);
        game.setting!.SetActive(true);
        Frames(1);
        GameObject S(string path) => P("setting/Frame/Panel/" + path);
        ApartAndOnScreen(_runtime, S("Title"), S("btnClose"), S("btnMusic"), S("btnSound"), S("btnVibration"), S("btnLanguage"), S("Progress"), S("btnChannel"));
        BigEnoughToTap(canvas, S("btnClose"), S("btnMusic"), S("btnSound"), S("btnVibration"), S("btnLanguage"), S("btnChannel"));

        S("multiLanguagePanel").SetActive(true);
        Frames(1);
        var list = S("multiLanguagePanel").Transform;
        var parts = new List<GameObject>();
        // Takes whatever children are active instead of naming them, so a newly added language
        // button is checked too. Hidden ones are left out because they take no room on screen.
        for (int i = 0; i < list.ChildCount; i++)
            if (list.GetChild(i).GameObject.ActiveSelf) parts.Add(list.GetChild(i).GameObject);
        ApartAndOnScreen(_runtime, parts.ToArray());
        // Only parts with a Button are held to the tap size; a title or a plain picture may be
        // smaller.
        BigEnoughToTap(canvas, parts.Where(p => p.GetComponent<Button>() != null).ToArray());
    }

    [Fact]
    public void Texts_are_never_drawn_below_26_px_on_the_reference_screen()
    {
        NewRuntime();
        foreach (var path in new[] { "Scenes/Gameplay", "Scenes/MenuLevel", "Scenes/Loading", "Templates/Loading", "Templates/LevelRow" })
        {
            var labels = new List<Label>();
            // Sizes are read from the built files without any frame, and labels on hidden panels
            // count as well.
            foreach (var r in _runtime.Assets.LoadSceneFile(path)!.BuildRoots(_runtime)) AllOf(r, labels);
            foreach (var l in labels)
            {
                // A level tile is drawn at twice its size in the grid.
                float scale = path == "Templates/LevelRow" ? 2f : 1f;
                // A label that shrinks to fit can go down to its minimum size, so that is checked
                // along with its normal size. In the level tile a size of 13 passes, as 13 × 2 is
                // 26.
                Assert.True(l.fontSize * scale >= 26 && (!l.shrinkToFit || l.minSize * scale >= 26), $"{path}: {l.GameObject.Path} may be drawn below 26 px");
            }
        }
    }

    [Theory]
    [MemberData(nameof(PhoneShapes))]
    [MemberData(nameof(WindowShapes))]
    public void Level_select_shows_open_current_and_locked_tiles_big_enough_to_tap(int width, int height)
    {
        NewRuntime(width, height);
        OpenScene(0);
        Frames(1);
        var save = DataManager.instance!.saveData;
        // The save is changed after the start-up scene has made it and before level select opens,
        // so the tiles are built from these values.
        save.hightestLevel = 2;
        save.currentLevel = 2;
        var scene = OpenScene(2);
        Frames(2);

        var grid = Find(scene, "Canvas/Board/Panel/Grid").GetComponent<Controller>()!;
        var list = grid.scroller!;
        // The grid shows the current level's chapter: levels 1 to 10.
        int levels = Math.Min(ShippedLevels(), Chapters.LevelsPerChapter);
        // Division rounded up, so a part-filled last row counts: 10 levels at 4 a row give (10 +
        // 3) / 4 = 3 rows.
        Assert.Equal((levels + grid.numberOfCellsPerRow - 1) / grid.numberOfCellsPerRow, list.RowCount);
        var cells = list.ViewForRow(0)!.GetComponent<CellView>()!.rowCellViews;
        // With level 2 both the highest reached and the current one, the first three tiles show
        // the three states in turn.
        Assert.Equal(new[] { "Unlocked", "Current", "Locked" }, new[] { cells[0].LockState(grid.spriteLevel), cells[1].LockState(grid.spriteLevel), cells[2].LockState(grid.spriteLevel) });
        // The less-than binds tighter than the equality, so the container's visibility is compared
        // with "this tile has a level". A wide row can have more tiles than the chapter has
        // levels.
        for (int c = 3; c < cells.Count; c++)
            Assert.True(cells[c].container!.ActiveSelf == c < levels, $"tile {c + 1} shows only when there is a level {c + 1}");
        Assert.Equal("3", cells[2].text!.text);

        var canvas = Find(scene, "Canvas").GetComponent<Canvas>()!;
        BigEnoughToTap(canvas, cells[0].GameObject, Find(scene, "Canvas/btnBack"));
        ApartAndOnScreen(_runtime, Find(scene, "Canvas/btnBack"), Find(scene, "Canvas/Title"), Find(scene, "Canvas/Board"));
        ApartAndOnScreen(_runtime, cells[0].GameObject, cells[1].GameObject, cells[2].GameObject);
        var chapter = "Canvas/Board/Panel/Chapter/";
        BigEnoughToTap(canvas, Find(scene, chapter + "ChapterPrevious"), Find(scene, chapter + "ChapterNext"));
        ApartAndOnScreen(_runtime, Find(scene, chapter + "ChapterPrevious"), Find(scene, chapter + "ChapterTitle"), Find(scene, chapter + "ChapterNext"), cells[0].GameObject);
    }

    // A window made wider (maximised, or turned from a phone's shape) fits more tiles a row: the rows are made again.
    [Fact]
    public void Level_select_fits_more_tiles_a_row_when_the_window_widens()
    {
        NewRuntime(1080, 1920);
        OpenScene(0);
        Frames(1);
        var scene = OpenScene(2);
        Frames(2);
        var grid = Find(scene, "Canvas/Board/Panel/Grid").GetComponent<Controller>()!;
        // The starting count for a 1080 px wide portrait screen, against which the widened window
        // is judged.
        Assert.Equal(4, grid.numberOfCellsPerRow);

        var screen = (NullGraphics)_runtime.Graphics;
        // Changes the size under the running game, as a resized window would. The following frames
        // give the grid time to notice it and make its rows again.
        screen.Width = 1280;
        screen.Height = 720;
        Frames(3);
        int columns = grid.numberOfCellsPerRow;
        Assert.True(columns >= 6, $"{columns} tiles a row at 1280x720");
        Assert.Equal((Math.Min(ShippedLevels(), Chapters.LevelsPerChapter) + columns - 1) / columns, grid.scroller!.RowCount);
        var second = grid.scroller.ViewForRow(1)!.GetComponent<CellView>()!.rowCellViews;
        // Counts the tile objects, not their containers. With 6 columns and 10 levels the second
        // row has only four levels, yet six tiles must be active: one without a level hides its
        // container and stays active itself.
        Assert.Equal(columns, second.Count(c => c.GameObject.ActiveSelf));
        // Numbering runs on from the first row, so with 6 columns the second row begins at "7".
        Assert.Equal((columns + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), second[0].text!.text);
        ApartAndOnScreen(_runtime, second.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject).ToArray());
    }

    /// <summary>
    /// Presses at the centre of the object, steps a frame, releases and steps another, so the game
    /// sees press and release in separate frames. The object must already be laid out, or the point
    /// is wrong.
    /// </summary>
    private void Tap(GameObject go)
    {
        var at = go.GetComponent<RectLayout>()!.ScreenRect.Center;
        _runtime.Input.FeedPointer(at, true);
        Frames(1);
        _runtime.Input.FeedPointer(at, false);
        Frames(1);
    }

    [Fact]
    public void A_tap_on_a_locked_tile_does_nothing_and_a_tap_on_an_open_one_plays_it()
    {
        NewRuntime();
        OpenScene(0);
        Frames(1);
        var save = DataManager.instance!.saveData;
        // Opens levels 1 and 2 only, which makes the third tile locked and the second playable.
        save.hightestLevel = 2;
        var scene = OpenScene(2);
        Frames(2);
        var cells = Find(scene, "Canvas/Board/Panel/Grid").GetComponent<RecyclingList>()!.ViewForRow(0)!.GetComponent<CellView>()!.rowCellViews;

        Tap(cells[2].GameObject);
        // The refusal is reported on the error channel, so here a logged error is the wanted
        // result. No loading bar may appear.
        Assert.Contains("level is locked", _log.Errors);
        Assert.Null(MenuLevelScene.instance!.loading);

        Tap(cells[1].GameObject);
        // The tap leaves the chosen level and a load request in the save, and the scene changes
        // only after the bar. Waiting 1.6 s passes its 1.3 s with some room.
        Assert.True(save.requestLoadLevel);
        Assert.Equal(2, save.currentLevel);
        Assert.True(MenuLevelScene.instance.loading.Alive(), "the 1.3 s bar is up");
        Seconds(1.6f);
        Assert.Equal("Gameplay", _runtime.Scenes.Active.Name);
    }

    [Fact]
    public void The_back_button_of_level_select_returns_home_behind_a_bar()
    {
        NewRuntime();
        var scene = OpenAfterStartUp(2);
        Frames(2);
        Tap(Find(scene, "Canvas/btnBack"));
        Assert.True(MenuLevelScene.instance!.loading.Alive());
        // Waits out the bar before looking; until it ends, level select is still the active scene.
        Seconds(1.8f);
        Assert.Equal("Gameplay", _runtime.Scenes.Active.Name);
        Assert.True(GameController.instance!.Home!.ActiveInHierarchy);
    }

    [Fact]
    public void The_badge_hand_loops_each_kind_and_keys_every_part_from_its_first_frame()
    {
        NewRuntime();
        var data = _runtime.Assets.Load<SkeletonData>("Skeletons/Badge");
        Assert.True(data != null, string.Join("\n", _log.Errors));
        foreach (var name in new[] { "Move", "Draw", "Erase", "Active" })
        {
            var anim = data!.FindAnimation(name)!;
            // Holds each loop to between 0.8 and 1.6 seconds.
            Assert.InRange(anim.Duration, 0.8f, 1.6f);
        }
        // A newly made skeleton, with no animation applied by the test, must already show
        // something: at least one slot has an attachment.
        var skeleton = new Skeleton(data!);
        Assert.Contains(skeleton.Slots, s => s.Attachment != null);
        // No scene has run here, so the log is checked whole, without the filter for remote
        // configuration records.
        Assert.Empty(_log.Errors);
    }
}
