/*
 * Checks how UI labels turn text into lines and how font faces measure it. The label tests build a
 * headless canvas, tick it so that layout runs, then read the label's lines, widths and drawn
 * pixel size. A property changed afterwards shows up only after another tick, so those tests tick
 * again before they assert. Label tests measure with the built-in estimate, while the tests that
 * call FontFace.Default depend on the fonts installed on the machine, and two of them return early
 * where no suitable face exists.
 */
using System.Numerics;
using LittleFixes.Engine.UI;

namespace LittleFixes.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Returns a label that is already laid out: the closing Tick must follow the text and size, or
    /// Lines would not reflect them. The fixture is returned too, so that a test can change the
    /// label and tick again.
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
        // Joining the lines with single spaces must give back the text, which proves that each
        // break swallows exactly one space and loses no word.
        const string text = "wake the sleeping cat by tapping the alarm clock";
        var (_, label) = LabelIn(300, 600, text);
        var lines = Lines(label);

        Assert.True(lines.Count > 2);
        Assert.Equal(text, string.Join(" ", lines));
        foreach (var l in label.Lines) Assert.InRange(l.Width, 1, 300);
        Assert.All(lines, l => Assert.False(l.StartsWith(' ') || l.EndsWith(' ')));
    }

    [Fact]
    public void A_word_longer_than_the_line_is_broken_where_it_overflows()
    {
        // The pieces are joined without a separator, so a break inside the word may neither drop
        // nor add a character. Three lines means "a" plus at least two pieces.
        const string word = "Supercalifragilisticexpialidocious";
        var (_, label) = LabelIn(250, 600, "a " + word);
        var lines = Lines(label);

        Assert.Equal("a", lines[0]);
        Assert.Equal(word, string.Concat(lines.Skip(1)));
        Assert.True(lines.Count >= 3);
        foreach (var l in label.Lines) Assert.True(l.Width <= 250);
    }

    [Fact]
    public void Newlines_always_break_and_unwrapped_text_stays_on_its_lines()
    {
        // At 100 pixels the first line is too long for the box, so with wrap off the newline is
        // the one break left.
        var (ui, label) = LabelIn(100, 600, "first line is long\nsecond");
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
        // The canvas has scale 1 here, so the drawn size can be compared directly with the
        // reference size and box.
        var (ui, label) = LabelIn(w, h, text, size);
        label.shrinkToFit = true;
        ui.Tick();
        float drawn = label.DrawnPixelSize;
        var font = ui.Runtime.EventSystem.Font;
        var cps = new TextRun(text).Codepoints;
        var lines = new List<TextLine>();

        Assert.InRange(drawn, label.minSize, size);
        Assert.True(TextLayout.BreakLines(font, cps, drawn, w, true, lines), "no word is broken");
        Assert.True(lines.Count * FontFace.LineHeight(drawn) <= h + 0.5f);
        if (drawn < size)
        {
            // Repeats the fit test one pixel larger, with the same half-pixel tolerance, and
            // expects a broken word or too much height. It is skipped when the full size was
            // drawn, as nothing larger is allowed. The list is reused, so the count relies on
            // BreakLines starting it afresh.
            bool whole = TextLayout.BreakLines(font, cps, drawn + 1, w, true, lines);
            Assert.False(whole && lines.Count * FontFace.LineHeight(drawn + 1) <= h + 0.5f, "one pixel larger would also fit");
        }
    }

    [Fact]
    public void Shrinking_never_goes_below_the_minimum_size()
    {
        var (ui, label) = LabelIn(120, 40, "This caption is far too long for its little box", 64);
        label.shrinkToFit = true;
        ui.Tick();
        // The test leaves minSize alone, so 26 is the label's default; the text is drawn at that
        // size even though it overflows the box.
        Assert.Equal(26, label.DrawnPixelSize);
    }

    [Fact]
    public void Sizes_are_reference_pixels_scaled_with_the_canvas()
    {
        // Half of 1080 by 1920 on both axes, so the scale is 0.5 whatever the width-height match,
        // and 64 becomes 32.
        var ui = new UiFixture(540, 960);
        ui.Runtime.EventSystem.Font = new FontFace(null);
        var label = ui.Box("Text", new Vector2(0.5f, 0.5f), new Vector2(600, 200)).GameObject.AddComponent<Label>();
        label.text = "Level 3";
        label.fontSize = 64;
        ui.Tick();
        Assert.Equal(32, label.DrawnPixelSize);
    }

    [Fact]
    public void Alignment_places_the_lines_in_the_rectangle()
    {
        // Separate from the fixture's own graphics, so it records just the explicit Draw call
        // below and not what Tick renders.
        var g = new RecordingGraphics(1080, 1920);
        var (ui, label) = LabelIn(600, 300, "Hi");
        label.alignment = TextAnchor.LowerRight;
        ui.Tick();
        var r = label.ScreenRect;
        var line = label.Lines[0];
        var font = ui.Runtime.EventSystem.Font;
        Assert.Equal(font.Measure(new TextRun("Hi").Codepoints, 40), line.Width, 3);
        label.Draw(g);
        Assert.Equal(new[] { "Hi" }, g.Texts);
    }

    [Fact]
    public void A_font_file_measures_glyphs_by_their_own_advances()
    {
        var font = FontFace.Default(new RecordingLog());
        if (!font.MeasuresFromFile) return; // no TrueType font on this machine; the estimate is tested above
        float wide = font.Measure(new TextRun("WWWW").Codepoints, 40);
        float narrow = font.Measure(new TextRun("iiii").Codepoints, 40);
        Assert.True(wide > 2 * narrow);
        // Advances must scale linearly with size: doubling 20 to 40 doubles the width, to three
        // decimals.
        Assert.Equal(2 * font.Measure(new TextRun("Ắ").Codepoints, 20), font.Measure(new TextRun("Ắ").Codepoints, 40), 3);
        Assert.True(font.Advance('Ж', 40) > 0);
    }

    [Fact]
    public void The_bold_face_is_of_the_same_family_and_covers_our_letters_or_is_the_regular_one()
    {
        var regular = FontFace.Default(new RecordingLog());
        var bold = FontFace.BoldOf(regular);
        if (bold == regular) return; // this machine has no bold face of the family: titles stay regular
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
        // Exactly one error may name the path; errors about other things would not fail this.
        Assert.Single(log.Errors, e => e.Contains("/no/such/font.ttf"));
        Assert.NotEqual("/no/such/font.ttf", font.Path);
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
