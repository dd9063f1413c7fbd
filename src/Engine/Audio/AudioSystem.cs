namespace LittleFixes.Engine.Audio;

/// <summary>
/// The mixer. Every enabled <see cref="AudioSource"/> is a voice for its own clip, and each clip played once
/// is a voice of its own tied to its channel. Once a frame (before the components run) the mixer fills what
/// the output device wants: the voices are summed under their channel's volume and mute and the master
/// volume, then limited so a pile of sounds never clips. With a silent device nothing is summed, and the
/// voices move on by the frame's real time instead, so channels report playing for exactly a clip's length.
///
/// Left out on purpose: pitch, pan, 3D position and resampling (every clip and stream runs at 44100 Hz).
/// Nothing is allocated while mixing; clips played once live in a fixed pool of <see cref="MaxOneShots"/>.
/// </summary>
public sealed class AudioSystem
{
    public const int SampleRate = AudioClip.SampleRate;
    public const int MaxFramesPerSubmit = 4096;
    /// <summary>Clips played once that can sound together; one more takes the place of the one furthest along.</summary>
    public const int MaxOneShots = 32;
    /// <summary>Peak of the mix, a hair under full scale.</summary>
    public const float MixCeiling = 0.98f;

    private struct OneShot
    {
        public AudioSource Source;
        public AudioClip Clip;
        public int Position;
        public float Scale;
    }

    private readonly GameTime _time;
    private readonly Log _log;
    private readonly List<AudioSource> _sources = new();
    private readonly OneShot[] _shots = new OneShot[MaxOneShots];
    private readonly float[] _mix = new float[MaxFramesPerSubmit];
    private readonly float[] _out = new float[MaxFramesPerSubmit * 2];
    private int _shotCount;
    private Limiter _limiter = new(MixCeiling, 0.15f, SampleRate);
    private IAudioDevice _device = new SilentAudioDevice();
    private double _lastRealtime;
    private double _carry;
    private float _volume = 1f;

    public AudioSystem(GameTime time, Log log)
    {
        _time = time;
        _log = log;
        _lastRealtime = time.RealtimeSinceStartup;
    }

    public IAudioDevice Device => _device;
    public bool IsSilent => _device.IsSilent;

    /// <summary>Master volume, 0 to 1, over every channel.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Voices sounding now: channels playing their clip plus clips played once.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = _shotCount;
            for (int i = 0; i < _sources.Count; i++) if (_sources[i].Playing) n++;
            return n;
        }
    }

    /// <summary>Switches output to a device; a device the mixer cannot drive is reported, closed, and sound goes silent.</summary>
    public void UseDevice(IAudioDevice device)
    {
        if (ReferenceEquals(device, _device)) return;
        _device.Close();
        if (!device.IsSilent && (device.SampleRate != SampleRate || device.Channels is < 1 or > 2))
        {
            _log.Error($"audio: the output runs at {device.SampleRate} Hz with {device.Channels} channels; the mixer needs {SampleRate} Hz, mono or stereo; sound is silent");
            device.Close();
            device = new SilentAudioDevice();
        }
        _device = device;
        _carry = 0;
    }

    /// <summary>Closes the output; the channels go on silently. The host calls this when the app ends.</summary>
    public void Close() => UseDevice(new SilentAudioDevice());

    // Called by the runtime's tick at the start of the frame: each frame's real time, uncapped, even while game time is stopped.
    internal void Frame()
    {
        double now = _time.RealtimeSinceStartup;
        double dt = now - _lastRealtime;
        _lastRealtime = now;
        Update(dt);
    }

    /// <summary>Feeds the device, or on a silent one moves the voices on by <paramref name="realSeconds"/>.</summary>
    public void Update(double realSeconds)
    {
        if (_device.IsSilent)
        {
            if (realSeconds <= 0) return;
            double frames = realSeconds * SampleRate + _carry;
            long whole = (long)frames;
            _carry = frames - whole;
            Advance(whole);
            return;
        }
        int channels = _device.Channels;
        // NOTE: a real stream runs on its own clock; the voices move only as far as samples are handed over.
        for (int round = 0; round < 8; round++)
        {
            int want = System.Math.Min(_device.FramesWanted, MaxFramesPerSubmit);
            if (want <= 0) break;
            var mono = _mix.AsSpan(0, want);
            Mix(mono);
            if (channels == 1) _device.Submit(mono);
            else
            {
                for (int i = 0; i < want; i++) _out[2 * i] = _out[2 * i + 1] = mono[i];
                _device.Submit(_out.AsSpan(0, want * 2));
            }
        }
    }

    /// <summary>Sums the next <c>mono.Length</c> frames of every voice into <paramref name="mono"/> and moves the voices on.</summary>
    public void Mix(Span<float> mono)
    {
        mono.Clear();
        float master = _volume;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (!s.Playing) continue;
            var clip = s.Clip;
            if (clip == null) { s.Playing = false; continue; }
            float gain = s.Mute ? 0f : s.Volume * master;
            var samples = clip.Samples;
            int len = samples.Length;
            int pos = s.Position, off = 0;
            while (off < mono.Length && pos < len)
            {
                int n = System.Math.Min(mono.Length - off, len - pos);
                if (gain != 0f) AddScaled(mono.Slice(off, n), samples.AsSpan(pos, n), gain);
                off += n;
                pos += n;
                if (pos >= len && s.Loop) pos = 0;
            }
            if (pos >= len) { s.Playing = false; pos = 0; }
            s.Position = pos;
        }

        for (int i = _shotCount - 1; i >= 0; i--)
        {
            ref var shot = ref _shots[i];
            var s = shot.Source;
            var samples = shot.Clip.Samples;
            int n = System.Math.Min(mono.Length, samples.Length - shot.Position);
            float gain = s.Mute ? 0f : s.Volume * master * shot.Scale;
            if (n > 0 && gain != 0f) AddScaled(mono.Slice(0, n), samples.AsSpan(shot.Position, n), gain);
            shot.Position += System.Math.Max(n, 0);
            if (shot.Position >= samples.Length) RemoveShot(i);
        }

        _limiter.Process(mono);
    }

    private static void AddScaled(Span<float> into, ReadOnlySpan<float> from, float gain)
    {
        for (int i = 0; i < into.Length; i++) into[i] += from[i] * gain;
    }

    // The silent path: the same bookkeeping as mixing, without the sums.
    private void Advance(long frames)
    {
        if (frames <= 0) return;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (!s.Playing) continue;
            int len = s.Clip?.SampleCount ?? 0;
            long pos = s.Position + frames;
            if (pos < len) s.Position = (int)pos;
            else if (s.Loop && len > 0) s.Position = (int)(pos % len);
            else { s.Playing = false; s.Position = 0; }
        }
        for (int i = _shotCount - 1; i >= 0; i--)
        {
            ref var shot = ref _shots[i];
            long pos = shot.Position + frames;
            if (pos >= shot.Clip.SampleCount) RemoveShot(i);
            else shot.Position = (int)pos;
        }
    }

    internal void Add(AudioSource s)
    {
        if (s.SystemIndex >= 0) return;
        s.SystemIndex = _sources.Count;
        _sources.Add(s);
    }

    internal void Remove(AudioSource s)
    {
        int i = s.SystemIndex;
        if (i < 0) return;
        int last = _sources.Count - 1;
        var moved = _sources[last];
        _sources[i] = moved;
        moved.SystemIndex = i;
        _sources.RemoveAt(last);
        s.SystemIndex = -1;
    }

    internal void AddOneShot(AudioSource source, AudioClip clip, float scale)
    {
        if (clip.SampleCount == 0) return;
        int slot = _shotCount;
        if (slot == MaxOneShots)
        {
            // Full: the clip furthest along makes way, as it has the least left to say.
            slot = 0;
            for (int i = 1; i < _shotCount; i++) if (_shots[i].Position > _shots[slot].Position) slot = i;
            _shots[slot].Source.OneShots--;
        }
        else _shotCount++;
        _shots[slot] = new OneShot { Source = source, Clip = clip, Position = 0, Scale = float.IsNaN(scale) ? 0f : System.Math.Max(scale, 0f) };
        source.OneShots++;
    }

    internal void StopOneShots(AudioSource source)
    {
        for (int i = _shotCount - 1; i >= 0; i--)
            if (ReferenceEquals(_shots[i].Source, source)) RemoveShot(i);
    }

    // Swaps the last shot into the freed slot; callers walk the pool backwards, so nothing is skipped.
    private void RemoveShot(int i)
    {
        _shots[i].Source.OneShots--;
        _shotCount--;
        _shots[i] = _shots[_shotCount];
        _shots[_shotCount] = default;
    }
}
