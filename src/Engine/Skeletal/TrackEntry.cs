namespace LittleFixes.Engine.Skeletal;

/// <summary>One animation playing on a track of an <see cref="AnimationState"/>, from the moment it was set until it is replaced.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, Animation animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; }
    public Animation Animation { get; }
    public bool Loop { get; }
    /// <summary>Multiplies the state's time for this entry alone.</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>Seconds played since it was set, all cycles together.</summary>
    public float TrackTime { get; internal set; }
    /// <summary>Where in the animation it is now: 0..Duration, back to 0 at each new cycle.</summary>
    public float AnimationTime { get; internal set; }
    /// <summary>Cycles played to their end (a non-looping animation stops at one).</summary>
    public int CompletedCycles { get; internal set; }
    /// <summary>A non-looping animation that reached its end and now holds its last pose.</summary>
    public bool IsFinished { get; internal set; }
    /// <summary>Replaced or cleared: it fires nothing more and is no longer applied.</summary>
    public bool IsReplaced { get; internal set; }

    // Whether time has moved since it was set; until then events at time 0 are still ahead.
    internal bool HasAdvanced;

    public override string ToString() => Animation.Name;
}
