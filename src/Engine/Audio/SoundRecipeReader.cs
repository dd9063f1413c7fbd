/*
 * Turns the JSON text of a sound recipe into a checked object graph for the synth. Parse walks the
 * document from the root down, wrapping each JSON object in a Fields that hands out values by
 * name, applies defaults and ranges, and remembers which names were asked for. Once an object's
 * fields are read, RejectUnknown compares that record with what the JSON holds, so it has to come
 * last. Instruments are read before notes and music, which look them up by name and share the same
 * Instrument objects. The first fault ends the read, so no partial recipe is returned.
 */
using System.Globalization;
using System.Text.Json;

namespace LittleFixes.Engine.Audio;

/// <summary>
/// Reads a recipe file into a <see cref="SoundRecipe"/>, checking every value. A fault throws
/// <see cref="RecipeException"/> naming the field; unknown fields are faults too, so a misspelt
/// "atack" is caught instead of silently playing the default.
/// </summary>
public static class SoundRecipeReader
{
    public static SoundRecipe Parse(string json)
    {
        // The document is disposed on return, so the recipe may keep only copied numbers and
        // strings, never a JsonElement.
        using var doc = JsonText.Parse(json, JsonText.ContentOptions);
        var root = new Fields(doc.RootElement, "");
        var recipe = new SoundRecipe
        {
            Gain = root.Number("gain", 1f, 0f, 4f),
            Ceiling = root.Number("ceiling", 0.89f, 0.05f, 1f),
            Seed = root.Int("seed", 1, int.MinValue, int.MaxValue),
        };
        // Tested with Has first so that an absent length stays null, which means "until the last
        // note fades" or one loop; the fallback of 0 is never used.
        if (root.Has("length")) recipe.Length = root.Number("length", 0f, 0.001f, 120f);

        // Must stay ahead of notes and music: both resolve instrument names against this
        // dictionary. The order of the fields in the JSON text does not matter.
        if (root.TryGet("instruments", out var instruments))
        {
            if (instruments.ValueKind != JsonValueKind.Object) throw new RecipeException("instruments", "must be an object of named instruments");
            foreach (var p in instruments.EnumerateObject())
                recipe.Instruments[p.Name] = ReadInstrument(p.Value, "instruments." + p.Name, p.Name);
        }

        if (root.TryGet("notes", out var notes))
        {
            if (notes.ValueKind != JsonValueKind.Array) throw new RecipeException("notes", "must be an array of notes");
            int i = 0;
            foreach (var n in notes.EnumerateArray()) recipe.Notes.Add(ReadNote(n, $"notes[{i++}]", recipe));
        }

        if (root.TryGet("music", out var music)) recipe.Music = ReadSequence(music, "music", recipe);

        root.RejectUnknown();
        if (recipe.Notes.Count == 0 && recipe.Music == null) throw new RecipeException("notes", "the recipe plays nothing: give notes or music");
        return recipe;
    }

    /// <summary>
    /// Fields left out keep the defaults of Instrument. An absent sweep or vibrato block leaves its
    /// depth at 0, which is no effect, while a block that is present but empty takes the defaults
    /// given here, such as a vibrato of 0.2 semitones at 5 Hz.
    /// </summary>
    private static Instrument ReadInstrument(JsonElement e, string path, string name)
    {
        var f = new Fields(e, path);
        var ins = new Instrument
        {
            Name = name,
            Wave = f.Enum("wave", Wave.Sine),
            Gain = f.Number("gain", 1f, 0f, 4f),
            Lowpass = f.Number("lowpass", 0f, 0f, 20000f),
        };
        if (f.Has("pitch")) ins.Pitch = ReadPitch(f.Get("pitch"), path + ".pitch");
        if (f.TryGet("envelope", out var env))
        {
            var ef = new Fields(env, path + ".envelope");
            // Each missing value falls back to Pluck on its own: { "decay": 1 } gives attack
            // 0.003, decay 1, sustain 0 and release 0.05.
            ins.Envelope = new Envelope(
                ef.Number("attack", Envelope.Pluck.Attack, 0f, 10f),
                ef.Number("decay", Envelope.Pluck.Decay, 0f, 30f),
                ef.Number("sustain", Envelope.Pluck.Sustain, 0f, 1f),
                ef.Number("release", Envelope.Pluck.Release, 0f, 10f));
            ef.RejectUnknown();
        }
        if (f.TryGet("sweep", out var sweep))
        {
            var sf = new Fields(sweep, path + ".sweep");
            ins.SweepSemitones = sf.Number("semitones", 0f, -48f, 48f);
            ins.SweepTime = sf.Number("time", 0.1f, 0.001f, 30f);
            sf.RejectUnknown();
        }
        if (f.TryGet("vibrato", out var vib))
        {
            var vf = new Fields(vib, path + ".vibrato");
            ins.VibratoRate = vf.Number("rate", 5f, 0f, 40f);
            ins.VibratoDepth = vf.Number("depth", 0.2f, 0f, 12f);
            ins.VibratoDelay = vf.Number("delay", 0f, 0f, 30f);
            vf.RejectUnknown();
        }
        if (f.TryGet("partials", out var partials))
        {
            if (partials.ValueKind != JsonValueKind.Array) throw new RecipeException(path + ".partials", "must be an array");
            var list = new List<Partial>();
            int i = 0;
            foreach (var p in partials.EnumerateArray())
            {
                var pf = new Fields(p, $"{path}.partials[{i++}]");
                list.Add(new Partial(pf.Number("ratio", 2f, 0.1f, 32f), pf.Number("gain", 0.3f, 0f, 4f), pf.Number("decay", 0.1f, 0.001f, 30f)));
                pf.RejectUnknown();
            }
            ins.Partials = list.ToArray();
        }
        f.RejectUnknown();
        return ins;
    }

    private static NoteEvent ReadNote(JsonElement e, string path, SoundRecipe recipe)
    {
        var f = new Fields(e, path);
        var ins = InstrumentNamed(f, recipe);
        float[] freqs;
        // Checked by hand because the chord branch would leave pitch unread, and RejectUnknown
        // would then call it an unknown field, which is misleading.
        if (f.Has("pitch") && f.Has("chord")) throw new RecipeException(path + ".chord", "give either pitch or chord, not both");
        if (f.TryGet("chord", out var chord))
        {
            if (chord.ValueKind != JsonValueKind.Array || chord.GetArrayLength() == 0) throw new RecipeException(path + ".chord", "must be a non-empty array of pitches");
            freqs = new float[chord.GetArrayLength()];
            int i = 0;
            foreach (var c in chord.EnumerateArray()) { freqs[i] = ReadPitch(c, $"{path}.chord[{i}]"); i++; }
        }
        else freqs = new[] { f.Has("pitch") ? ReadPitch(f.Get("pitch"), path + ".pitch") : ins.Pitch };
        // Without a hold the note lasts just through its attack and decay: 0.003 + 0.25 = 0.253
        // seconds for the Pluck envelope. Number does not range-check a fallback, so this sum is
        // taken as it is.
        var note = new NoteEvent
        {
            Instrument = ins,
            Frequencies = freqs,
            At = f.Number("at", 0f, 0f, 120f),
            Hold = f.Number("hold", ins.Envelope.Attack + ins.Envelope.Decay, 0f, 120f),
            Gain = f.Number("gain", 1f, 0f, 4f),
        };
        f.RejectUnknown();
        return note;
    }

    private static Sequence ReadSequence(JsonElement e, string path, SoundRecipe recipe)
    {
        var f = new Fields(e, path);
        // The timing is read before the tracks because ReadSteps measures each pattern against
        // StepCount; the defaults give 8 * 4 * 2 = 64 steps.
        var seq = new Sequence
        {
            Tempo = f.Number("tempo", 100f, 20f, 400f),
            Bars = f.Int("bars", 8, 1, 64),
            BeatsPerBar = f.Int("beatsPerBar", 4, 1, 16),
            StepsPerBeat = f.Int("stepsPerBeat", 2, 1, 8),
        };
        if (!f.TryGet("tracks", out var tracks) || tracks.ValueKind != JsonValueKind.Array)
            throw new RecipeException(path + ".tracks", "must be an array of tracks");
        int t = 0;
        foreach (var te in tracks.EnumerateArray())
        {
            string tp = $"{path}.tracks[{t++}]";
            var tf = new Fields(te, tp);
            // The instrument has to be set before ReadSteps runs, as an "x" token takes its pitch
            // from it.
            var track = new Track { Instrument = InstrumentNamed(tf, recipe), Gain = tf.Number("gain", 1f, 0f, 4f) };
            ReadSteps(tf, tp, track, seq);
            tf.RejectUnknown();
            seq.Tracks.Add(track);
        }
        f.RejectUnknown();
        return seq;
    }

    // Steps come as one string or an array of strings (a bar a string reads best); tokens are split on spaces.
    private static void ReadSteps(Fields f, string path, Track track, Sequence seq)
    {
        if (!f.TryGet("steps", out var steps)) throw new RecipeException(path + ".steps", "is missing");
        // The strings are joined into one run of tokens, so a "-" that opens one string can hold
        // the last note of the string before, and the index in a fault's path counts tokens over
        // the whole pattern, not strings.
        var tokens = new List<string>();
        if (steps.ValueKind == JsonValueKind.String) Split(steps.GetString()!, tokens);
        else if (steps.ValueKind == JsonValueKind.Array)
            foreach (var s in steps.EnumerateArray())
            {
                if (s.ValueKind != JsonValueKind.String) throw new RecipeException(path + ".steps", "must hold strings of step tokens");
                Split(s.GetString()!, tokens);
            }
        else throw new RecipeException(path + ".steps", "must be a string or an array of strings");
        if (tokens.Count == 0) throw new RecipeException(path + ".steps", "has no steps");
        // A pattern may be shorter than the loop, since it repeats, but a longer one is refused
        // rather than cut off.
        if (tokens.Count > seq.StepCount) throw new RecipeException(path + ".steps", $"has {tokens.Count} steps, the loop has only {seq.StepCount}");

        for (int i = 0; i < tokens.Count; i++)
        {
            string tok = tokens[i];
            string sp = $"{path}.steps[{i}]";
            if (tok == ".") continue;
            if (tok == "-")
            {
                // For "C5 . E5 -" the hold at step 3 finds E5 at step 2 with length 1, and 2 + 1 =
                // 3, so E5 becomes 2 steps long. In "C5 . -" the rest breaks the tie (0 + 1 is not
                // 2) and the recipe is refused, as is a pattern that opens with "-".
                if (track.Hits.Count == 0 || !TieReaches(track, i)) throw new RecipeException(sp, "\"-\" holds a note, but no note comes right before it");
                var last = track.Hits[^1];
                // Hits holds value tuples, so the longer note has to be written back into the
                // list.
                track.Hits[^1] = (last.Step, last.Steps + 1, last.Frequencies);
                continue;
            }
            float[] freqs;
            if (tok == "x") freqs = new[] { track.Instrument.Pitch };
            else
            {
                // An empty part, as in "C4++E4" or "C4+", fails to parse as a pitch and faults the
                // whole token.
                var parts = tok.Split('+');
                freqs = new float[parts.Length];
                for (int k = 0; k < parts.Length; k++)
                    freqs[k] = Pitch.TryParse(parts[k], out var hz) ? hz : throw new RecipeException(sp, $"\"{tok}\" is not a pitch, a chord (C4+E4), x, . or -");
            }
            track.Hits.Add((i, 1, freqs));
        }
        // Counts rests too, so silence at the end of a pattern is kept when it repeats.
        track.PatternSteps = tokens.Count;
    }

    /// <summary>
    /// True when the last hit ends exactly where this step begins. Needs at least one hit in the
    /// track; the caller checks that first.
    /// </summary>
    private static bool TieReaches(Track track, int step)
    {
        var last = track.Hits[^1];
        return last.Step + last.Steps == step;
    }

    private static void Split(string s, List<string> into)
    {
        // Runs of spaces yield no empty tokens, so steps can be lined up in columns. Only the
        // space character separates tokens.
        foreach (var tok in s.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) into.Add(tok);
    }

    private static Instrument InstrumentNamed(Fields f, SoundRecipe recipe)
    {
        string name = f.String("instrument");
        // The lookup is ordinal, so "Marimba" does not find "marimba".
        return recipe.Instruments.TryGetValue(name, out var ins) ? ins : throw new RecipeException(f.Path + ".instrument", $"no instrument named \"{name}\"");
    }

    private static float ReadPitch(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            // The range test also turns away a number too large for a float, which reads as
            // infinity.
            float hz = e.GetSingle();
            return hz is >= 10f and <= 20000f ? hz : throw new RecipeException(path, $"{hz.ToString(CultureInfo.InvariantCulture)} Hz is outside 10 to 20000");
        }
        if (e.ValueKind == JsonValueKind.String && Pitch.TryParse(e.GetString()!, out var f)) return f;
        throw new RecipeException(path, $"{e.GetRawText()} is not a pitch (a note name such as \"A4\" or hertz)");
    }

    /// <summary>The fields of one JSON object, read by name with their path kept for messages.</summary>
    private sealed class Fields
    {
        private readonly JsonElement _e;
        /// <summary>
        /// Names asked for through TryGet, found or not; RejectUnknown treats any other name in the
        /// object as a fault.
        /// </summary>
        private readonly List<string> _read = new();

        public Fields(JsonElement e, string path)
        {
            Path = path;
            if (e.ValueKind != JsonValueKind.Object) throw new RecipeException(path == "" ? "(root)" : path, "must be a JSON object");
            _e = e;
        }

        public string Path { get; }

        private string At(string name) => Path == "" ? name : Path + "." + name;

        /// <summary>
        /// Only looks, without marking the name as read: a field tested here must still be fetched
        /// through TryGet, or a method that calls it, or RejectUnknown will refuse it.
        /// </summary>
        public bool Has(string name) => _e.TryGetProperty(name, out _);

        public bool TryGet(string name, out JsonElement value)
        {
            _read.Add(name);
            return _e.TryGetProperty(name, out value);
        }

        public JsonElement Get(string name) => TryGet(name, out var v) ? v : throw new RecipeException(At(name), "is missing");

        public float Number(string name, float fallback, float min, float max)
        {
            // The fallback is for an absent field only; an explicit null counts as present and
            // faults on the next check.
            if (!TryGet(name, out var v)) return fallback;
            if (v.ValueKind != JsonValueKind.Number) throw new RecipeException(At(name), $"must be a number, not {v.GetRawText()}");
            float x = v.GetSingle();
            if (!float.IsFinite(x) || x < min || x > max)
                throw new RecipeException(At(name), $"{v.GetRawText()} is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
            return x;
        }

        public int Int(string name, int fallback, int min, int max)
        {
            if (!TryGet(name, out var v)) return fallback;
            // TryGetInt32 fails on fractions and on overflow, so 2.5 and 3000000000 both end here
            // instead of being rounded or wrapped.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int x)) throw new RecipeException(At(name), $"must be a whole number, not {v.GetRawText()}");
            if (x < min || x > max) throw new RecipeException(At(name), $"{x} is outside {min} to {max}");
            return x;
        }

        public string String(string name)
        {
            var v = Get(name);
            return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new RecipeException(At(name), $"must be a string, not {v.GetRawText()}");
        }

        public T Enum<T>(string name, T fallback) where T : struct, System.Enum
        {
            if (!TryGet(name, out var v)) return fallback;
            // Case is ignored. Enum.TryParse also accepts digits, so "2" would pass as Square; the
            // int.TryParse test keeps wave names the only accepted spelling.
            if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(v.GetString(), true, out var x) && !int.TryParse(v.GetString(), out _)) return x;
            throw new RecipeException(At(name), $"{v.GetRawText()} is not one of {string.Join(", ", System.Enum.GetNames<T>()).ToLowerInvariant()}");
        }

        /// <summary>
        /// Call after every read of this object: a field fetched later would not be in the list yet
        /// and would be reported as unknown. Nested objects are not searched; each has its own
        /// Fields and its own call.
        /// </summary>
        public void RejectUnknown()
        {
            foreach (var p in _e.EnumerateObject())
                if (!_read.Contains(p.Name)) throw new RecipeException(At(p.Name), "is not a field of this part of a recipe");
        }
    }
}
