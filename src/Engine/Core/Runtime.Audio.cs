using LittleFixes.Engine.Audio;

namespace LittleFixes.Engine.Core;

public sealed partial class Runtime
{
    private AudioSystem? _audio;

    /// <summary>The mixer of every audio channel; made on first use, silent until the host gives it a device.</summary>
    public AudioSystem Audio
    {
        get
        {
            if (_audio == null)
            {
                _audio = new AudioSystem(Time, Log);
                EarlyUpdate += _audio.Frame;
            }
            return _audio;
        }
    }

    /// <summary>Sends the sound to an output device (the host opens it); the previous one is closed.</summary>
    public void UseAudioDevice(IAudioDevice device) => Audio.UseDevice(device);
}
