using System.Text;

namespace LittleFixes.Game.App;

/// <summary>
/// What the engine needs to know about the languages the game is translated into: where the player's
/// choice is kept, and the letters the window's fonts must hold to draw every one of them.
/// </summary>
public static class GameLanguages
{
    /// <summary>The prefs key of the chosen language. NOTE: a stored key; renaming it forgets every player's choice.</summary>
    public const string PrefsKey = "LF_Language";

    /// <summary>
    /// Latin with its extensions (English, Spanish, French, Portuguese, Indonesian), Vietnamese and
    /// Russian, and the punctuation the texts use: what the window's fonts are built with when the term
    /// table cannot be read. Otherwise the glyphs come from the table itself (<see cref="GlyphsInUse"/>).
    /// </summary>
    public static readonly GlyphRange[] Glyphs =
    {
        new(0x20, 0x7E),     // Basic Latin
        new(0xA0, 0xFF),     // Latin-1
        new(0x100, 0x17F),   // Latin Extended-A
        new(0x180, 0x24F),   // Latin Extended-B
        new(0x300, 0x323),   // combining accents Vietnamese text may carry
        new(0x400, 0x487),   // Cyrillic, without the two wide enclosing signs after it
        new(0x48A, 0x4FF),
        new(0x1EA0, 0x1EF9), // Vietnamese letters with tone marks
        new(0x2013, 0x2014), new(0x2018, 0x2019), new(0x201C, 0x201D), new(0x2022), new(0x2026),
        new(0x20AB, 0x20AC), new(0x2122),
    };

    /// <summary>The term table, under the assets folder.</summary>
    public const string TableFile = "Localization/terms.csv";

    // The letters each language writes with beyond Basic Latin and Latin-1, by the first part of its code:
    // all of them, not just those the texts use today, so a player's typed name still draws.
    private static readonly Dictionary<string, GlyphRange[]> Alphabets = new(StringComparer.OrdinalIgnoreCase)
    {
        ["vi"] = new GlyphRange[]
        {
            new(0x102, 0x103), new(0x110, 0x111), new(0x128, 0x129), new(0x168, 0x169),
            new(0x1A0, 0x1A1), new(0x1AF, 0x1B0), new(0x1EA0, 0x1EF9), new(0x20AB),
        },
        ["ru"] = new GlyphRange[] { new(0x401), new(0x410, 0x44F), new(0x451) },
    };

    /// <summary>
    /// The glyphs the window's fonts are built with: Basic Latin and Latin-1, the alphabet of each language
    /// the term table has where it is listed here, and every letter its texts use in both cases (so a new
    /// language's column brings its own letters). Far fewer than <see cref="Glyphs"/> (every
    /// range the game could need), so the atlas is rasterised in a fraction of the time. A table that
    /// cannot be read gives the whole of <see cref="Glyphs"/>; the table's own loader reports it.
    /// With <paramref name="language"/> (a code of the table, "vi-VN"), only that language's letters and
    /// alphabet beyond the two Latin blocks; a code the table lacks gives its first language's.
    /// </summary>
    public static GlyphRange[] GlyphsInUse(string assetsDirectory, string? language = null)
    {
        LocalizationTable table;
        try
        {
            var file = Path.Combine(assetsDirectory, TableFile);
            table = LocalizationTable.Parse(RegularFile.ReadAllText(file, AssetDatabase.MaxFileBytes), file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            return Glyphs;
        }
        var ranges = new List<GlyphRange> { Glyphs[0], Glyphs[1] };
        int only = language == null ? -1 : System.Math.Max(0, IndexOf(table, language));
        for (int i = 0; i < table.Languages.Count; i++)
        {
            if (only >= 0 && i != only) continue;
            var prefix = table.Languages[i].Code.Split('-', '_')[0];
            if (Alphabets.TryGetValue(prefix, out var alphabet)) ranges.AddRange(alphabet);
        }
        var used = new SortedSet<int>();
        foreach (var term in table.Terms)
            for (int i = 0; i < table.Languages.Count; i++)
                if ((only < 0 || i == only) && table.TryGet(term, i, out var text))
                    foreach (var rune in text.EnumerateRunes())
                    {
                        if (rune.Value < 0x20) continue;
                        used.Add(rune.Value);
                        used.Add(Rune.ToUpperInvariant(rune).Value);
                        used.Add(Rune.ToLowerInvariant(rune).Value);
                    }
        foreach (var cp in used) ranges.Add(new GlyphRange(cp));
        return ranges.ToArray();
    }

    private static int IndexOf(LocalizationTable table, string code)
    {
        for (int i = 0; i < table.Languages.Count; i++)
            if (string.Equals(table.Languages[i].Code, code, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>Tells a runtime's language service the game's key; before anything is translated.</summary>
    public static void Attach(Runtime runtime) => runtime.Localization.PrefsKey = PrefsKey;
}
