using LittleFixes.Engine.Audio;

namespace LittleFixes.Engine.Core;

public sealed partial class Runtime
{
    private AudioSystem? _audio;

    /// <summary>
    /// The mixer of every audio channel; made on first use, silent until the host gives it a device.
    /// The runtime's tick mixes it at the start of each frame, after the tweens.
    /// </summary>
    public AudioSystem Audio => _audio ??= new AudioSystem(Time, Log);

    /// <summary>Sends the sound to an output device (the host opens it); the previous one is closed.</summary>
    public void UseAudioDevice(IAudioDevice device) => Audio.UseDevice(device);
}
