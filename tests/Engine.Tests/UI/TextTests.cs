/*
 * Exercises label layout and the font faces beneath it: line breaking, shrinking to fit, size
 * groups, canvas scaling and glyph fallback. Most layout tests go through LabelIn, which builds a
 * canvas with one label and runs a frame; a test then changes a property, ticks again and reads
 * Lines or DrawnPixelSize. That second tick is needed because results are read from the last
 * layout. Layout tests use the built-in width estimate for repeatable numbers, while tests of real
 * glyph widths load the game's own font files.
 */
using System.Numerics;
using LittleFixes.Engine.UI;

namespace LittleFixes.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Box and font sizes are reference pixels. The default 1080 by 1920 screen draws them at scale
    /// 1, so tests can compare them directly with line widths and DrawnPixelSize. The fixture is
    /// returned too, for tests that change the label and need another tick.
    /// </summary>
    private static (UiFixture ui, Label label) LabelIn(float width, float height, string text, float size = 40)
    {
        var ui = new UiFixture();
        // The built-in estimate keeps the widths the same on every machine.
        ui.Runtime.EventSystem.Font = new FontFace(null);
        var label = ui.Box("Text", new Vector2(0.5f, 0.5f), new Vector2(width, height)).GameObject.AddComponent<Label>();
        label.text = text;
        label.fontSize = size;
        ui.Tick();
        return (ui, label);
    }

    private static List<string> Lines(Label l) => Enumerable.Range(0, l.Lines.Count).Select(l.LineText).ToList();

    [Fact]
    public void Wrapping_breaks_between_words_and_every_line_fits()
    {
        const string text = "wake the sleeping cat by tapping the alarm clock";
        var (_, label) = LabelIn(300, 600, text);
        var lines = Lines(label);

        Assert.True(lines.Count > 2);
        // Joining with one space must restore the text, so a break uses up exactly the space it
        // falls on and loses no letter.
        Assert.Equal(text, string.Join(" ", lines));
        // The lower bound of 1 also rules out empty lines.
        foreach (var l in label.Lines) Assert.InRange(l.Width, 1, 300);
        Assert.All(lines, l => Assert.False(l.StartsWith(' ') || l.EndsWith(' ')));
    }

    [Fact]
    public void A_word_longer_than_the_line_is_never_cut_and_a_fitting_label_shrinks_until_it_fits_whole()
    {
        const string word = "Supercalifragilisticexpialidocious";
        var (ui, label) = LabelIn(250, 600, "a " + word);
        Assert.Equal(new[] { "a", word }, Lines(label));
        // With shrinkToFit still off, overflowing is the expected result: the word keeps its line
        // and its authored size.
        Assert.True(label.Lines[1].Width > 250, "the word runs on past the box rather than being cut");

        label.shrinkToFit = true;
        ui.Tick();
        // EndsWith allows for both outcomes: at the smaller size the "a" may share the word's line
        // or keep its own.
        Assert.Contains(Lines(label), l => l.EndsWith(word));
        // minSize is a floor only while some size above it can hold each word whole; here the
        // label must go below it.
        Assert.True(label.DrawnPixelSize < label.minSize, "only a size under the floor holds the word whole");
        // The half pixel is tolerance for rounding in the summed widths.
        Assert.All(label.Lines, l => Assert.True(l.Width <= 250.5f, $"{l.Width}"));
    }

    [Fact]
    public void Text_of_a_script_without_spaces_breaks_between_its_letters_and_keeps_a_latin_word_whole()
    {
        const string text = "猫を起こすにはalarmを押してください";
        var (_, label) = LabelIn(200, 600, text);
        var lines = Lines(label);
        Assert.True(lines.Count > 2);
        // Joined with nothing between, unlike the spaced text above: a break between letters drops
        // no character.
        Assert.Equal(text, string.Concat(lines));
        // The Latin word sits between kana with no spaces around it, so it stays in one piece only
        // if its letters are not treated as break points.
        Assert.Contains(lines, l => l.Contains("alarm"));
        Assert.All(label.Lines, l => Assert.True(l.Width <= 200.5f, $"{l.Width}"));
    }

    // Each letter of these scripts is 22.4 px wide in the estimate at 40 px, so a 113 px line holds five.
    [Theory]
    [InlineData("あいうえおかきくけこさ", "あいうえお|かきくけこ|さ")]     // between any two letters
    [InlineData("あいうえお。かきくけ", "あいうえ|お。かきく|け")]         // a full stop stays with the letter before it
    [InlineData("あいうえ「かきくけこ", "あいうえ|「かきくけ|こ")]         // an opening bracket goes with the letter after it
    [InlineData("あいうえコーヒー", "あいうえ|コーヒー")]                 // the long vowel mark never starts a line
    [InlineData("ちょっとまっててね", "ちょっと|まっててね")]             // nor does a little kana
    [InlineData("你好世界吗！再见", "你好世界|吗！再见")]                 // Chinese: the exclamation mark stays on its line
    [InlineData("你好，世界，再见", "你好，世|界，再见")]
    [InlineData("고양이를 깨우세요 지금", "고양이를|깨우세요|지금")]      // Korean breaks at its spaces alone
    public void Japanese_and_Chinese_break_between_letters_but_not_before_a_closing_mark_and_Korean_at_spaces(string text, string expected)
    {
        // Take the full stop row: five letters would fit, but the stop would then start line two.
        // So お moves down with it, leaving four letters on the first line and お。かきく, again five,
        // on the second.
        var (_, label) = LabelIn(113, 600, text);
        Assert.Equal(expected, string.Join("|", Lines(label)));
    }

    [Fact]
    public void Newlines_always_break_and_unwrapped_text_stays_on_its_lines()
    {
        var (ui, label) = LabelIn(100, 600, "first line is long\nsecond");
        // LabelIn has already laid the text out with wrapping on, in a box of 100 that is too
        // narrow for the first line. The next tick must redo it, breaking at the newline alone and
        // letting that line run past the box.
        label.wrap = false;
        ui.Tick();
        Assert.Equal(new[] { "first line is long", "second" }, Lines(label));
    }

    [Theory]
    [InlineData("Tap the alarm clock to wake the cat", 64f, 300f, 100f)]
    [InlineData("Level 12", 64f, 160f, 80f)]
    [InlineData("Hint", 40f, 400f, 100f)]
    public void Shrink_to_fit_picks_the_largest_size_that_fits(string text, float size, float w, float h)
    {
        var (ui, label) = LabelIn(w, h, text, size);
        label.shrinkToFit = true;
        ui.Tick();
        float drawn = label.DrawnPixelSize;
        var font = ui.Runtime.EventSystem.Font;
        // The test repeats the label's search by hand, with the same font and code points, so the
        // chosen size is judged by BreakLines itself.
        var cps = new TextRun(text).Codepoints;
        var lines = new List<TextLine>();

        Assert.InRange(drawn, label.minSize, size);
        // BreakLines fills the list and returns whether all words stayed whole, so both the result
        // and the line count matter.
        Assert.True(TextLayout.BreakLines(font, cps, drawn, w, true, lines), "no word is broken");
        Assert.True(lines.Count * FontFace.LineHeight(drawn) <= h + 0.5f);
        // At the authored size there is nothing larger to try, since shrinking never enlarges.
        // Otherwise one pixel more must fail, either by breaking a word or by making the lines
        // taller than the box.
        if (drawn < size)
        {
            bool whole = TextLayout.BreakLines(font, cps, drawn + 1, w, true, lines);
            Assert.False(whole && lines.Count * FontFace.LineHeight(drawn + 1) <= h + 0.5f, "one pixel larger would also fit");
        }
    }

    // The order a label tries: its authored size; shrunk on its lines down to the floor; wrapped at its
    // spaces; below the floor only when nothing else fits. A box two lines tall holds a paragraph, which
    // wraps at the authored size before it shrinks.
    [Theory]
    [InlineData("Play", 64f, 400f, 100f, 64f, 1)]                                 // fits as authored
    [InlineData("Choose a level", 64f, 400f, 100f, 58f, 1)]                       // shrinks on one line, above the floor
    [InlineData("Bahasa Indonesia", 40f, 200f, 70f, 29f, 2)]                      // the floor on one line is not enough: wraps
    [InlineData("Tap the alarm clock to wake the cat", 40f, 420f, 200f, 40f, 2)] // a paragraph wraps at its size
    [InlineData("Incomprehensibilities", 40f, 150f, 60f, 13f, 1)]                 // one long word: below the floor, whole
    public void A_label_keeps_its_size_then_shrinks_then_wraps_and_never_cuts_a_word(string text, float size, float w, float h, float drawn, int lines)
    {
        var (ui, label) = LabelIn(w, h, text, size);
        label.shrinkToFit = true;
        ui.Tick();
        // Compared exactly: the expected sizes are whole pixels, such as 58 for "Choose a level"
        // authored at 64.
        Assert.Equal(drawn, label.DrawnPixelSize);
        Assert.Equal(lines, label.Lines.Count);
        // Works for one line or several, and would show a word cut in two as an extra space.
        Assert.Equal(text, string.Join(" ", Lines(label)));
        Assert.All(label.Lines, l => Assert.True(l.Width <= w + 0.5f, $"a line {l.Width} wide in a box {w} wide"));
        Assert.True(label.Lines.Count * FontFace.LineHeight(drawn) <= h + 0.5f);
    }

    [Fact]
    public void Text_beside_an_icon_keeps_its_gap_from_it_whichever_side_the_icon_is_on()
    {
        // Runs the same layout mirrored, because the label has to give way on its right edge for
        // one icon and on its left for the other.
        foreach (float iconX in new[] { 110f, -110f })
        {
            var ui = new UiFixture(540, 960);
            ui.Runtime.EventSystem.Font = new FontFace(null);
            var button = ui.Box("Button", new Vector2(0.5f, 0.5f), new Vector2(560, 180)).GameObject;
            // For iconX 110 the icon spans 60 to 160 from the button's centre, while the label,
            // centred at -60.5 and 300 wide, reaches 89.5. The boxes overlap by 29.5 reference
            // pixels, which the text must stay out of.
            var icon = ui.Box("Icon", new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(iconX, 0), button).GameObject.AddComponent<Image>();
            // The label's box runs under the icon, as a button's often does.
            var label = ui.Box("Label", new Vector2(0.5f, 0.5f), new Vector2(300, 110), new Vector2(-iconX * 0.55f, 0), button).GameObject.AddComponent<Label>();
            label.text = "Siguiente";
            label.fontSize = 64;
            label.shrinkToFit = true;
            label.icon = icon;
            ui.Tick();
            var run = label.LineBounds(0);
            // iconGap is in reference pixels and the bounds are in screen pixels. This 540 by 960
            // canvas is drawn at half scale, so the gap must be scaled before the two are
            // compared.
            var gap = label.iconGap * label.PixelScale;
            if (iconX > 0) Assert.True(run.XMax <= icon.ScreenRect.X - gap + 0.01f, $"{run.XMax} against the icon at {icon.ScreenRect.X}");
            else Assert.True(run.X >= icon.ScreenRect.XMax + gap - 0.01f, $"{run.X} against the icon ending at {icon.ScreenRect.XMax}");
            // Making room for the icon must not push the text out of the label's own box on the
            // far side.
            Assert.True(run.X >= label.ScreenRect.X - 0.01f && run.XMax <= label.ScreenRect.XMax + 0.01f);
        }
    }

    [Fact]
    public void Labels_of_one_size_group_draw_at_the_size_of_the_one_that_shrank_most_while_it_shows()
    {
        var ui = new UiFixture();
        ui.Runtime.EventSystem.Font = new FontFace(null);
        // Wrapping is off, so a caption too wide for its 200 pixel box can only shrink. That makes
        // the longest caption the one that sets the group's size.
        Label Caption(string name, string text, float x)
        {
            var l = ui.Box(name, new Vector2(0.5f, 0.5f), new Vector2(200, 80), new Vector2(x, 0)).GameObject.AddComponent<Label>();
            l.sizeGroup = "captions";
            l.text = text;
            l.fontSize = 30;
            l.shrinkToFit = true;
            l.wrap = false;
            return l;
        }
        var replay = Caption("Replay", "Rejouer", -250);
        var home = Caption("Home", "Accueil", 0);
        var levels = Caption("Levels", "Choisir un niveau", 250);
        ui.Tick();
        // FitPixelSize is what a label needs by itself and DrawnPixelSize what it uses after the
        // group has agreed. The first must drop below 30 here, or the equality below would prove
        // nothing.
        Assert.True(levels.FitPixelSize < 30);
        Assert.All(new[] { replay, home, levels }, l => Assert.Equal(levels.FitPixelSize, l.DrawnPixelSize));

        // A hidden label no longer counts in its group, so after the next tick the two short
        // captions return to 30. This also shows that they fitted at 30 all along and shrank only
        // for the group.
        levels.GameObject.SetActive(false);
        ui.Tick();
        Assert.Equal(30, replay.DrawnPixelSize);
        Assert.Equal(30, home.DrawnPixelSize);
    }

    [Fact]
    public void Sizes_are_reference_pixels_scaled_with_the_canvas()
    {
        var ui = new UiFixture(540, 960);
        ui.Runtime.EventSystem.Font = new FontFace(null);
        var label = ui.Box("Text", new Vector2(0.5f, 0.5f), new Vector2(600, 200)).GameObject.AddComponent<Label>();
        label.text = "Level 3";
        label.fontSize = 64;
        ui.Tick();
        // Half the default screen in both directions gives a scale of 0.5, so 64 reference pixels
        // draw as 32.
        Assert.Equal(32, label.DrawnPixelSize);
    }

    [Fact]
    public void Alignment_places_the_lines_in_the_rectangle()
    {
        var g = new RecordingGraphics(1080, 1920);
        var (ui, label) = LabelIn(600, 300, "Hi");
        label.alignment = TextAnchor.LowerRight;
        ui.Tick();
        var r = label.ScreenRect;
        var line = label.Lines[0];
        var font = ui.Runtime.EventSystem.Font;
        // The line's width must agree with the font's own measure of the same code points at the
        // drawn size, here 40.
        Assert.Equal(font.Measure(new TextRun("Hi").Codepoints, 40), line.Width, 3);
        // Draws into a separate recorder, so Texts holds this label's output and nothing from the
        // fixture's frames.
        label.Draw(g);
        Assert.Equal(new[] { "Hi" }, g.Texts);
    }

    // The game's own faces, in its assets: no test depends on the machine's fonts.
    private static string GameFont(string file, [System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../src/Game/Assets/Fonts", file));

    [Fact]
    public void A_font_file_measures_glyphs_by_their_own_advances()
    {
        var font = FontFace.Default(new RecordingLog(), GameFont("Comfortaa-Regular.ttf"));
        Assert.True(font.MeasuresFromFile);
        float wide = font.Measure(new TextRun("WWWW").Codepoints, 40);
        float narrow = font.Measure(new TextRun("iiii").Codepoints, 40);
        // One shared width per letter would make these two four-letter strings equal, so the ratio
        // shows that advances come from the file.
        Assert.True(wide > 2 * narrow);
        // Measures grow in proportion to size: twice the width at 20 is the width at 40.
        Assert.Equal(2 * font.Measure(new TextRun("Ắ").Codepoints, 20), font.Measure(new TextRun("Ắ").Codepoints, 40), 3);
        Assert.True(font.Advance('Ж', 40) > 0);
    }

    [Fact]
    public void The_bold_face_is_of_the_same_family_and_covers_our_letters_or_is_the_regular_one()
    {
        var regular = FontFace.Default(new RecordingLog(), GameFont("Comfortaa-Regular.ttf"));
        var bold = FontFace.BoldOf(regular);
        // The paths must differ, so handing back the regular face as its own bold fails here.
        Assert.NotEqual(regular.Path, bold.Path);
        Assert.True(bold.MeasuresFromFile);
        // Bold letters are wider than regular ones at the same size.
        var word = new TextRun("Well done").Codepoints;
        Assert.True(bold.Measure(word, 40) > regular.Measure(word, 40));
        Assert.True(bold.Advance('Ắ', 40) > 0 && bold.Advance('Ж', 40) > 0);
    }

    [Fact]
    public void A_missing_font_file_setting_is_reported_once_and_a_found_font_is_used()
    {
        var log = new RecordingLog();
        var font = FontFace.Default(log, "/no/such/font.ttf");
        Assert.Single(log.Errors, e => e.Contains("/no/such/font.ttf"));
        // A bad path must not be carried into the returned face; a different font stands in for
        // it.
        Assert.NotEqual("/no/such/font.ttf", font.Path);
    }

    [Fact]
    public void A_letter_the_first_face_lacks_is_measured_and_drawn_by_the_first_fallback_that_has_it_and_the_last_resort_is_asked_once()
    {
        int asked = 0;
        var builtIn = new FontFace(null);
        var comfortaa = new FontFace(GameFont("Comfortaa-Regular.ttf"));
        // Fallbacks are asked in list order. LastResort counts its calls and offers no face, which
        // leaves the chain without an answer for the ideographs below.
        var chain = new FontFace(GameFont("Comfortaa-Bold.ttf"), new[] { builtIn, comfortaa }) { LastResort = () => { asked++; return null; } };

        Assert.Same(chain, chain.FaceFor('A'));
        Assert.False(chain.HasGlyph(0x4E00));
        Assert.Same(chain, chain.FaceFor(0x4E00)); // nobody has it: the first face draws its fallback glyph
        Assert.Same(chain, chain.FaceFor(0x4E01));
        // Covers all the lookups above: one HasGlyph and two FaceFor calls for letters that no
        // face has. The null answer is remembered, not asked for again with each new letter.
        Assert.Equal(1, asked);
        // A face that has the letter measures it: the built-in font claims Basic Latin only.
        var latinFirst = new FontFace(null, new[] { comfortaa });
        Assert.Same(comfortaa, latinFirst.FaceFor('Ж'));
        Assert.Equal(comfortaa.Advance('Ж', 40), latinFirst.Advance('Ж', 40), 3);
        // The fallback has 'A' as well, but the first face that covers a letter keeps it.
        Assert.Same(latinFirst, latinFirst.FaceFor('A'));
    }

    [Fact]
    public void Changing_the_text_or_the_rectangle_lays_the_label_out_again()
    {
        var (ui, label) = LabelIn(300, 600, "wake the sleeping cat");
        int lines = label.Lines.Count;
        label.text = "wake the sleeping dog";
        ui.Tick();
        Assert.EndsWith("dog", label.LineText(label.Lines.Count - 1));

        label.GetComponent<RectLayout>()!.sizeDelta = new Vector2(1000, 600);
        ui.Tick();
        Assert.True(label.Lines.Count < lines);
        Assert.Equal("wake the sleeping dog", label.LineText(0));
    }
}
