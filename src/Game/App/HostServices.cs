using LittleFixes.Engine;

namespace LittleFixes.Game.App;

/// <summary>
/// What the launcher builds the game's host from: the log, the store, the window, the script runner's view
/// of the game and the analytics services' app. A fresh object is the desktop build's; a test hands the
/// launcher one with its own parts. Each is one place to change when a real service arrives, and nothing of
/// it is class-wide, so one run's choices never leak into the next.
/// </summary>
public sealed class HostServices
{
    /// <summary>The log: game.log in the data folder, and the console's standard error (standard output is the script's).</summary>
    public Func<string, Log> CreateLog { get; init; } = static dir => new Log(dir) { ConsoleInfoToStdErr = true };

    /// <summary>The persistent store over prefs.json in the data folder.</summary>
    public Func<string, Log, KeyValueStore> CreatePrefs { get; init; } = static (dir, log) => new FileKeyValueStore(dir, log);

    /// <summary>The window of a run that is not headless: its size, 4x multisampling or not (<see cref="DisplaySettings.multisampling"/>).</summary>
    public Func<int, int, bool, Log, IPlatform> CreateWindow { get; init; } = WindowFactory.Open;

    /// <summary>A small window with a heading and a few lines, shown to the player before the app quits (another copy holds the data folder).</summary>
    public Action<string, string> ShowNotice { get; init; } = WindowFactory.ShowNotice;

    /// <summary>The game's side of the script runner: its state fields, and click by element name or bound operation.</summary>
    public Func<ScriptHooks> CreateScriptHooks { get; init; } = static () => new ScriptHooks
    {
        WriteState = GameState.Write,
        FindClickTarget = FindShownElement,
    };

    /// <summary>The analytics services' app of an event controller loaded from a scene file.</summary>
    public Func<EventController, IServicesApp> CreateServicesApp { get; init; } = EventController.DefaultApp;

    /// <summary>What the launcher was last started with through this object (to load --level, for one); empty before.</summary>
    public LaunchOptions Options { get; internal set; } = new();

    /// <summary>Numbers and dates are read and written the same way on every machine.</summary>
    public static void UseGameCulture() => EngineCulture.UseGameCulture();

    /// <summary>Hands the components a scene or template file builds what they take from the host, before they wake.</summary>
    internal void Attach(Runtime runtime) => runtime.ComponentLoaded += c =>
    {
        if (c is EventController events) events.createApp = CreateServicesApp;
    };

    private static bool FindShownElement(Runtime runtime, string name, out System.Numerics.Vector2 screenPoint, out string error)
    {
        bool found = LittleFixes.Engine.UI.UiQueries.FindShown(runtime, name, out var rect, out error);
        screenPoint = rect.Center;
        return found;
    }
}
