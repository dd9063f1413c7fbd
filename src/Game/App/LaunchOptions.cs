namespace LittleFixes.Game.App;

/// <summary>What the app was started with (the command line, read by <see cref="LaunchArguments"/>).</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    /// <summary>The virtual screen (headless) or the window's size in pixels; null for the default.</summary>
    public int? ScreenWidth { get; init; }
    public int? ScreenHeight { get; init; }
    public string? DataDirectory { get; init; }
    public string? SettingsFile { get; init; }
    public string? ScriptFile { get; init; }
    /// <summary>The level to start in, as the developer switch loadLv does; null to start at home.</summary>
    public int? Level { get; init; }
    public bool ShowHelp { get; init; }
    /// <summary>Developer: open this scene file ("Scenes/Gallery") instead of the start-up scene.</summary>
    public string? Scene { get; init; }
    /// <summary>How long an HTTP request may take, in seconds; null for the network layer's default (10 s).</summary>
    public double? HttpTimeoutSeconds { get; init; }
    /// <summary>The developer's build for this run: key W and the log's debug lines, as the settings' DataManager.enableDebug.</summary>
    public bool Debug { get; init; }
    /// <summary>Print the game's version and exit.</summary>
    public bool ShowVersion { get; init; }
    /// <summary>Write the run's input to this file as a runner script; null records nothing.</summary>
    public string? RecordFile { get; init; }
    /// <summary>Authoring: print the local catalogue topped up to this many levels, then exit.</summary>
    public int? CreateJsonForLevel { get; init; }
    /// <summary>Authoring: rewrite this level template file's step list from its AllObject children, then exit.</summary>
    public string? LoadTemplateFile { get; init; }
}
