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

    public static float[] Render(SoundRecipe recipe) => Render(recipe, exact: false);

    /// <summary>
    /// The same sound worked out the long way: every sine and the pitch bend evaluated afresh at every
    /// sample. Kept as the yardstick the quick loop is measured and checked against.
    /// </summary>
    public static float[] RenderExact(SoundRecipe recipe) => Render(recipe, exact: true);

    /// <summary>The number of samples <see cref="Render"/> gives, worked out without rendering anything.</summary>
    public static int SampleCount(SoundRecipe recipe) => (int)Plan(recipe, out _, out _);

    private static float[] Render(SoundRecipe recipe, bool exact)
    {
        long length = Plan(recipe, out var events, out long loop);
        var output = new float[length];

        var rng = new NoiseSource(recipe.Seed);
        bool wrap = loop > 0;
        foreach (var e in events)
            for (int k = 0; k < e.Frequencies.Length; k++)
            {
                if (exact) RenderNoteExact(e, e.Frequencies[k], output, wrap, ref rng);
                else RenderNote(e, e.Frequencies[k], output, wrap, ref rng);
            }

        if (recipe.Length != null && loop == 0) FadeTail(output);
        float gain = recipe.Gain;
        for (int i = 0; i < output.Length; i++) output[i] *= gain;
        var limiter = new Limiter(recipe.Ceiling, 0.08f, Rate);
        limiter.Process(output);
        return output;
    }

    // The notes to play (a music loop's steps included), the sound's length in samples (at least one) and its loop length.
    private static long Plan(SoundRecipe recipe, out List<NoteEvent> events, out long loop)
    {
        events = new List<NoteEvent>(recipe.Notes);
        loop = 0;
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
        return System.Math.Max(length, 1);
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

    // Samples per stretch over which a bending pitch is taken as a straight ramp: 0.7 ms, far too short to
    // hear. A whole number of four-sample groups, so only a note's last stretch is ever short.
    private const int Stretch = 32;
    // A partial this far under full scale is no longer heard; it stops being worked out.
    private const float Inaudible = 1e-6f;

    // One note, a stretch of samples at a time, each layer (tone, partials, envelope, filter) one tight pass
    // over a small buffer. Every sine (the tone's own when it is a sine or a square, and each partial) is a
    // phasor turning round the unit circle: complex multiplies instead of a sine per sample (see Sine4).
    private static void RenderNote(NoteEvent e, float baseHz, float[] output, bool wrap, ref NoiseSource rng)
    {
        var ins = e.Instrument;
        var env = ins.Envelope;
        float duration = Duration(env, e.Hold);
        int count = (int)MathF.Ceiling(duration * Rate);
        long first = (long)System.Math.Round(e.At * (double)Rate);
        if (!wrap)
        {
            if (first >= output.Length) return;
            count = (int)System.Math.Min(count, output.Length - first);
        }
        float gain = e.Gain * ins.Gain;
        float cutoff = ins.Lowpass > 0 ? ins.Lowpass : ins.Wave == Wave.Saw ? SawCutoff : 0;
        float lpCoef = cutoff > 0 ? 1 - MathF.Exp(-2 * MathF.PI * cutoff / Rate) : 1;
        bool bends = ins.SweepSemitones != 0 || (ins.VibratoDepth > 0 && ins.VibratoRate > 0);
        var wave = ins.Wave;
        bool sineTone = wave is Wave.Sine or Wave.Square;

        var partials = ins.Partials;
        // Slot 0 is the tone's own sine; the partials follow.
        Span<Sine4> sines = stackalloc Sine4[partials.Length + 1];
        float hzStart = bends ? baseHz * Bend(ins, 0f) : baseHz;
        float hzEnd = bends ? baseHz * Bend(ins, System.Math.Min(Stretch, count) / (float)Rate) : baseHz;
        double dt = hzStart / (double)Rate;
        double ddt = (hzEnd - hzStart) / (double)Rate / Stretch;
        if (sineTone) sines[0].Start(0, dt, ddt, 1f, 1f);
        for (int p = 0; p < partials.Length; p++)
            sines[p + 1].Start(0, dt * partials[p].Ratio, ddt * partials[p].Ratio, partials[p].Gain, MathF.Exp(-1f / (partials[p].Decay * Rate)));

        var envelope = new EnvelopeShape(env, e.Hold);
        Span<float> wav = stackalloc float[Stretch];
        Span<float> amp = stackalloc float[Stretch];
        // A saw starts mid-ramp so the note begins at zero.
        double phase = wave == Wave.Saw ? 0.5 : 0;
        float lp = 0, keep = 1 - lpCoef;
        long at = wrap ? first % output.Length : first;
        for (int start = 0; start < count; start += Stretch)
        {
            int len = System.Math.Min(Stretch, count - start);
            var w = wav[..len];
            if (bends && start > 0)
            {
                // The pitch over this stretch: a straight ramp between its ends.
                hzEnd = baseHz * Bend(ins, (start + Stretch) / (float)Rate);
                dt = hzStart / (double)Rate;
                ddt = (hzEnd - hzStart) / (double)Rate / Stretch;
                if (sineTone) sines[0].Turn(dt, ddt);
                for (int p = 0; p < partials.Length; p++)
                    if (sines[p + 1].Level >= Inaudible) sines[p + 1].Turn(dt * partials[p].Ratio, ddt * partials[p].Ratio);
            }

            switch (wave)
            {
                case Wave.Sine:
                    w.Clear();
                    sines[0].Add(w);
                    break;
                case Wave.Square:
                    w.Clear();
                    sines[0].Add(w);
                    // A squashed sine: the square's body without its buzzing edges, at half level.
                    for (int j = 0; j < w.Length; j++) w[j] = 0.5f * MathF.Tanh(3f * w[j]) / 0.99505f;
                    break;
                case Wave.Triangle:
                {
                    double d = dt;
                    for (int j = 0; j < w.Length; j++)
                    {
                        float q = (float)phase + 0.25f;
                        q -= MathF.Floor(q);
                        w[j] = 1 - 4 * MathF.Abs(q - 0.5f);
                        phase += d;
                        if (phase >= 1) phase -= 1;
                        d += ddt;
                    }
                    break;
                }
                case Wave.Saw:
                {
                    double d = dt;
                    for (int j = 0; j < w.Length; j++)
                    {
                        w[j] = 2 * (float)phase - 1 - PolyBlep((float)phase, (float)d);
                        phase += d;
                        if (phase >= 1) phase -= 1;
                        d += ddt;
                    }
                    break;
                }
                default:
                    for (int j = 0; j < w.Length; j++) w[j] = rng.Next();
                    break;
            }
            for (int p = 1; p < sines.Length; p++)
                if (sines[p].Level >= Inaudible) sines[p].Add(w);

            var a = amp[..len];
            envelope.Fill(a, start);
            if (lpCoef < 1)
            {
                // The one-pole low-pass as one fused multiply-add a sample: the loop waits on nothing else.
                for (int j = 0; j < len; j++)
                {
                    lp = MathF.FusedMultiplyAdd(lp, keep, lpCoef * w[j]);
                    output[at] += lp * a[j] * gain;
                    if (++at == output.Length) at = 0;
                }
            }
            else
            {
                for (int j = 0; j < len; j++)
                {
                    output[at] += w[j] * a[j] * gain;
                    if (++at == output.Length) at = 0;
                }
            }
            hzStart = hzEnd;
        }
    }

    /// <summary>
    /// A sine as four interleaved phasors: lane k holds samples k, k+4, k+8... of the stretch, and each lane
    /// turns by its four samples' worth at once, so the four multiplies of a group never wait on each other.
    /// The turn per sample grows by a fixed step (a pitch ramp); the level falls by a fixed factor per sample.
    /// The lanes carry on from stretch to stretch; in double precision their rounding stays far below hearing.
    /// </summary>
    private struct Sine4
    {
        private double _r0, _i0, _r1, _i1, _r2, _i2, _r3, _i3;     // where each lane's point is now
        private double _sr0, _si0, _sr1, _si1, _sr2, _si2, _sr3, _si3; // each lane's turn over its next four samples
        private double _gr, _gi;                                    // how much those turns grow per group
        private bool _ramps;
        private float _l0, _l1, _l2, _l3, _fall4;

        public readonly float Level => _l0;

        /// <summary>Starts at a phase (turns), turning dt per sample, the turn growing by ddt per sample.</summary>
        public void Start(double phase, double dt, double ddt, float level, float fall)
        {
            (_i0, _r0) = System.Math.SinCos(2 * System.Math.PI * phase);
            var (wi, wr) = System.Math.SinCos(2 * System.Math.PI * dt);
            var (ri, rr) = ddt != 0 ? System.Math.SinCos(2 * System.Math.PI * ddt) : (0.0, 1.0);
            Mul(_r0, _i0, wr, wi, out _r1, out _i1);
            Mul(wr, wi, rr, ri, out wr, out wi);
            Mul(_r1, _i1, wr, wi, out _r2, out _i2);
            Mul(wr, wi, rr, ri, out wr, out wi);
            Mul(_r2, _i2, wr, wi, out _r3, out _i3);
            _l0 = level;
            _l1 = level * fall;
            _l2 = _l1 * fall;
            _l3 = _l2 * fall;
            _fall4 = fall * fall * fall * fall;
            Turn(dt, ddt);
        }

        /// <summary>Sets the turn for a stretch whose first sample turns by dt, growing by ddt per sample.</summary>
        public void Turn(double dt, double ddt)
        {
            // Lane k's next four samples turn by 4 dt + (4k + 6) ddt.
            (_si0, _sr0) = System.Math.SinCos(2 * System.Math.PI * (4 * dt + 6 * ddt));
            _ramps = ddt != 0;
            if (!_ramps)
            {
                _sr1 = _sr2 = _sr3 = _sr0;
                _si1 = _si2 = _si3 = _si0;
                _gr = 1;
                _gi = 0;
                return;
            }
            var (ri, rr) = System.Math.SinCos(2 * System.Math.PI * 4 * ddt);
            Mul(_sr0, _si0, rr, ri, out _sr1, out _si1);
            Mul(_sr1, _si1, rr, ri, out _sr2, out _si2);
            Mul(_sr2, _si2, rr, ri, out _sr3, out _si3);
            Mul(rr, ri, rr, ri, out var r2r, out var r2i);
            Mul(r2r, r2i, r2r, r2i, out _gr, out _gi);
        }

        /// <summary>Adds the next samples into the buffer and moves on; a length that is not whole groups ends the note.</summary>
        public void Add(Span<float> into)
        {
            int j = 0;
            for (; j + 4 <= into.Length; j += 4)
            {
                into[j] += _l0 * (float)_i0;
                into[j + 1] += _l1 * (float)_i1;
                into[j + 2] += _l2 * (float)_i2;
                into[j + 3] += _l3 * (float)_i3;
                Mul(_r0, _i0, _sr0, _si0, out _r0, out _i0);
                Mul(_r1, _i1, _sr1, _si1, out _r1, out _i1);
                Mul(_r2, _i2, _sr2, _si2, out _r2, out _i2);
                Mul(_r3, _i3, _sr3, _si3, out _r3, out _i3);
                _l0 *= _fall4;
                _l1 *= _fall4;
                _l2 *= _fall4;
                _l3 *= _fall4;
                if (_ramps)
                {
                    Mul(_sr0, _si0, _gr, _gi, out _sr0, out _si0);
                    Mul(_sr1, _si1, _gr, _gi, out _sr1, out _si1);
                    Mul(_sr2, _si2, _gr, _gi, out _sr2, out _si2);
                    Mul(_sr3, _si3, _gr, _gi, out _sr3, out _si3);
                }
            }
            if (j < into.Length) into[j] += _l0 * (float)_i0;
            if (j + 1 < into.Length) into[j + 1] += _l1 * (float)_i1;
            if (j + 2 < into.Length) into[j + 2] += _l2 * (float)_i2;
        }

        private static void Mul(double ar, double ai, double br, double bi, out double r, out double i)
        {
            r = ar * br - ai * bi;
            i = ar * bi + ai * br;
        }
    }

    /// <summary>A note's envelope with its divisions done once, filled a stretch at a time.</summary>
    private readonly struct EnvelopeShape
    {
        private readonly float _attack, _invAttack, _decay, _invDecay, _sustain, _hold, _release, _invRelease, _heldLevel;

        public EnvelopeShape(Envelope env, float hold)
        {
            _attack = MathF.Max(env.Attack, MinAttack);
            _invAttack = 1f / _attack;
            _decay = env.Decay;
            _invDecay = env.Decay > 0 ? 1f / env.Decay : 0f;
            _sustain = env.Sustain;
            _hold = hold;
            _release = MathF.Max(env.Release, MinRelease);
            _invRelease = 1f / _release;
            _heldLevel = Held(env, hold);
        }

        /// <summary>The levels of samples <paramref name="from"/> onwards of the note.</summary>
        public void Fill(Span<float> into, int from)
        {
            const float invRate = 1f / Rate;
            for (int j = 0; j < into.Length; j++)
            {
                float t = (from + j) * invRate;
                float level;
                if (t < _hold)
                {
                    if (t < _attack) level = t * _invAttack;
                    else
                    {
                        float d = t - _attack;
                        if (_decay <= 0 || d >= _decay) level = _sustain;
                        else
                        {
                            // A cubic fall sounds like a struck bar dying away, much closer than a straight line.
                            float x = 1 - d * _invDecay;
                            level = _sustain + (1 - _sustain) * x * x * x;
                        }
                    }
                }
                else
                {
                    float r = t - _hold;
                    float x = r >= _release ? 0 : 1 - r * _invRelease;
                    level = _heldLevel * x * x;
                }
                into[j] = level;
            }
        }
    }

    private static void RenderNoteExact(NoteEvent e, float baseHz, float[] output, bool wrap, ref NoiseSource rng)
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
