namespace LittleFixes.Engine.Audio;

/// <summary>
/// Renders a <see cref="SoundRecipe"/> to mono samples at <see cref="AudioClip.SampleRate"/>. Every note is an
/// oscillator (with its partials, pitch glide and vibrato) shaped by its envelope and an optional low-pass;
/// the notes are summed, scaled by the recipe's gain and passed through a limiter so no sound clips.
/// A music loop's notes that ring past the end wrap round to the start, so the loop joins without a seam.
/// The same recipe always gives the same samples: noise comes from the recipe's seed.
/// </summary>
public static class Synth
{
    private const int Rate = AudioClip.SampleRate;
    // NOTE: the shortest attack and release keep a note from starting or stopping with a click.
    private const float MinAttack = 0.001f;
    private const float MinRelease = 0.002f;
    private const float SawCutoff = 2500f;

    public static float[] Render(SoundRecipe recipe)
    {
        var events = new List<NoteEvent>(recipe.Notes);
        long loop = 0;
        if (recipe.Music != null)
        {
            AddSequence(recipe.Music, events);
            loop = (long)System.Math.Round(recipe.Music.LoopSeconds * Rate);
        }

        long length;
        if (recipe.Length is float fixedLength) length = (long)System.Math.Round(fixedLength * Rate);
        else if (loop > 0) length = loop;
        else
        {
            double end = 0;
            foreach (var e in events) end = System.Math.Max(end, e.At + Duration(e.Instrument.Envelope, e.Hold));
            length = (long)System.Math.Ceiling(end * Rate);
        }
        if (length > 120L * Rate) throw new RecipeException("length", "the sound would be longer than two minutes");
        var output = new float[System.Math.Max(length, 1)];

        var rng = new NoiseSource(recipe.Seed);
        bool wrap = loop > 0;
        foreach (var e in events)
            for (int k = 0; k < e.Frequencies.Length; k++)
                RenderNote(e, e.Frequencies[k], output, wrap, ref rng);

        if (recipe.Length != null && loop == 0) FadeTail(output);
        float gain = recipe.Gain;
        for (int i = 0; i < output.Length; i++) output[i] *= gain;
        var limiter = new Limiter(recipe.Ceiling, 0.08f, Rate);
        limiter.Process(output);
        return output;
    }

    /// <summary>Seconds from a note's start until its envelope has fully died away.</summary>
    public static float Duration(Envelope env, float hold)
    {
        float attack = MathF.Max(env.Attack, MinAttack);
        float held = env.Sustain <= 0 ? MathF.Min(hold, attack + env.Decay) : hold;
        return held + MathF.Max(env.Release, MinRelease);
    }

    /// <summary>The envelope's level <paramref name="t"/> seconds into a note held for <paramref name="hold"/> seconds.</summary>
    public static float Level(Envelope env, float t, float hold)
    {
        if (t < 0) return 0;
        if (t < hold) return Held(env, t);
        float release = MathF.Max(env.Release, MinRelease);
        float r = t - hold;
        if (r >= release) return 0;
        float x = 1 - r / release;
        return Held(env, hold) * x * x;
    }

    private static float Held(Envelope env, float t)
    {
        float attack = MathF.Max(env.Attack, MinAttack);
        if (t < attack) return t / attack;
        float d = t - attack;
        if (env.Decay <= 0 || d >= env.Decay) return env.Sustain;
        // A cubic fall sounds like a struck bar dying away, much closer than a straight line.
        float x = 1 - d / env.Decay;
        return env.Sustain + (1 - env.Sustain) * x * x * x;
    }

    private static void AddSequence(Sequence seq, List<NoteEvent> events)
    {
        float step = seq.StepSeconds;
        int total = seq.StepCount;
        foreach (var track in seq.Tracks)
        {
            for (int start = 0; start < total; start += track.PatternSteps)
                foreach (var hit in track.Hits)
                {
                    int s = start + hit.Step;
                    if (s >= total) break;
                    events.Add(new NoteEvent
                    {
                        Instrument = track.Instrument,
                        Frequencies = hit.Frequencies,
                        At = s * step,
                        Hold = hit.Steps * step,
                        Gain = track.Gain,
                    });
                }
        }
    }

    private static void RenderNote(NoteEvent e, float baseHz, float[] output, bool wrap, ref NoiseSource rng)
    {
        var ins = e.Instrument;
        var env = ins.Envelope;
        float duration = Duration(env, e.Hold);
        int count = (int)MathF.Ceiling(duration * Rate);
        long first = (long)System.Math.Round(e.At * (double)Rate);
        float gain = e.Gain * ins.Gain;
        float cutoff = ins.Lowpass > 0 ? ins.Lowpass : ins.Wave == Wave.Saw ? SawCutoff : 0;
        float lpCoef = cutoff > 0 ? 1 - MathF.Exp(-2 * MathF.PI * cutoff / Rate) : 1;
        bool bends = ins.SweepSemitones != 0 || (ins.VibratoDepth > 0 && ins.VibratoRate > 0);
        var partials = ins.Partials;
        Span<double> partialPhase = stackalloc double[partials.Length];
        // Each partial dies away exponentially: its level is multiplied by a fixed factor every sample.
        Span<float> partialLevel = stackalloc float[partials.Length];
        Span<float> partialFall = stackalloc float[partials.Length];
        for (int p = 0; p < partials.Length; p++)
        {
            partialLevel[p] = partials[p].Gain;
            partialFall[p] = MathF.Exp(-1f / (partials[p].Decay * Rate));
        }

        // A saw starts mid-ramp so the note begins at zero.
        double phase = ins.Wave == Wave.Saw ? 0.5 : 0;
        float lp = 0;
        float hz = baseHz;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            if (bends) hz = baseHz * Bend(ins, t);
            float dt = hz / Rate;

            float s = Oscillate(ins.Wave, (float)phase, dt, ref rng);
            for (int p = 0; p < partials.Length; p++)
            {
                s += partialLevel[p] * MathF.Sin(2 * MathF.PI * (float)partialPhase[p]);
                partialLevel[p] *= partialFall[p];
                partialPhase[p] += dt * partials[p].Ratio;
                partialPhase[p] -= System.Math.Floor(partialPhase[p]);
            }
            phase += dt;
            phase -= System.Math.Floor(phase);

            lp += lpCoef * (s - lp);
            long at = first + i;
            if (wrap) at %= output.Length;
            else if (at >= output.Length) break;
            output[at] += lp * Level(env, t, e.Hold) * gain;
        }
    }

    // The pitch factor of a glide and a vibrato at time t of a note.
    private static float Bend(Instrument ins, float t)
    {
        float semis = 0;
        if (ins.SweepSemitones != 0) semis += ins.SweepSemitones * MathF.Min(t / ins.SweepTime, 1f);
        if (ins.VibratoDepth > 0 && ins.VibratoRate > 0)
        {
            float fadeIn = ins.VibratoDelay > 0 ? MathF.Min(t / ins.VibratoDelay, 1f) : 1f;
            semis += ins.VibratoDepth * fadeIn * MathF.Sin(2 * MathF.PI * ins.VibratoRate * t);
        }
        return MathF.Exp(semis * (MathF.Log(2f) / 12f));
    }

    private static float Oscillate(Wave wave, float phase, float dt, ref NoiseSource rng)
    {
        switch (wave)
        {
            case Wave.Sine:
                return MathF.Sin(2 * MathF.PI * phase);
            case Wave.Triangle:
            {
                float q = phase + 0.25f;
                q -= MathF.Floor(q);
                return 1 - 4 * MathF.Abs(q - 0.5f);
            }
            case Wave.Square:
                // A squashed sine: the square's body without its buzzing edges, at half level.
                return 0.5f * MathF.Tanh(3f * MathF.Sin(2 * MathF.PI * phase)) / 0.99505f;
            case Wave.Saw:
                return 2 * phase - 1 - PolyBlep(phase, dt);
            default:
                return rng.Next();
        }
    }

    // Smooths the saw's jump over one sample either side, which takes away most of its aliasing.
    private static float PolyBlep(float p, float dt)
    {
        if (dt <= 0) return 0;
        if (p < dt)
        {
            float x = p / dt;
            return x + x - x * x - 1;
        }
        if (p > 1 - dt)
        {
            float x = (p - 1) / dt;
            return x * x + x + x + 1;
        }
        return 0;
    }

    // A sound cut to a fixed length would end on a click; it fades over its last 5 ms instead.
    private static void FadeTail(float[] samples)
    {
        int n = System.Math.Min(samples.Length, Rate / 200);
        for (int i = 0; i < n; i++) samples[samples.Length - 1 - i] *= i / (float)n;
    }

    /// <summary>Seeded white noise in [-1, 1) (xorshift).</summary>
    private struct NoiseSource
    {
        private uint _state;

        public NoiseSource(int seed) => _state = (uint)seed * 2654435761u | 1u;

        public float Next()
        {
            uint x = _state;
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            _state = x;
            return (x >> 8) * (2f / (1 << 24)) - 1f;
        }
    }
}
