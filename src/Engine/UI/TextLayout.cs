namespace LittleFixes.Engine.UI;

/// <summary>One laid-out line: a range of the run's code points and its drawn width in screen pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks text into lines that fit a width, and finds the largest size at which text fits a box.
/// Lines break at spaces; a word longer than the whole width is broken where it overflows. A newline
/// always breaks. Spaces at a break belong to neither line.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// Fills <paramref name="lines"/> with the lines of the text at this pixel size. Returns false when
    /// some word had to be broken to fit.
    /// </summary>
    public static bool BreakLines(FontFace font, ReadOnlySpan<int> cps, float pixelSize, float maxWidth, bool wrap, List<TextLine> lines)
    {
        lines.Clear();
        bool wholeWords = true;
        int lineStart = 0;
        float width = 0;
        // The last space seen on this line, and the width of the line before it.
        int lastSpace = -1;
        float widthBeforeSpace = 0;
        int i = 0;
        while (i < cps.Length)
        {
            int cp = cps[i];
            if (cp == '\n')
            {
                lines.Add(new TextLine(lineStart, TrimEnd(cps, lineStart, i) - lineStart, TrimmedWidth(font, cps, lineStart, i, pixelSize)));
                i++;
                lineStart = i;
                width = 0;
                lastSpace = -1;
                continue;
            }
            float adv = font.Advance(cp, pixelSize);
            if (cp == ' ')
            {
                if (lastSpace != i - 1 || lastSpace < lineStart) widthBeforeSpace = width;
                lastSpace = i;
                width += adv;
                i++;
                continue;
            }
            if (wrap && width + adv > maxWidth && i > lineStart)
            {
                if (lastSpace >= lineStart && HasWordBefore(cps, lineStart, lastSpace))
                {
                    // Break at the last space: the line ends before the run of spaces, the next starts after it.
                    int end = TrimEnd(cps, lineStart, lastSpace + 1);
                    lines.Add(new TextLine(lineStart, end - lineStart, widthBeforeSpace));
                    lineStart = lastSpace + 1;
                    width = font.Measure(cps[lineStart..i], pixelSize);
                }
                else
                {
                    wholeWords = false;
                    lines.Add(new TextLine(lineStart, i - lineStart, width));
                    lineStart = i;
                    width = 0;
                }
                lastSpace = -1;
                continue;
            }
            width += adv;
            i++;
        }
        if (cps.Length == 0 || lineStart < cps.Length || cps[^1] == '\n')
            lines.Add(new TextLine(lineStart, TrimEnd(cps, lineStart, cps.Length) - lineStart, TrimmedWidth(font, cps, lineStart, cps.Length, pixelSize)));
        return wholeWords;
    }

    /// <summary>
    /// The largest whole pixel size from <paramref name="maxSize"/> down to <paramref name="minSize"/> at
    /// which the text fits the box without breaking a word (or on one line, without wrapping).
    /// Leaves <paramref name="lines"/> laid out at that size; at the minimum it fits as best it can.
    /// </summary>
    public static float ShrinkToFit(FontFace font, ReadOnlySpan<int> cps, float maxSize, float minSize, float boxWidth, float boxHeight, bool wrap, List<TextLine> lines)
    {
        minSize = MathF.Min(minSize, maxSize);
        if (Fits(font, cps, maxSize, boxWidth, boxHeight, wrap, lines)) return maxSize;
        int lo = (int)MathF.Ceiling(minSize), hi = (int)MathF.Floor(maxSize);
        // Fitting only gets easier as the size drops, so search for the largest size that fits.
        int best = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (Fits(font, cps, mid, boxWidth, boxHeight, wrap, lines)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        float size = best > 0 ? best : minSize;
        BreakLines(font, cps, size, boxWidth, wrap, lines);
        return size;
    }

    private static bool Fits(FontFace font, ReadOnlySpan<int> cps, float size, float boxWidth, float boxHeight, bool wrap, List<TextLine> lines)
    {
        bool whole = BreakLines(font, cps, size, boxWidth, wrap, lines);
        if (!whole) return false;
        if (lines.Count * FontFace.LineHeight(size) > boxHeight + 0.5f) return false;
        for (int i = 0; i < lines.Count; i++) if (lines[i].Width > boxWidth + 0.5f) return false;
        return true;
    }

    private static bool HasWordBefore(ReadOnlySpan<int> cps, int start, int end)
    {
        for (int i = start; i < end; i++) if (cps[i] != ' ') return true;
        return false;
    }

    private static int TrimEnd(ReadOnlySpan<int> cps, int start, int end)
    {
        while (end > start && (cps[end - 1] == ' ' || cps[end - 1] == '\r')) end--;
        return end;
    }

    private static float TrimmedWidth(FontFace font, ReadOnlySpan<int> cps, int start, int end, float size) =>
        font.Measure(cps[start..TrimEnd(cps, start, end)], size);
}
