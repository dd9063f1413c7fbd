namespace LittleFixes.Engine.Audio;

/// <summary>
/// A device still being opened on a worker (opening a sound card takes a while, and the first frame need
/// not wait for it): until it is open it wants no samples, so the voices wait for it; once open every
/// call goes to it, and a machine without sound turns out silent then.
/// </summary>
public sealed class OpeningAudioDevice(Task<IAudioDevice> opening) : IAudioDevice
{
    private IAudioDevice? Open => opening.IsCompletedSuccessfully ? opening.Result : null;

    public int SampleRate => Open?.SampleRate ?? AudioClip.SampleRate;
    public int Channels => Open?.Channels ?? 2;
    public bool IsSilent => opening.IsCompleted && (Open?.IsSilent ?? true);
    public int FramesWanted => Open?.FramesWanted ?? 0;
    public void Submit(ReadOnlySpan<float> interleaved) => Open?.Submit(interleaved);

    /// <summary>Closes the device, once it is open if it is still opening.</summary>
    public void Close()
    {
        try { opening.Wait(); }
        catch (AggregateException) { return; }
        opening.Result.Close();
    }
}
