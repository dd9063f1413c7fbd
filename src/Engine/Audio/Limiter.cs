namespace LittleFixes.Engine.Audio;

/// <summary>
/// Keeps peaks under a ceiling by turning the level down the moment a peak would pass it, then back up
/// slowly. It never distorts the wave (no clipping), it only rides the gain, so a burst of sounds at once
/// ducks a little instead of crackling.
/// </summary>
internal struct Limiter
{
    private readonly float _release;
    private float _peak;

    public Limiter(float ceiling, float releaseSeconds, int sampleRate)
    {
        Ceiling = ceiling;
        _release = MathF.Exp(-1f / (releaseSeconds * sampleRate));
        _peak = 0;
    }

    public float Ceiling { get; }

    /// <summary>How much the level is turned down right now (1 = not at all).</summary>
    public readonly float Gain => _peak > Ceiling ? Ceiling / _peak : 1f;

    public void Process(Span<float> samples)
    {
        float peak = _peak, release = _release, ceiling = Ceiling;
        for (int i = 0; i < samples.Length; i++)
        {
            float a = MathF.Abs(samples[i]);
            // NOTE: the attack is instant (the follower jumps to every new peak), which is what guarantees the ceiling.
            peak = MathF.Max(a, peak * release);
            if (peak > ceiling) samples[i] *= ceiling / peak;
        }
        _peak = peak;
    }
}
