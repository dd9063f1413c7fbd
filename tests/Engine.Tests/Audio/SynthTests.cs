/*
 * Checks the synth by measuring what it renders: pitch by counting zero crossings, loudness by
 * peaks over chosen stretches, and length in samples. Most tests write a small JSON recipe, pass
 * it through the recipe parser and inspect the resulting float array, so the parser's defaults
 * take part too. The envelope, the music pattern and the note names are also tested directly,
 * without audio. A last group compares the quick renderer with the exact one over a set of varied
 * voices.
 */
using LittleFixes.Engine.Audio;
using static LittleFixes.Engine.Tests.Audio.AudioTestKit;

namespace LittleFixes.Engine.Tests.Audio;

// Inside the engine's namespaces the bare name Math means the namespace; this names System's.

public class SynthTests
{
    /// <summary>
    /// Samples per second, used throughout to turn times into indexes: Rate / 4 is the sample at
    /// 0.25 s.
    /// </summary>
    private const int Rate = AudioClip.SampleRate;

    private static float[] Render(string json) => Synth.Render(SoundRecipeReader.Parse(json));

    /// <summary>
    /// A one-note recipe whose level stays flat between a 10 ms attack and a 10 ms release, which
    /// makes its pitch easy to measure. The extra text lands right after the envelope object, so it
    /// must begin with a comma. With two dollar signs on the string, single braces are plain JSON
    /// and double ones insert a value.
    /// </summary>
    private static string Held(string wave, string pitch, float seconds, string extra = "") =>
        $$"""
        { "instruments": { "t": { "wave": "{{wave}}", "envelope": { "attack": 0.01, "decay": 0, "sustain": 1, "release": 0.01 } {{extra}} } },
          "notes": [ { "instrument": "t", "pitch": "{{pitch}}", "hold": {{seconds}} } ] }
        """;

    // Rising zero crossings per second over a stretch of samples: the pitch of a steady tone.
    private static float Frequency(float[] s, int from, int to)
    {
        // Each cycle is counted once, where a negative sample is followed by one at or above zero,
        // so a sample of exactly zero is not counted twice. Only whole crossings count: a
        // one-second window resolves about 1 Hz, half a second about 2 Hz.
        int crossings = 0;
        for (int i = from + 1; i < to; i++) if (s[i - 1] < 0 && s[i] >= 0) crossings++;
        return crossings * Rate / (float)(to - from);
    }

    [Theory]
    [InlineData("sine", "A4", 440f)]
    [InlineData("triangle", "A4", 440f)]
    [InlineData("square", "E5", 659.26f)]
    [InlineData("saw", "C4", 261.63f)]
    [InlineData("sine", "880", 880f)]
    public void A_held_tone_sounds_at_its_pitch(string wave, string pitch, float hertz)
    {
        // The quoted "880" becomes a bare number, to cover a pitch given in hertz; the other cases
        // hold no such text and pass unchanged.
        var s = Render(Held(wave, pitch, 1.2f).Replace("\"880\"", "880"));
        // The window runs from 0.1 s to 1.1 s, clear of the attack and of the release that starts
        // at 1.2 s.
        Assert.InRange(Frequency(s, Rate / 10, Rate / 10 + Rate), hertz - 2, hertz + 2);
    }

    [Fact]
    public void A_sweep_glides_by_its_semitones_and_then_holds()
    {
        var s = Render(Held("sine", "A3", 1f, """, "sweep": { "semitones": 12, "time": 0.2 } """));
        // Measuring starts at 0.5 s, well after the 0.2 s glide is over, so only the pitch it
        // settles on counts.
        Assert.InRange(Frequency(s, Rate / 2, Rate), 436f, 444f); // one octave up from 220
    }

    [Fact]
    public void Vibrato_wobbles_the_pitch_around_the_note()
    {
        var plain = Render(Held("sine", "A4", 1f));
        var wobbly = Render(Held("sine", "A4", 1f, """, "vibrato": { "rate": 6, "depth": 1 } """));
        // A full second holds six whole wobbles, so the sharp and flat halves cancel out and the
        // average stays near 440 Hz.
        Assert.InRange(Frequency(wobbly, 0, Rate), 436f, 444f);
        // A quarter of a wobble in, the pitch is a semitone sharp: the waves have drifted apart.
        Assert.NotEqual(plain[Rate / 4], wobbly[Rate / 4], 2);
    }

    [Fact]
    public void The_envelope_rises_holds_and_dies_to_zero_at_the_end_of_the_sound()
    {
        // Attack 0.1 s, decay 0.1 s, sustain level 0.5, release 0.2 s, with the note held for 1 s.
        // So 0.05 s is halfway up the attack, 0.1 s is the top, 0.6 s lies on the sustain, and 1.2
        // s is hold plus release, where the level reaches zero.
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, Synth.Level(env, 0f, 1f));
        Assert.Equal(0.5f, Synth.Level(env, 0.05f, 1f), 4);
        Assert.Equal(1f, Synth.Level(env, 0.1f, 1f), 4);
        Assert.Equal(0.5f, Synth.Level(env, 0.6f, 1f), 4);
        Assert.Equal(0f, Synth.Level(env, 1.2f, 1f), 4);
        Assert.Equal(1.2f, Synth.Duration(env, 1f), 4);

        var s = Render("""
            { "instruments": { "p": { "wave": "triangle", "envelope": { "attack": 0.005, "decay": 0.2, "sustain": 0, "release": 0.05 } } },
              "notes": [ { "instrument": "p", "pitch": "C5", "hold": 1 } ] }
            """);
        // A pluck with no sustain is over when its decay is: 0.205 s, then its release.
        Assert.Equal((int)MathF.Ceiling(0.255f * Rate), s.Length);
        // The last samples must have faded almost to nothing, while the peak check below makes
        // sure that the sound is not simply silent.
        Assert.True(Peak(s.AsSpan(s.Length - 20)) < 1e-4f);
        Assert.True(Peak(s) > 0.5f);
    }

    [Fact]
    public void Rendering_is_the_same_every_time_and_the_seed_picks_the_noise()
    {
        const string recipe = """
            { "seed": 7, "instruments": { "n": { "wave": "noise", "lowpass": 1200 }, "m": { "wave": "sine", "partials": [ { "ratio": 4, "gain": 0.3, "decay": 0.05 } ] } },
              "notes": [ { "instrument": "n", "hold": 0.2 }, { "instrument": "m", "chord": ["C5", "E5"], "at": 0.05 } ] }
            """;
        // Two separate renders must match sample for sample, so the noise has to start afresh from
        // the seed each time and carry nothing over from the render before.
        Assert.Equal(Render(recipe), Render(recipe));
        Assert.NotEqual(Render(recipe), Render(recipe.Replace("\"seed\": 7", "\"seed\": 8")));
    }

    [Theory]
    [InlineData(90, 8, 4)]
    [InlineData(100, 16, 4)]
    [InlineData(120, 3, 3)]
    public void A_music_loop_lasts_bars_times_beats_at_its_tempo(int tempo, int bars, int beats)
    {
        var s = Render($$"""
            { "instruments": { "m": { "wave": "sine" } },
              "music": { "tempo": {{tempo}}, "bars": {{bars}}, "beatsPerBar": {{beats}}, "tracks": [ { "instrument": "m", "steps": "C5 - E5 ." } ] } }
            """);
        // At 120 bpm, 3 bars of 3 beats are 9 beats of 0.5 s, or 4.5 s. The length is rounded to
        // the nearest sample, and the last note's release does not add to it.
        Assert.Equal((int)Math.Round(bars * beats * 60.0 / tempo * Rate), s.Length);
    }

    [Fact]
    public void A_music_loop_repeats_its_pattern_and_a_note_ringing_past_the_end_wraps_to_the_start()
    {
        // One bar of four steps at 120 bpm, one step per beat: a step is 0.5 s.
        var s = Render("""
            { "instruments": { "m": { "wave": "sine", "envelope": { "attack": 0.001, "decay": 0, "sustain": 1, "release": 0.2 } } },
              "music": { "tempo": 120, "bars": 1, "beatsPerBar": 4, "stepsPerBeat": 1,
                         "tracks": [ { "instrument": "m", "steps": ". A4" } ] } }
            """);
        // Four steps of 0.5 s make 2 s. The two-step pattern is played twice, so A4 sounds from
        // 0.5 s and from 1.5 s. The second one is let go at 2 s, and its 0.2 s release lands on
        // the first 0.2 s of the loop. The rest is therefore measured from 0.25 s on, and the
        // offsets of 100 samples skip the short attack.
        Assert.Equal(2 * Rate, s.Length);
        Assert.True(Peak(s.AsSpan(Rate / 2 + 100, Rate / 4)) > 0.5f);       // the first A4
        Assert.True(Peak(s.AsSpan(3 * Rate / 2 + 100, Rate / 4)) > 0.5f);   // the pattern again
        Assert.True(Peak(s.AsSpan(100, Rate / 20)) > 0.05f);                // the last one's release, wrapped
        Assert.True(Peak(s.AsSpan(Rate / 4, Rate / 8)) < 1e-6f);            // a rest
    }

    [Fact]
    public void A_held_step_lengthens_the_note_before_it()
    {
        var recipe = SoundRecipeReader.Parse("""
            { "instruments": { "m": { "wave": "sine" } },
              "music": { "bars": 1, "tracks": [ { "instrument": "m", "steps": ["C5 - - .", "E4+G4 . x ."] } ] } }
            """);
        // The two strings join into one pattern of 8 steps. C5 starts at step 0 and its two dashes
        // stretch it to 3 steps, the chord comes at step 4 and the x at step 6, which makes three
        // hits.
        var hits = recipe.Music!.Tracks[0].Hits;
        Assert.Equal(3, hits.Count);
        Assert.Equal((0, 3), (hits[0].Step, hits[0].Steps));
        Assert.Equal(2, hits[1].Frequencies.Length);
        Assert.Equal(440f, hits[2].Frequencies[0]); // a hit sounds at the instrument's own pitch
        Assert.Equal(8, recipe.Music.Tracks[0].PatternSteps);
    }

    [Fact]
    public void Gain_and_the_limiter_keep_a_loud_chord_under_the_ceiling()
    {
        var s = Render("""
            { "gain": 4, "ceiling": 0.8,
              "instruments": { "s": { "wave": "square" } },
              "notes": [ { "instrument": "s", "chord": ["C4", "E4", "G4", "C5"], "hold": 0.3 } ] }
            """);
        // The lower bound matters too: the limiter should hold the chord close to its ceiling of
        // 0.8 and not push it far below. The tiny allowance on top is for float rounding.
        Assert.InRange(Peak(s), 0.7f, 0.8f + 1e-6f);
    }

    // Every kind of tone and bend, as the quick loop must render them.
    public static TheoryData<string> Voices() => new()
    {
        Held("sine", "A4", 0.5f, """, "partials": [ { "ratio": 4, "gain": 0.3, "decay": 0.05 }, { "ratio": 10, "gain": 0.05, "decay": 0.01 } ] """),
        Held("square", "E4", 0.4f, """, "sweep": { "semitones": 7, "time": 0.15 } """),
        Held("triangle", "C5", 0.6f, """, "lowpass": 1500, "vibrato": { "rate": 5, "depth": 0.5, "delay": 0.2 } """),
        Held("saw", "G3", 0.4f, """, "sweep": { "semitones": -12, "time": 0.3 }, "partials": [ { "ratio": 2, "gain": 0.2, "decay": 0.1 } ] """),
        Held("noise", "A4", 0.3f, """, "lowpass": 3000 """),
        """
        { "length": 1.5, "instruments": { "k": { "wave": "sine", "pitch": "A2", "sweep": { "semitones": -12, "time": 0.07 },
                                                  "envelope": { "attack": 0.002, "decay": 0.14, "sustain": 0, "release": 0.02 } },
                                           "m": { "wave": "sine", "partials": [ { "ratio": 4, "gain": 0.25, "decay": 0.04 } ] } },
          "music": { "tempo": 120, "bars": 1, "tracks": [ { "instrument": "k", "steps": "x . x ." }, { "instrument": "m", "steps": "C5+E5 . . G5" } ] } }
        """,
    };

    [Theory]
    [MemberData(nameof(Voices))]
    public void The_quick_loop_sounds_the_same_as_evaluating_every_sine_at_every_sample(string json)
    {
        var recipe = SoundRecipeReader.Parse(json);
        // The exact renderer is the reference here; the quick one is what the other tests in this
        // class listen to.
        var exact = Synth.RenderExact(recipe);
        var quick = Synth.Render(recipe);
        // The lengths are compared first because the sample comparison indexes both arrays by the
        // length of the exact one. SampleCount must give that same number.
        Assert.Equal(exact.Length, quick.Length);
        Assert.Equal(exact.Length, Synth.SampleCount(recipe));
        AssertSoundsTheSame(exact, quick);
    }

    /// <summary>No sample more than 1/100 of full scale apart (a saw's edge may land a hair earlier) and the difference 40 dB under the sound: far below hearing.</summary>
    internal static void AssertSoundsTheSame(float[] exact, float[] quick)
    {
        // Sums are kept in doubles, as squares of small differences would get lost in a float over
        // many samples.
        double diff = 0, level = 0, worst = 0;
        for (int i = 0; i < exact.Length; i++)
        {
            double d = System.Math.Abs(exact[i] - quick[i]);
            worst = System.Math.Max(worst, d);
            diff += d * d;
            level += (double)exact[i] * exact[i];
        }
        Assert.True(worst < 1e-2, $"a sample is {worst} apart");
        // These are sums of squares, so a ratio of 1e-4 is 40 dB. Multiplying by the level instead
        // of dividing lets two silent sounds pass as 0 <= 0.
        Assert.True(diff <= level * 1e-4, $"the difference is {10 * System.Math.Log10(diff / level):F1} dB against the sound");
    }

    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.63f)]
    [InlineData("F#3", 185f)]
    [InlineData("Bb4", 466.16f)]
    [InlineData("c6", 1046.5f)]
    public void Note_names_give_equal_tempered_pitches(string name, float hertz)
    {
        // Pitches count in semitones from A4 at 440 Hz: Bb4 is one above, 440 * 2^(1/12) = 466.16,
        // and C4 is nine below, 261.63. The tolerance covers the rounding of the expected values.
        Assert.True(Pitch.TryParse(name, out var f));
        Assert.Equal(hertz, f, 0.02f);
    }

    /// <summary>
    /// H is no note letter here, "A" and "A#" lack an octave, and "C12" has one that is not
    /// accepted. An empty name must give false and not throw.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("A")]
    [InlineData("A#")]
    [InlineData("C12")]
    [InlineData("")]
    public void Other_words_are_not_note_names(string name) => Assert.False(Pitch.TryParse(name, out _));
}
