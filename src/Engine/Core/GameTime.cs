namespace LittleFixes.Engine.Core;

/// <summary>
/// Clocks of the frame loop. Game time is scaled by <see cref="TimeScale"/> and stops at 0; real time
/// always runs. Inside a fixed step <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public sealed class GameTime
{
    /// <summary>Game seconds per fixed physics step.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Longest frame that feeds the game clocks, so one stall does not turn into a burst of steps.</summary>
    public const float MaxFrameTime = 0.5f;

    private float _timeScale = 1f;

    public int FrameCount { get; internal set; }
    /// <summary>Game seconds since the start, at the start of this frame (or of this fixed step).</summary>
    public double TimeAsDouble { get; internal set; }
    public float TimeSeconds => (float)TimeAsDouble;
    public float DeltaTime => InFixedStep ? FixedStep * (_timeScale > 0 ? 1 : 0) : FrameDeltaTime;
    internal float FrameDeltaTime { get; set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime => FixedStep;
    public double RealtimeSinceStartup { get; internal set; }
    public bool InFixedStep { get; internal set; }
    /// <summary>Fixed steps run in the current frame so far.</summary>
    public int FixedStepsThisFrame { get; internal set; }
    internal double FixedAccumulator { get; set; }
    /// <summary>Game time at the last fixed step.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Frames per second the host aims for; -1 lets it run free (vsync decides).</summary>
    public int TargetFrameRate { get; set; } = 60;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }
}
