namespace LittleFixes.Engine.Hosting;

/// <summary>How a <see cref="GameHost"/> builds its runtime and whether a script drives it.</summary>
public sealed class GameHostOptions
{
    /// <summary>The app's content folder (the Assets folder beside the executable).</summary>
    public required string AssetsDirectory { get; init; }

    /// <summary>The folder everything the game writes goes to.</summary>
    public string DataDirectory { get; init; } = Path.GetTempPath();

    public Log Log { get; init; } = new();

    /// <summary>The persistent store; memory only when none is given.</summary>
    public KeyValueStore? Prefs { get; init; }

    /// <summary>The wall clock; a headless host without one starts a <see cref="VirtualWallClock"/> at the real time.</summary>
    public IWallClock? Clock { get; init; }

    /// <summary>The script to play; without one the real pointer and keys drive the game.</summary>
    public Script? Script { get; init; }

    public ScriptHooks? Hooks { get; init; }

    /// <summary>Where the session's input is written as a runner script as it goes (--record); null for none.</summary>
    public TextWriter? RecordTo { get; init; }

    /// <summary>Keep the last minute of input, to be written beside game.log when an error is logged or the run stops on a fault.</summary>
    public bool KeepRecentInput { get; init; }

    /// <summary>Where state lines go (standard output).</summary>
    public TextWriter? StateOutput { get; init; }

    /// <summary>The hold on the data folder, let go when the host is disposed, after everything is written.</summary>
    public IDisposable? DataFolderLock { get; init; }

    /// <summary>Where a failing line is reported (standard error).</summary>
    public TextWriter? ErrorOutput { get; init; }
}
