namespace LittleFixes.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>The persistent key-value store; memory only until the host gives it a file.</summary>
    public KeyValueStore Prefs { get; set; } = new();

    /// <summary>Date and time of day; the headless host swaps in a virtual clock.</summary>
    public IWallClock Clock { get; set; } = new SystemWallClock();

    /// <summary>The folder the game writes to (prefs.json, game.log, event logs).</summary>
    public string DataDirectory { get; set; } = Path.GetTempPath();

    /// <summary>
    /// Where things the game can make again are kept between runs (rendered sounds, rasterised art); null
    /// keeps nothing. The desktop host sets it; tests and headless runs leave it null.
    /// </summary>
    public DiskCache? Cache { get; set; }

    /// <summary>The app's version text, as shown to players and compared with versions of downloaded content ("1.0").</summary>
    public string AppVersion { get; set; } = "1.0";

    /// <summary>HTTP GET for the game; the connection is made on the first request.</summary>
    public HttpService Http { get; set; } = new();

    /// <summary>
    /// Called for each component a scene or template file builds, after its values are set and before it
    /// wakes: the place for release settings laid over the files.
    /// </summary>
    public event Action<Component>? ComponentLoaded;

    internal void RaiseComponentLoaded(Component c) => ComponentLoaded?.Invoke(c);
}
