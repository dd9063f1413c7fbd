namespace LittleFixes.Engine.Audio;

/// <summary>
/// How one sound is made, as read from a recipe file under Assets/Audio. A recipe names its instruments,
/// then plays them: single notes and chords at given times, and for music a step-sequenced loop of tracks.
/// Everything is rendered once at load by <see cref="Synth"/>; nothing here is touched while the game runs.
///
/// <code>
/// {
///   "gain": 0.8, "ceiling": 0.89, "seed": 3, "length": 0.4,
///   "instruments": {
///     "marimba": { "wave": "sine", "envelope": { "attack": 0.002, "decay": 0.35, "sustain": 0, "release": 0.05 },
///                  "partials": [ { "ratio": 4, "gain": 0.25, "decay": 0.05 } ] }
///   },
///   "notes": [ { "instrument": "marimba", "pitch": "E5", "at": 0, "hold": 0.3 },
///              { "instrument": "marimba", "chord": ["C5", "G5"], "at": 0.1, "hold": 0.3, "gain": 0.6 } ],
///   "music": { "tempo": 96, "bars": 8, "beatsPerBar": 4, "stepsPerBeat": 2,
///              "tracks": [ { "instrument": "marimba", "gain": 0.5, "steps": ["C5 . E5 - G5 . A5 .", "..."] } ] }
/// }
/// </code>
/// Pitches are note names ("A4" is 440 Hz, "F#3", "Bb4") or numbers in hertz. A track's steps are
/// tokens: a pitch, a chord ("C4+E4+G4"), "x" (a hit at the instrument's own pitch), "." (rest) or
/// "-" (hold the previous note one step longer). A track shorter than the loop repeats.
/// </summary>
public sealed class SoundRecipe
{
    /// <summary>Level of the whole sound after mixing its notes.</summary>
    public float Gain = 1f;
    /// <summary>Highest peak the limiter lets through (0.89 is about -1 dBFS).</summary>
    public float Ceiling = 0.89f;
    /// <summary>Seed of the noise, so the same recipe always gives the same samples.</summary>
    public int Seed = 1;
    /// <summary>Length in seconds; when absent a sound lasts until its last note has faded, music one loop.</summary>
    public float? Length;

    public readonly Dictionary<string, Instrument> Instruments = new(StringComparer.Ordinal);
    public readonly List<NoteEvent> Notes = new();
    public Sequence? Music;
}

public enum Wave
{
    Sine,
    Triangle,
    /// <summary>A rounded square at half level: square waves are harsh at full volume.</summary>
    Square,
    /// <summary>A band-limited saw, always low-passed.</summary>
    Saw,
    /// <summary>Seeded white noise.</summary>
    Noise,
}

/// <summary>Attack, decay and release in seconds; sustain is the level held while the note is held.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Envelope Pluck = new(0.003f, 0.25f, 0f, 0.05f);
}

/// <summary>An extra sine above the tone at <see cref="Ratio"/> times its pitch that dies away faster (a marimba's knock).</summary>
public readonly record struct Partial(float Ratio, float Gain, float Decay);

public sealed class Instrument
{
    public string Name = "";
    public Wave Wave = Wave.Sine;
    public float Gain = 1f;
    public Envelope Envelope = Envelope.Pluck;
    /// <summary>The pitch of a hit ("x" in a track) and of a note that names none.</summary>
    public float Pitch = 440f;
    /// <summary>A glide of this many semitones over <see cref="SweepTime"/> seconds from the note's start.</summary>
    public float SweepSemitones;
    public float SweepTime = 0.1f;
    /// <summary>Vibrato: wobble of <see cref="VibratoDepth"/> semitones at <see cref="VibratoRate"/> Hz, fading in over the delay.</summary>
    public float VibratoRate;
    public float VibratoDepth;
    public float VibratoDelay;
    /// <summary>Cut-off of a one-pole low-pass in hertz; 0 leaves the tone open (a saw is filtered anyway).</summary>
    public float Lowpass;
    public Partial[] Partials = Array.Empty<Partial>();
}

/// <summary>One note or chord of an instrument: starts at <see cref="At"/>, held for <see cref="Hold"/> seconds, then released.</summary>
public sealed class NoteEvent
{
    public required Instrument Instrument;
    public required float[] Frequencies;
    public float At;
    public float Hold;
    public float Gain = 1f;
}

/// <summary>A step-sequenced loop: its length is bars * beats per bar * 60 / tempo seconds.</summary>
public sealed class Sequence
{
    public float Tempo = 100f;
    public int Bars = 8;
    public int BeatsPerBar = 4;
    public int StepsPerBeat = 2;
    public readonly List<Track> Tracks = new();

    public float StepSeconds => 60f / Tempo / StepsPerBeat;
    public int StepCount => Bars * BeatsPerBar * StepsPerBeat;
    public double LoopSeconds => Bars * BeatsPerBar * 60.0 / Tempo;
}

public sealed class Track
{
    public required Instrument Instrument;
    public float Gain = 1f;
    /// <summary>The notes of one pass of the pattern, with start and hold counted in steps.</summary>
    public readonly List<(int Step, int Steps, float[] Frequencies)> Hits = new();
    /// <summary>Steps in one pass of the pattern; it repeats to fill the loop.</summary>
    public int PatternSteps;
}

/// <summary>A recipe that breaks its rules; <see cref="Field"/> is the path of the faulty value ("instruments.pluck.wave").</summary>
internal sealed class RecipeException : Exception
{
    public RecipeException(string field, string problem) : base(problem) => Field = field;

    public string Field { get; }
}
