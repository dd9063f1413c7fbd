using System.Globalization;

namespace LittleFixes.Engine.Core;

/// <summary>The culture the game formats and parses numbers in: a decimal point everywhere, whatever the machine's own.</summary>
public static class EngineCulture
{
    public static CultureInfo Game { get; } = CultureInfo.GetCultureInfo("en-US");

    /// <summary>
    /// The machine's own interface language ("vi-VN"), as it was before the game culture replaced it: read as
    /// this class is first used, which is before the first <see cref="UseGameCulture"/>.
    /// </summary>
    public static CultureInfo Device { get; } = CultureInfo.CurrentUICulture;

    /// <summary>Puts the calling (main) thread, and every thread started after, in the game's culture.</summary>
    public static CultureInfo UseGameCulture()
    {
        CultureInfo.DefaultThreadCurrentCulture = Game;
        CultureInfo.DefaultThreadCurrentUICulture = Game;
        CultureInfo.CurrentCulture = Game;
        CultureInfo.CurrentUICulture = Game;
        return Game;
    }
}
