using System.Globalization;
using LittleFixes.Engine;

namespace LittleFixes.Game.App;

/// <summary>
/// The services the launcher builds before the game starts: the log, the store, the culture and what the
/// script runner may ask of the game. Each is one place to change when a real service arrives.
/// </summary>
public static class HostWiring
{
    /// <summary>Numbers and dates are read and written the same way on every machine.</summary>
    public static void UseGameCulture() => EngineCulture.UseGameCulture();

    /// <summary>The log: game.log in the data folder, and the console's standard error (standard output is the script's).</summary>
    public static Func<string, Log> CreateLog { get; set; } = static dir => new Log(dir) { ConsoleInfoToStdErr = true };

    /// <summary>The persistent store over prefs.json in the data folder.</summary>
    public static Func<string, Log, KeyValueStore> CreatePrefs { get; set; } = static (dir, log) => new FileKeyValueStore(dir, log);

    /// <summary>The game's side of the script runner: its state fields, and click by element name or bound operation.</summary>
    public static Func<ScriptHooks> CreateScriptHooks { get; set; } = static () => new ScriptHooks
    {
        WriteState = GameState.Write,
        FindClickTarget = FindShownElement,
    };

    private static bool FindShownElement(Runtime runtime, string name, out System.Numerics.Vector2 screenPoint, out string error)
    {
        bool found = LittleFixes.Engine.UI.UiQueries.FindShown(runtime, name, out var rect, out error);
        screenPoint = rect.Center;
        return found;
    }
}
