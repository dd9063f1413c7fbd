using LittleFixes.Engine;
using LittleFixes.Engine.UI;
using LittleFixes.Game.App;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.UI;

/// <summary>
/// Every text a player sees, on every screen, in every language of the term table, at phone and window
/// shapes: each laid-out run stays inside its label's box, clear of the pictures beside it, at no less
/// than its label's floor, and is drawn with the faces the game ships. The real game is played headless by a script; at each screen the test
/// shows the screen in each language in turn and measures the laid-out lines.
/// </summary>
[Collection("launcher")]
public sealed class TextFitTests
{
    // The way through the game: each "look NAME" line is a screen to measure.
    private const string Flow = """
        wait 1
        look loading
        wait 8
        look app-open ad
        click AdClose
        wait 1
        look home
        click BtnPlayGame
        wait 0.6
        look loading a level
        wait 2.4
        look play, with the banner
        call GameController.RePlayBtn
        wait 2
        click ShowHint
        wait 2.5
        look rewarded video
        wait 3.5
        look rewarded end card
        click AdClose
        wait 1
        call GameController.UnlockAllLevel
        wait 12
        wdown 1.95 0.5
        frames 2
        wup 1.95 0.5
        wait 4.5
        look interstitial
        wait 5.5
        click AdClose
        wait 1.5
        look win
        click GotoMenuLevel
        wait 4
        look level select
        click Cell3
        wait 4
        look the hint lesson
        click ShowHint
        wait 1
        call GameController.BackHome
        wait 1.5
        click ButtonSetting
        wait 0.5
        look settings
        click btnLanguage
        wait 0.3
        look language list
        """;

    public static TheoryData<int, int> Shapes => new() { { 540, 960 }, { 1080, 1920 }, { 1280, 720 }, { 1920, 1080 } };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shown_text_fits_its_box_and_keeps_clear_of_its_icon_in_every_language(int width, int height)
    {
        using var run = new AppRun("textfit");
        var steps = new List<Action<Runtime>>();
        var script = new List<string>();
        var screens = new List<string>();
        var problems = new List<string>();
        string[] languages = Array.Empty<string>();
        string before = "";
        var table = Path.Combine(AppContext.BaseDirectory, "Assets", GameLanguages.TableFile);
        int offered = LocalizationTable.Parse(File.ReadAllText(table), table).Languages.Count(l => l.Enabled);
        foreach (var raw in Flow.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("look ", StringComparison.Ordinal)) { script.Add(line); continue; }
            var screen = line[5..];
            screens.Add(screen);
            steps.Add(rt => { languages = rt.Localization.Languages.Where(l => l.Enabled).Select(l => l.Name).ToArray(); before = rt.Localization.CurrentLanguage; });
            script.Add("state");
            for (int i = 0; i < offered; i++)
            {
                int k = i;
                steps.Add(rt => { if (k < languages.Length) rt.Localization.SetLanguage(languages[k]); });
                script.Add("state");
                script.Add("frames 1");
                steps.Add(rt => { if (k < languages.Length) problems.AddRange(TextMeasure.Problems(rt, $"{screen}, {languages[k]}")); });
                script.Add("state");
            }
            steps.Add(rt => rt.Localization.SetLanguage(before));
            script.Add("state");
        }
        File.WriteAllText(Path.Combine(run.Dir, "ads.json"), """{ "AppOpenAdLauncher": { "showOpenAdsOnLaunch": true } }""");

        int seen = TextMeasure.Play(run, script, steps, "--screen", $"{width}x{height}", "--settings", Path.Combine(run.Dir, "ads.json"));

        Assert.Equal(steps.Count, seen);
        Assert.True(languages.Length == offered && offered >= 15, $"{languages.Length} languages shown of the {offered} the table offers");
        Assert.True(problems.Count == 0, $"{problems.Count} texts do not fit at {width}x{height}:\n" + string.Join("\n", problems.Distinct().Take(60)));
    }

    // Only level 1 and level 3 are played above: here the play screen shows every level's instruction line
    // in every language in turn, the long ones of the later levels among them.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_levels_instruction_line_fits_the_play_screen_in_every_language(int width, int height)
    {
        using var run = new AppRun("guidefit");
        var file = Path.Combine(AppContext.BaseDirectory, "Assets", GameLanguages.TableFile);
        var table = LocalizationTable.Parse(File.ReadAllText(file), file);
        var titles = table.Terms.Where(t => t.StartsWith("title", StringComparison.Ordinal) && t.Length > 5 && t[5..].All(char.IsAsciiDigit)).ToList();
        var languages = table.Languages.Where(l => l.Enabled).Select(l => l.Name).ToList();
        var script = new List<string> { "wait 3.6", "click BtnPlayGame", "wait 3" };
        var steps = new List<Action<Runtime>>();
        var problems = new List<string>();
        foreach (var language in languages)
            foreach (var title in titles)
            {
                steps.Add(rt =>
                {
                    rt.Localization.SetLanguage(language);
                    GameController.instance!.txtGuide!.GetComponent<LocalizedText>()!.SetTerm(title);
                });
                script.Add("state");
                script.Add("frames 1");
                steps.Add(rt => problems.AddRange(TextMeasure.Problems(rt, $"{title}, {language}")));
                script.Add("state");
            }

        int seen = TextMeasure.Play(run, script, steps, "--screen", $"{width}x{height}");

        Assert.Equal(steps.Count, seen);
        Assert.True(titles.Count >= 30, $"{titles.Count} instruction lines");
        Assert.True(problems.Count == 0, $"{problems.Count} instruction lines do not fit at {width}x{height}:\n" + string.Join("\n", problems.Distinct().Take(60)));
    }
}

/// <summary>Plays a script through the launcher, and measures the laid-out text of every shown label.</summary>
internal static class TextMeasure
{
    /// <summary>Runs the script headless; the i-th state line runs steps[i] on the game's runtime. Returns the state lines seen.</summary>
    public static int Play(AppRun run, IReadOnlyList<string> script, IReadOnlyList<Action<Runtime>> steps, params string[] extra)
    {
        var file = Path.Combine(run.Dir, "run.script");
        File.WriteAllLines(file, script);
        var stateLines = new StepWriter();
        var errors = new StringWriter();
        using var host = GameLauncher.Open(["--headless", "--data-dir", run.Data, "--script", file, .. extra], stateLines, errors, out int code);
        Assert.True(host != null, $"exit {code}: {errors}");
        stateLines.OnLine = () =>
        {
            if (stateLines.Lines < steps.Count) steps[stateLines.Lines](host!.Runtime);
            stateLines.Lines++;
        };
        while (host!.Step()) { }
        Assert.True(host.ExitCode == 0, $"exit {host.ExitCode}: {errors}");
        return stateLines.Lines;
    }

    /// <summary>What is wrong with the shown texts now, each naming the screen, the label and the text.</summary>
    public static IEnumerable<string> Problems(Runtime runtime, string where)
    {
        var labels = new List<Label>();
        foreach (var canvas in runtime.EventSystem.Canvases)
            if (canvas.GameObject.ActiveInHierarchy) Shown(canvas.GameObject, labels);
        var fonts = Path.Combine(runtime.Assets.Root, "Fonts");
        var buttons = new List<Button>();
        var order = new Dictionary<GameObject, int>();
        var covers = new List<(Image image, int at)>();
        foreach (var canvas in runtime.EventSystem.Canvases)
            if (canvas.GameObject.ActiveInHierarchy) InDrawOrder(canvas.GameObject, buttons, order, covers);
        foreach (var label in labels)
        {
            if (string.IsNullOrWhiteSpace(label.text) || label.color.A <= 0.01f) continue;
            var box = label.ScreenRect;
            if (box.Width <= 0 || box.Height <= 0 || !Overlaps(box, label.ClipRect)) continue;
            string name = $"{where}: {label.GameObject.Path} \"{label.text.Replace("\n", "\\n")}\"";
            float size = label.DrawnPixelSize;
            if (label.shrinkToFit && size < label.minSize * label.PixelScale - 0.01f)
                yield return $"{name}: drawn at {size:0.#} px, under its floor of {label.minSize * label.PixelScale:0.#} px";
            for (int i = 0; i < label.Lines.Count; i++)
            {
                if (label.Lines[i].Length == 0) continue;
                var line = label.LineBounds(i);
                // The glyph run: its advances across, its em box down the middle of its line.
                var run = new RectF(line.X, line.Y + (line.Height - size) * 0.5f, line.Width, size);
                const float slack = 0.5f;
                if (run.X < box.X - slack || run.XMax > box.XMax + slack || run.Y < box.Y - slack || run.YMax > box.YMax + slack)
                    yield return $"{name}: \"{label.LineText(i)}\" at {size:0.#} px runs out of its box ({Describe(run)} in {Describe(box)})";
                foreach (var icon in IconsBeside(label))
                    if (Overlaps(run, icon.ScreenRect))
                        yield return $"{name}: \"{label.LineText(i)}\" meets the picture {icon.GameObject.Path} ({Describe(run)} against {Describe(icon.ScreenRect)})";
                foreach (var button in buttons)
                    if (!Within(label.GameObject.Transform, button.Transform) && CanvasOf(button.Transform) == CanvasOf(label.GameObject.Transform) && Overlaps(run, button.ScreenRect) && Overlaps(button.ScreenRect, button.ClipRect)
                        && !Covered(button.GameObject, button.ScreenRect, order, covers) && !Covered(label.GameObject, run, order, covers))
                        yield return $"{name}: \"{label.LineText(i)}\" runs into the button {button.GameObject.Path} ({Describe(run)} against {Describe(button.ScreenRect)})";
            }
            var face = label.bold ? runtime.EventSystem.BoldFont : runtime.EventSystem.Font;
            foreach (var rune in label.text.EnumerateRunes())
            {
                if (rune.Value < 0x20 || rune.Value == ' ') continue;
                var drawnBy = face.FaceFor(rune.Value);
                if (!drawnBy.HasGlyph(rune.Value) || drawnBy.Path == null || !drawnBy.Path.StartsWith(fonts, StringComparison.Ordinal))
                    yield return $"{name}: '{rune}' (U+{rune.Value:X4}) is not in the game's faces";
            }
        }
    }

    // A full-screen canvas (an ad) covers the ones under it, so a text meets only the buttons of its own canvas.
    private static Canvas? CanvasOf(Transform t)
    {
        for (var p = t; p != null; p = p.Parent) if (p.GameObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    private static bool Within(Transform t, Transform ancestor)
    {
        for (var p = t; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    // The shown buttons, each object's place in the canvas's drawing order, and the pictures that take presses
    // (panels, dims), which hide whatever was drawn before them under their whole rectangle.
    private static void InDrawOrder(GameObject go, List<Button> buttons, Dictionary<GameObject, int> order, List<(Image, int)> covers)
    {
        if (!go.ActiveInHierarchy) return;
        order[go] = order.Count;
        if (go.GetComponent<Button>() is { Enabled: true } button) buttons.Add(button);
        if (go.GetComponent<Image>() is { Enabled: true, raycastTarget: true } image && image.color.A > 0.01f) covers.Add((image, order[go]));
        for (int i = 0; i < go.Transform.ChildCount; i++) InDrawOrder(go.Transform.GetChild(i).GameObject, buttons, order, covers);
    }

    // Whether a picture drawn later, and not part of the object, lies over the whole of its rectangle: a panel
    // opened over a screen hides the screen's buttons and texts, which then meet nothing the player sees.
    private static bool Covered(GameObject go, in RectF r, Dictionary<GameObject, int> order, List<(Image image, int at)> covers)
    {
        int at = order[go];
        foreach (var (image, drawn) in covers)
        {
            if (drawn <= at || Within(image.Transform, go.Transform)) continue;
            var c = image.ScreenRect;
            if (c.X <= r.X + 0.5f && c.Y <= r.Y + 0.5f && c.XMax >= r.XMax - 0.5f && c.YMax >= r.YMax - 0.5f) return true;
        }
        return false;
    }

    private static void Shown(GameObject go, List<Label> into)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.GetComponent<Label>() is { Enabled: true } label) into.Add(label);
        for (int i = 0; i < go.Transform.ChildCount; i++) Shown(go.Transform.GetChild(i).GameObject, into);
    }

    // The pictures beside a label: shown images with a picture under the label's parent, not the label's
    // own and not a backdrop that holds the whole label.
    private static IEnumerable<Image> IconsBeside(Label label)
    {
        var parent = label.GameObject.Transform.Parent;
        if (parent == null) yield break;
        var images = new List<Image>();
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var sibling = parent.GetChild(i).GameObject;
            if (sibling != label.GameObject) Pictures(sibling, images);
        }
        var box = label.ScreenRect;
        foreach (var image in images)
        {
            var r = image.ScreenRect;
            bool backdrop = r.X <= box.X && r.Y <= box.Y && r.XMax >= box.XMax && r.YMax >= box.YMax;
            if (!backdrop) yield return image;
        }
    }

    private static void Pictures(GameObject go, List<Image> into)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.GetComponent<Image>() is { Enabled: true, sprite: not null } image && image.color.A > 0.01f) into.Add(image);
        for (int i = 0; i < go.Transform.ChildCount; i++) Pictures(go.Transform.GetChild(i).GameObject, into);
    }

    private static bool Overlaps(in RectF a, in RectF b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 0.5f;

    private static string Describe(in RectF r) => $"{r.X:0}..{r.XMax:0} x {r.Y:0}..{r.YMax:0}";

    // Standard output of the run: each state line calls back.
    private sealed class StepWriter : StringWriter
    {
        public Action? OnLine;
        public int Lines;
        public override void WriteLine(string? value) => OnLine?.Invoke();
    }
}
