namespace LittleFixes.Engine.Audio;

/// <summary>Note names in equal temperament: "A4" is 440 Hz, "C4" middle C, sharps "#" and flats "b".</summary>
internal static class Pitch
{
    private static readonly int[] Semitones = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G from C

    public static bool TryParse(string name, out float hertz)
    {
        hertz = 0;
        if (string.IsNullOrEmpty(name) || name.Length < 2) return false;
        char letter = char.ToUpperInvariant(name[0]);
        if (letter < 'A' || letter > 'G') return false;
        int semi = Semitones[letter - 'A'];
        int i = 1;
        if (name[i] == '#') { semi++; i++; }
        else if (name[i] == 'b') { semi--; i++; }
        if (i >= name.Length || !int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave)) return false;
        if (octave < -1 || octave > 9) return false;
        hertz = Midi(12 * (octave + 1) + semi);
        return true;
    }

    /// <summary>The frequency of a MIDI note number (69 is A4).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
}
