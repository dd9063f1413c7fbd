using LittleFixes.Engine.Audio;

namespace LittleFixes.Engine.Tests.Audio;

/// <summary>An output that wants a set number of frames each frame and keeps everything it is given.</summary>
internal sealed class RecordingDevice : IAudioDevice
{
    public RecordingDevice(int channels = 1, int framesPerFrame = 735)
    {
        Channels = channels;
        Want = framesPerFrame;
    }

    public readonly List<float> Samples = new();
    public int Want;
    public bool Closed;
    private int _given;

    public int SampleRate => AudioClip.SampleRate;
    public int Channels { get; }
    public bool IsSilent => false;
    // Wants its frames once per frame: the mixer, called at the start of each frame, asks until it gets zero.
    public int FramesWanted => _given < Want ? Want - _given : 0;
    public void Submit(ReadOnlySpan<float> interleaved)
    {
        _given += interleaved.Length / Channels;
        foreach (var s in interleaved) Samples.Add(s);
    }
    public void NextFrame() => _given = 0;
    public void Close() => Closed = true;
}

internal static class AudioTestKit
{
    public static (Runtime Runtime, RecordingLog Log) NewRuntime(string? assetDir = null)
    {
        var log = new RecordingLog();
        var rt = new Runtime(new AssetDatabase(assetDir ?? Path.GetTempPath()), new NullGraphics(1080, 1920), log);
        return (rt, log);
    }

    /// <summary>A clip of one value held for the given seconds: sums and gains read straight off the mix.</summary>
    public static AudioClip Constant(float value, float seconds, string name = "constant")
    {
        var s = new float[(int)MathF.Round(seconds * AudioClip.SampleRate)];
        Array.Fill(s, value);
        return new AudioClip(name, s);
    }

    public static AudioSource Channel(Runtime rt, AudioClip? clip = null, string name = "channel")
    {
        var src = rt.CreateObject(name).AddComponent<AudioSource>();
        src.Clip = clip;
        return src;
    }

    public static void Frames(Runtime rt, int n, float dt = 1f / 60)
    {
        for (int i = 0; i < n; i++) rt.Tick(dt);
    }

    /// <summary>A fresh folder under the temp folder, with Audio/ inside it.</summary>
    public static string AssetFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lf-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Audio"));
        return dir;
    }

    public static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (var x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }
}
