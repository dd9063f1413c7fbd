
namespace LittleFixes.Game.Hosting;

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
    /// Russian, and the punctuation the texts use. A new language of the term table adds its letters here.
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

    /// <summary>Tells a runtime's language service the game's key; before anything is translated.</summary>
    public static void Attach(Runtime runtime) => runtime.Localization.PrefsKey = PrefsKey;
}
