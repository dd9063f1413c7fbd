using System.Globalization;
using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// The levels come in chapters of ten: levels 1-10 are chapter 1, 11-20 chapter 2, and so on. A chapter's title
/// is the term "chapterN" of the term table; a chapter past the titled ones is "Chapter N" (the term "chapter_n").
/// </summary>
public static class Chapters
{
    public const int LevelsPerChapter = 10;

    /// <summary>The chapter level <paramref name="level"/> (1-based) belongs to; level 0 or less is in chapter 1.</summary>
    public static int Of(int level, int perChapter = LevelsPerChapter) => level <= 0 || perChapter <= 0 ? 1 : (level - 1) / perChapter + 1;

    /// <summary>The chapters <paramref name="totalLevel"/> levels fill (a last one may hold fewer than ten); at least one.</summary>
    public static int Count(int totalLevel, int perChapter = LevelsPerChapter) => perChapter <= 0 ? 1 : Math.Max(1, (totalLevel + perChapter - 1) / perChapter);

    /// <summary>The first level of chapter <paramref name="chapter"/>.</summary>
    public static int FirstLevel(int chapter, int perChapter = LevelsPerChapter) => (Math.Max(1, chapter) - 1) * perChapter + 1;

    /// <summary>Whether <paramref name="level"/> opens a chapter after the first: the level that brings its card.</summary>
    public static bool Opens(int level) => level > 1 && (level - 1) % LevelsPerChapter == 0;

    /// <summary>Shows chapter <paramref name="chapter"/>'s title on <paramref name="text"/>, in the player's language.</summary>
    public static void ShowTitle(LocalizedText text, int chapter)
    {
        string n = chapter.ToString(CultureInfo.InvariantCulture);
        string term = "chapter" + n;
        if (text.Runtime.Localization.Translate(term, out _)) text.SetTerm(term);
        else text.SetTerm("chapter_n", n);
    }
}
