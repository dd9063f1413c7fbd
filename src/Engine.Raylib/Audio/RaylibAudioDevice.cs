using LittleFixes.Engine.Audio;
using Raylib_cs;

namespace LittleFixes.Engine.Raylib.Audio;

/// <summary>
/// The desktop's sound output: one stereo float stream at 44100 Hz, fed by the mixer. raylib keeps two
/// buffers of <c>bufferFrames</c> each and plays one while the other waits; whenever one has been played
/// the mixer refills it. A machine without a working output gets the silent device and one log line.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private AudioStream _stream;
    private readonly int _bufferFrames;
    private bool _open;

    private RaylibAudioDevice(AudioStream stream, int bufferFrames)
    {
        _stream = stream;
        _bufferFrames = bufferFrames;
        _open = true;
    }

    /// <summary>
    /// Opens the default output. <paramref name="bufferFrames"/> is the size of each of raylib's two buffers:
    /// 2048 (46 ms) rides out a slow frame such as a scene load without a gap, at the price of a little latency.
    /// </summary>
    public static IAudioDevice Open(Log log, int bufferFrames = 2048)
    {
        bufferFrames = System.Math.Clamp(bufferFrames, 256, AudioSystem.MaxFramesPerSubmit);
        try
        {
            if (OperatingSystem.IsLinux()) NativeLogRouting.QuietAlsa();
            Raylib_cs.Raylib.InitAudioDevice();
            if (!Raylib_cs.Raylib.IsAudioDeviceReady()) return Silent(log, closeDevice: false);
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(bufferFrames);
            // NOTE: 32-bit samples in a raylib stream are floats, the mixer's own format.
            var stream = Raylib_cs.Raylib.LoadAudioStream(AudioClip.SampleRate, 32, 2);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(stream)) return Silent(log, closeDevice: true);
            Raylib_cs.Raylib.PlayAudioStream(stream);
            return new RaylibAudioDevice(stream, bufferFrames);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return Silent(log, closeDevice: false);
        }
    }

    private static IAudioDevice Silent(Log log, bool closeDevice)
    {
        if (closeDevice) Raylib_cs.Raylib.CloseAudioDevice();
        log.Info("audio: no output device, sound is silent");
        return new SilentAudioDevice();
    }

    public int SampleRate => AudioClip.SampleRate;
    public int Channels => 2;
    public bool IsSilent => false;

    public int FramesWanted => _open && Raylib_cs.Raylib.IsAudioStreamProcessed(_stream) ? _bufferFrames : 0;

    public void Submit(ReadOnlySpan<float> interleaved)
    {
        if (!_open) return;
        // WARNING: raylib always plays a whole buffer; a shorter write is padded with silence.
        int frames = System.Math.Min(interleaved.Length / 2, _bufferFrames);
        fixed (float* p = interleaved) Raylib_cs.Raylib.UpdateAudioStream(_stream, p, frames);
    }

    public void Close()
    {
        if (!_open) return;
        _open = false;
        Raylib_cs.Raylib.StopAudioStream(_stream);
        Raylib_cs.Raylib.UnloadAudioStream(_stream);
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
