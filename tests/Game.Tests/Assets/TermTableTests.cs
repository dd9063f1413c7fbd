using System.Text;
using LittleFixes.Game.Hosting;

namespace LittleFixes.Game.Tests.Assets;

/// <summary>The game's term table: every language it offers has every term the screens show, in letters the window can draw.</summary>
public class TermTableTests
{
    private static readonly string TableFile = Path.Combine(AppContext.BaseDirectory, "Assets", "Localization", "terms.csv");

    [Fact]
    public void The_game_table_has_every_term_in_every_language()
    {
        var file = TableFile;
        var problems = new List<string>();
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
            table.TryGet("levelX", i, out var levelX);
            Assert.Equal(1, levelX.Count(c => c == 'x'));
        }
    }

    [Fact]
    public void Every_letter_of_every_language_is_in_the_glyphs_the_game_hands_the_window()
    {
        var table = LocalizationTable.Parse(File.ReadAllText(TableFile), TableFile);
        var missing = new SortedSet<string>();
        foreach (var term in table.Terms)
            for (int i = 0; i < table.Languages.Count; i++)
            {
                if (!table.TryGet(term, i, out var text)) continue;
                foreach (var rune in text.EnumerateRunes())
                    if (rune.Value >= 0x20 && !GameLanguages.Glyphs.Any(g => rune.Value >= g.First && rune.Value <= g.Last))
                        missing.Add($"U+{rune.Value:X4} '{rune}' in the {table.Languages[i].Name} text of \"{term}\"");
            }
        Assert.Empty(missing);
    }
}
