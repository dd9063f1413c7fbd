namespace LittleFixes.Engine.Audio;

/// <summary>
/// Where the mixed sound goes: an output stream opened by the backend. The mixer asks each frame how many
/// sample frames the stream wants and hands them over; a stream that is full wants none. Samples are
/// interleaved floats in [-1, 1] at <see cref="SampleRate"/>, one per channel per frame.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Frames per second the stream plays; the mixer only drives streams at <see cref="AudioClip.SampleRate"/>.</summary>
    int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo, both sides the same).</summary>
    int Channels { get; }

    /// <summary>True when nothing is heard: the mixer then only moves the voices on by real time.</summary>
    bool IsSilent { get; }

    /// <summary>Frames the stream wants now, at most <see cref="AudioSystem.MaxFramesPerSubmit"/>; 0 when its buffers are full.</summary>
    int FramesWanted { get; }

    /// <summary>Takes the next frames; called with no more frames than <see cref="FramesWanted"/> said.</summary>
    void Submit(ReadOnlySpan<float> interleaved);

    /// <summary>Closes the stream and the device; safe to call twice.</summary>
    void Close();
}

/// <summary>
/// The output of a headless run, or of a machine with no sound card: nothing is heard, but channels still
/// play for a clip's length, because the mixer moves their voices on by real time.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public int SampleRate => AudioClip.SampleRate;
    public int Channels => 2;
    public bool IsSilent => true;
    public int FramesWanted => 0;
    public void Submit(ReadOnlySpan<float> interleaved) { }
    public void Close() { }
}
