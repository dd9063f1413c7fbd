using System.Text;
using LittleFixes.Engine;
using LittleFixes.Game.App;

namespace LittleFixes.Game.Tests.Assets;

/// <summary>The game's term table: every language it offers has every term the screens show, in letters the window can draw.</summary>
public class TermTableTests
{
    /// <summary>
    /// Points at the copy beside the test binaries, so the build must place the table there before
    /// these tests can read it.
    /// </summary>
    private static readonly string TableFile = Path.Combine(AppContext.BaseDirectory, "Assets", "Localization", "terms.csv");

    [Fact]
    public void The_game_table_has_every_term_in_every_language()
    {
        var file = TableFile;
        var problems = new List<string>();
        // Parse reports problems through the callback, so an empty list afterwards means it had no
        // complaint about the table.
        var table = LocalizationTable.Parse(File.ReadAllText(file), file, problems.Add);
        Assert.Empty(problems);
        var names = table.Languages.Select(l => l.Name).ToArray();
        Assert.Contains("English", names);
        Assert.Contains("Vietnamese", names);
        Assert.True(table.Languages.Count(l => l.Enabled) >= 5);
        Assert.All(table.Languages, l => Assert.Matches("^[a-z]{2}-[A-Z]{2}$", l.Code));
        foreach (var term in new[] { "loading", "levelX", "play", "settings", "music", "sound", "vibration", "language",
                                     "select_level", "next", "replay", "home", "hint", "skip", "back", "well_done",
                                     "title1", "title2", "title3", "locked", "close" })
            for (int i = 0; i < table.Languages.Count; i++)
                Assert.True(table.TryGet(term, i, out _), $"\"{term}\" has no {table.Languages[i].Name} text");
        // The progress line replaces every lowercase x of this text with the numbers.
        for (int i = 0; i < table.Languages.Count; i++)
        {
            // The result can be ignored because the loop above has already shown that each
            // language has this term.
            table.TryGet("levelX", i, out var levelX);
            // A second x would be replaced as well: a text like "Next x" would show the numbers
            // twice.
            Assert.Equal(1, levelX.Count(c => c == 'x'));
        }
    }

    // The game draws every text with the faces it ships; the machine's fonts only stand in for a letter they lack.
    [Fact]
    public void Every_letter_of_every_language_is_in_the_faces_the_game_ships_regular_and_bold()
    {
        var table = LocalizationTable.Parse(File.ReadAllText(TableFile), TableFile);
        var runtime = new Runtime(new AssetDatabase(Path.GetDirectoryName(Path.GetDirectoryName(TableFile))!), new NullGraphics(), new RecordingLog());
        var fonts = Path.Combine(runtime.Assets.Root, "Fonts");
        var missing = new SortedSet<string>();
        foreach (var face in new[] { runtime.EventSystem.Font, runtime.EventSystem.BoldFont })
        {
            Assert.StartsWith(fonts, face.Path);
            foreach (var term in table.Terms)
                for (int i = 0; i < table.Languages.Count; i++)
                {
                    if (!table.TryGet(term, i, out var text)) continue;
                    foreach (var rune in text.EnumerateRunes())
                        if (rune.Value > 0x20 && face.FaceFor(rune.Value) is var by && (!by.HasGlyph(rune.Value) || !by.Path!.StartsWith(fonts)))
                            missing.Add($"U+{rune.Value:X4} '{rune}' in the {table.Languages[i].Name} text of \"{term}\", {Path.GetFileName(face.Path)}");
                }
        }
        Assert.Empty(missing);
    }

    // Once a language shows, the window takes its letters: every letter its texts use and, for Vietnamese
    // and Russian, the whole alphabet (a typed name draws too), and little else.
    [Fact]
    public void The_window_takes_every_letter_of_the_shown_language_and_its_alphabet_and_little_else()
    {
        var assets = Path.GetDirectoryName(Path.GetDirectoryName(TableFile))!;
        var table = LocalizationTable.Parse(File.ReadAllText(TableFile), TableFile);
        for (int i = 0; i < table.Languages.Count; i++)
        {
            var inUse = GameLanguages.GlyphsInUse(assets, table.Languages[i].Code);
            bool Has(int cp) => inUse.Any(g => cp >= g.First && cp <= g.Last);
            foreach (var term in table.Terms)
                if (table.TryGet(term, i, out var text))
                    Assert.All(text.EnumerateRunes().Where(r => r.Value >= 0x20), r => Assert.True(Has(r.Value), $"U+{r.Value:X4} of the {table.Languages[i].Name} \"{term}\""));
            // Basic Latin and Latin-1, the language's alphabet and its letters: at most a few hundred glyphs.
            Assert.InRange(GlyphRange.Codepoints(inUse).Length, 191, 700);
        }
        bool In(string code, char c) => GameLanguages.GlyphsInUse(assets, code).Any(g => c >= g.First && c <= g.Last);
        Assert.All(new[] { 'Ж', 'я', 'Ё' }, c => Assert.True(In("ru-RU", c), $"{c}"));
        Assert.All(new[] { 'ư', 'Đ', 'ỹ' }, c => Assert.True(In("vi-VN", c), $"{c}"));
        Assert.False(In("de-DE", 'Ж'), "German takes no Cyrillic");
    }

    // The CJK faces are cut to the table's letters by tools/cjk-font-subset; a letter the table dropped is
    // dead weight in every download, so a stale subset fails here as a missing letter fails above.
    [Fact]
    public void The_cjk_faces_hold_only_letters_the_table_uses_in_both_weights()
    {
        var table = LocalizationTable.Parse(File.ReadAllText(TableFile), TableFile);
        var used = new HashSet<int>();
        foreach (var term in table.Terms)
            for (int i = 0; i < table.Languages.Count; i++)
                if (table.TryGet(term, i, out var text)) used.UnionWith(text.EnumerateRunes().Select(r => r.Value));
        var fonts = Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(TableFile))!, "Fonts");
        foreach (var file in new[] { "LittleFixesCJK-Regular.otf", "LittleFixesCJK-Bold.otf", "LittleFixesCJK-JP-Regular.otf", "LittleFixesCJK-JP-Bold.otf" })
        {
            var face = new FontFace(Path.Combine(fonts, file));
            Assert.True(face.MeasuresFromFile, file);
            var unused = Enumerable.Range(0x2E80, 0xFFEF - 0x2E80 + 1).Where(cp => face.HasGlyph(cp) && !used.Contains(cp)).ToList();
            Assert.True(unused.Count == 0, $"{file} holds {unused.Count} letters the table does not use ({string.Concat(unused.Take(20).Select(char.ConvertFromUtf32))}): run tools/cjk-font-subset");
        }
    }

    /// <summary>
    /// The random folder name makes sure no table is found. Same demands the very Glyphs object,
    /// not an equal copy, and a missing folder must not throw.
    /// </summary>
    [Fact]
    public void Without_a_readable_table_the_window_gets_every_glyph_the_game_could_need() =>
        Assert.Same(GameLanguages.Glyphs, GameLanguages.GlyphsInUse(Path.Combine(Path.GetTempPath(), "lf-no-assets-" + Guid.NewGuid().ToString("N"))));
}
