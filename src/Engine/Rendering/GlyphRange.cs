namespace LittleFixes.Engine.Rendering;

/// <summary>
/// A run of code points, first to last inclusive, that a font atlas must hold. The game lists the ranges
/// of the languages it is translated into; a window backend rasterises exactly those glyphs once.
/// </summary>
public readonly record struct GlyphRange(int First, int Last)
{
    /// <summary>A single code point.</summary>
    public GlyphRange(int codepoint) : this(codepoint, codepoint) { }

    /// <summary>Every code point of the ranges in order, each once, for a backend's atlas.</summary>
    public static int[] Codepoints(IReadOnlyList<GlyphRange> ranges)
    {
        var seen = new HashSet<int>();
        var list = new List<int>(1024);
        for (int r = 0; r < ranges.Count; r++)
            for (int c = ranges[r].First; c <= ranges[r].Last; c++)
                if (seen.Add(c)) list.Add(c);
        return list.ToArray();
    }
}
