/*
 * Exercises the Gallery scene in two ways. One test runs the whole launcher headless on a filtered
 * copy of the gallery script and judges it by exit code, printed states, log and saved
 * preferences. The others open the scene in a bare Runtime through the nested Gallery helper,
 * whose time moves on only when Frames or Pointer ticks it, and then inspect components found by
 * object name.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using LittleFixes.Engine;
using LittleFixes.Engine.Skeletal;
using LittleFixes.Engine.UI;
using LittleFixes.Game.App;
using LittleFixes.Game.Tests.App;

namespace LittleFixes.Game.Tests.Gallery;

// The launcher sets the app's statics, so the launcher run shares the launcher tests' queue.
[Collection("launcher")]
public class GalleryTests
{
    // The build output may live outside the checkout, so the scripts are found from this source file.
    private static string RepoFile(string relative, [CallerFilePath] string here = "")
    {
        // The compiler fills in this source file's path, and the walk goes up from its folder
        // until the relative path exists. The nearest match wins, and running out of parents
        // throws.
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir != null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, relative);
            if (File.Exists(file)) return file;
        }
        throw new FileNotFoundException($"{relative} is not above {here}");
    }

    [Fact]
    public void The_gallery_script_runs_headless_without_an_error_and_the_button_switches_the_language()
    {
        using var folder = new TempFolder();
        // The window script photographs; headless it runs the same lines without the screenshots.
        var lines = File.ReadAllLines(RepoFile("tests/scripts/gallery.script"));
        // Trimming first also drops screenshot lines that are indented.
        var script = folder.Write("gallery.script", string.Join('\n', lines.Where(l => !l.TrimStart().StartsWith("screenshot", StringComparison.Ordinal))));
        var data = Path.Combine(folder.Path, "data");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = GameLauncher.Run(
            new[] { "--headless", "--screen", "540x960", "--scene", "Scenes/Gallery", "--script", script, "--data-dir", data },
            stdout, stderr, GameLauncher.DefaultAssetsDirectory);

        Assert.True(code == 0, stderr.ToString());
        var states = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Each state is printed on one line, so this count must change with the number of states
        // the script prints.
        Assert.Equal(2, states.Length);
        foreach (var line in states) Assert.Equal("Gallery", JsonDocument.Parse(line).RootElement.GetProperty("scene").GetString());
        // A logged error fails the test even when the run ends with exit code 0.
        var errors = File.ReadAllLines(Path.Combine(data, Log.FileName)).Where(l => l.StartsWith("error", StringComparison.Ordinal)).ToList();
        Assert.Empty(errors);
        // The script's press on the language button went through the button to the language service.
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))).RootElement;
        Assert.Equal("Vietnamese", prefs.GetProperty("LF_Language").GetString());
    }

    private sealed class Gallery
    {
        public readonly Runtime Runtime = new(new AssetDatabase(GameLauncher.DefaultAssetsDirectory), new NullGraphics(540, 960), new RecordingLog());

        public Gallery()
        {
            var file = Runtime.Assets.LoadSceneFile("Scenes/Gallery") ?? throw new InvalidOperationException("no gallery scene");
            Runtime.Scenes.Open(file);
        }

        public T Find<T>(string name) where T : Component
        {
            var all = new List<T>();
            Runtime.FindObjectsOfType(all);
            // Single throws when the name is missing or occurs twice among components of this
            // type, so a test can't quietly inspect the wrong one.
            return all.Single(c => c.GameObject.Name == name);
        }

        public void Frames(int n)
        {
            // The step is fixed, so Frames(60) is one second of game time however fast the test
            // runs.
            for (int i = 0; i < n; i++) Runtime.Tick(1f / 60);
        }

        public void Pointer(float x, float y, bool down)
        {
            // One tick follows each fed position, so a series of calls plays as a drag, one point
            // per frame.
            Runtime.Input.FeedPointer(new Vector2(x, y), down);
            Frames(1);
        }
    }

    [Fact]
    public void Scrolling_the_grid_binds_later_tiles_and_keeps_a_screenful_of_row_views()
    {
        var g = new Gallery();
        g.Frames(3);
        var list = g.Find<RecyclingList>("Grid");
        Assert.Equal(20, list.RowCount);
        Assert.Equal(0, list.FirstVisibleRow);
        int views = list.ViewCount;

        g.Pointer(270, 900, true);
        // Fifteen moves of 20 pixels drag the grid up by 300, from 900 to 600. After the release,
        // 120 frames give it two seconds to settle.
        for (int y = 880; y >= 600; y -= 20) g.Pointer(270, y, true);
        g.Pointer(270, 600, false);
        g.Frames(120);

        Assert.True(list.FirstVisibleRow >= 3, $"first row shown is {list.FirstVisibleRow}");
        // One view more than at the top is allowed, as a scrolled list can show a partial row at
        // each end.
        Assert.True(list.ViewCount <= views + 1, $"{list.ViewCount} row views for {views} at the top");
        var row = list.ViewForRow(list.FirstVisibleRow + 1)!;
        var numbers = row.GameObject.GetComponentsInChildren<Label>().Select(l => l.text).ToArray();
        // Rows hold five tiles numbered from 1. With row 3 as the first visible, the row checked
        // is 4, which must show 21 to 25.
        int first = (list.FirstVisibleRow + 1) * 5 + 1;
        Assert.Equal(Enumerable.Range(first, 5).Select(n => n.ToString()), numbers);
    }

    [Fact]
    public void The_two_characters_take_turns_and_never_play_the_same_animation()
    {
        var g = new Gallery();
        var left = g.Find<AnimationTurns>("BuddyLeft");
        var right = g.Find<AnimationTurns>("BuddyRight");
        var seen = new HashSet<string>();
        for (int second = 0; second < 10; second++)
        {
            g.Frames(60);
            Assert.NotEqual(left.Current, right.Current);
            // Current is compared with what track 0 really plays, so the inequality above is about
            // the animations and not just the reported names.
            Assert.Equal(left.Current, left.GetComponent<SkeletonGraphic>()!.AnimationState.GetCurrent(0)!.Animation.Name);
            seen.Add(left.Current);
        }
        // The left character must have played both within the ten samples; a pair that differs but
        // never swaps fails here.
        Assert.Equal(new[] { "Idle", "Wave" }, seen.Order());
    }
}
