using System.Globalization;

namespace LittleFixes.Game;

/// <summary>
/// The progress line "Level x": the localized text keeps a lowercase x where the numbers go, and every x
/// becomes " : reached/total". Once the x is gone a second fill changes nothing, until the language
/// writes the term's text again.
/// </summary>
public static class ProgressText
{
    /// <summary>The highest level reached, 1 before any level has been played.</summary>
    public static int Reached(SaveData? save) => save == null || save.hightestLevel == 0 ? 1 : save.hightestLevel;

    public static string Fill(string text, int reached, int totalLevels) =>
        text.Replace("x", " : " + reached.ToString(CultureInfo.InvariantCulture) + "/" + totalLevels.ToString(CultureInfo.InvariantCulture));

    /// <summary>The number of levels: the build setting, 100 when the build has none.</summary>
    public static int TotalLevels => TestFeature.instance.Alive() ? TestFeature.instance!.total_level : 100;
}
