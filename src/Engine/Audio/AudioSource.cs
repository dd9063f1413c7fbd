namespace LittleFixes.Engine.Audio;

/// <summary>
/// A channel that plays clips: its own clip (Play, Stop, Loop) plus any number of clips played once over
/// it (PlayOneShot), all under the channel's volume and mute. Playback runs on real time, so a channel
/// keeps playing while game time is stopped. A muted channel keeps moving on, silently, and is still
/// playing. Disabling the channel stops everything on it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;

    /// <summary>The channel's own clip; changing it stops that clip (not the clips played once).</summary>
    [Serialized]
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            Playing = false;
            Position = 0;
        }
    }

    public bool Loop;
    public bool Mute;
    /// <summary>Starts the clip each time the channel is enabled. Off unless the scene says so.</summary>
    public bool PlayOnAwake;

    /// <summary>0 to 1; scales the clip and every clip played once on the channel.</summary>
    [Serialized]
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True while the clip or any clip played once on this channel is still sounding (or silently running when muted).</summary>
    public bool IsPlaying => Playing || OneShots > 0;

    /// <summary>How far the channel's own clip has played, in seconds.</summary>
    public float PlaybackSeconds => Position / (float)AudioClip.SampleRate;

    // Mixer state, moved on by the runtime's AudioSystem.
    internal bool Playing;
    internal int Position;
    internal int OneShots;
    internal int SystemIndex = -1;

    /// <summary>Plays the clip from its beginning, restarting it if it plays. Clips played once go on.</summary>
    public void Play()
    {
        if (_clip == null || !IsActiveAndEnabled) return;
        Position = 0;
        Playing = true;
    }

    /// <summary>Plays a clip once over whatever the channel plays, without stopping anything.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        Runtime.Audio.AddOneShot(this, clip, volumeScale);
    }

    /// <summary>Stops the clip and every clip played once on this channel.</summary>
    public void Stop()
    {
        Playing = false;
        Position = 0;
        if (OneShots > 0) Runtime.Audio.StopOneShots(this);
    }

    protected internal override void OnEnable()
    {
        Runtime.Audio.Add(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Runtime.Audio.Remove(this);
    }
}
