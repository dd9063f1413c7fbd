namespace LittleFixes.Engine.UI;

/// <summary>One laid-out line: a range of the run's code points and its drawn width in screen pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>The size text fits its box at, and whether it was wrapped at its spaces to fit.</summary>
public readonly record struct TextFit(float Size, bool Wrapped);

/// <summary>
/// Breaks text into lines that fit a width, and finds the largest size at which text fits a box.
/// Lines break at spaces, never inside a word: a word longer than the whole width stands on a line of
/// its own, wider than the box (and the text does not fit). A script written without spaces (Chinese,
/// Japanese) may also break before or after any of its letters, but never before a closing mark, a little
/// kana or the long vowel mark, nor after an opening bracket. Korean is written with spaces and breaks
/// at them alone. A newline always breaks. Spaces at a break belong to neither line.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// Fills <paramref name="lines"/> with the lines of the text at this pixel size. Returns false when
    /// some word is wider than the line.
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
        // The last place between two letters where the line may break (next to a letter of a script without spaces).
        int lastJoin = -1;
        float widthBeforeJoin = 0;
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
                lastJoin = -1;
                continue;
            }
            float adv = font.Advance(cp, pixelSize);
            if (cp != ' ' && i > lineStart && cps[i - 1] != ' ' && (BreaksAnywhere(cp) || BreaksAnywhere(cps[i - 1]))
                && !NeverStartsALine(cp) && !NeverEndsALine(cps[i - 1]))
            {
                lastJoin = i;
                widthBeforeJoin = width;
            }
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
                if (lastJoin > lineStart && lastJoin > lastSpace)
                {
                    lines.Add(new TextLine(lineStart, lastJoin - lineStart, widthBeforeJoin));
                    lineStart = lastJoin;
                    width = font.Measure(cps[lineStart..i], pixelSize);
                    lastSpace = -1;
                    lastJoin = -1;
                    continue;
                }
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
                    // A word wider than the line is never cut: it runs on, and the text does not fit.
                    wholeWords = false;
                    width += adv;
                    i++;
                    continue;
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
    /// The size a label draws its text at in its box: the authored <paramref name="maxSize"/> when the text
    /// fits, else the largest whole size down to <paramref name="minSize"/> at which it fits, and only then
    /// (when <paramref name="wrap"/> allows) the largest at which it fits wrapped at its spaces. A box tall
    /// enough for two lines at the authored size holds a paragraph, which wraps from the start. Text that
    /// fits nowhere above the floor goes below it rather than leave the box or lose a word. Leaves
    /// <paramref name="lines"/> laid out at the size found.
    /// </summary>
    public static TextFit Fit(FontFace font, ReadOnlySpan<int> cps, float maxSize, float minSize, float boxWidth, float boxHeight, bool wrap, List<TextLine> lines)
    {
        minSize = MathF.Min(minSize, maxSize);
        bool paragraph = wrap && boxHeight + 0.5f >= 2 * FontFace.LineHeight(maxSize);
        if (Fits(font, cps, maxSize, boxWidth, boxHeight, paragraph, lines)) return new TextFit(maxSize, paragraph);
        float size = Largest(font, cps, minSize, maxSize, boxWidth, boxHeight, paragraph, lines);
        bool wrapped = paragraph;
        if (size < 0 && wrap && !paragraph)
        {
            size = Largest(font, cps, minSize, maxSize, boxWidth, boxHeight, true, lines);
            wrapped = true;
        }
        if (size < 0)
        {
            wrapped = wrap;
            size = Largest(font, cps, 1, minSize, boxWidth, boxHeight, wrap, lines);
            if (size < 0) size = 1;
        }
        BreakLines(font, cps, size, boxWidth, wrapped, lines);
        return new TextFit(size, wrapped);
    }

    /// <summary>The size <see cref="Fit"/> finds, for callers that need only that.</summary>
    public static float ShrinkToFit(FontFace font, ReadOnlySpan<int> cps, float maxSize, float minSize, float boxWidth, float boxHeight, bool wrap, List<TextLine> lines) =>
        Fit(font, cps, maxSize, minSize, boxWidth, boxHeight, wrap, lines).Size;

    // The largest whole size in [lo, hi] at which the text fits, or -1. Fitting only gets easier as the size drops.
    private static float Largest(FontFace font, ReadOnlySpan<int> cps, float lo, float hi, float boxWidth, float boxHeight, bool wrap, List<TextLine> lines)
    {
        int a = (int)MathF.Ceiling(lo), b = (int)MathF.Floor(hi);
        int best = -1;
        while (a <= b)
        {
            int mid = (a + b) / 2;
            if (Fits(font, cps, mid, boxWidth, boxHeight, wrap, lines)) { best = mid; a = mid + 1; }
            else b = mid - 1;
        }
        // A floor between whole sizes (26 reference pixels at 0.65 screen pixels each) is a size of its own:
        // text that fits there is not dropped to the whole size under it.
        if (best < lo && lo <= hi && lo != MathF.Floor(lo) && Fits(font, cps, lo, boxWidth, boxHeight, wrap, lines)) return lo;
        return best;
    }

    private static bool Fits(FontFace font, ReadOnlySpan<int> cps, float size, float boxWidth, float boxHeight, bool wrap, List<TextLine> lines)
    {
        bool whole = BreakLines(font, cps, size, boxWidth, wrap, lines);
        if (!whole) return false;
        if (lines.Count * FontFace.LineHeight(size) > boxHeight + 0.5f) return false;
        for (int i = 0; i < lines.Count; i++) if (lines[i].Width > boxWidth + 0.5f) return false;
        return true;
    }

    // Letters of the scripts written without spaces between words: kana, the CJK ideographs and their punctuation.
    private static bool BreaksAnywhere(int cp) =>
        cp is >= 0x3000 and <= 0x30FF or >= 0x3400 and <= 0x4DBF or >= 0x4E00 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFF60;

    // Closing marks and the little kana, the long vowel and the repeat marks stay with the letter before
    // them: no line of Japanese or Chinese starts with "。", "、", "！", "」", "ー" or "っ".
    private static bool NeverStartsALine(int cp) => cp switch
    {
        '、' or '。' or '，' or '．' or '：' or '；' or '？' or '！' or '）' or '」' or '』' or '】' or '〕' or '〉' or '》'
            or '〙' or '〗' or '｝' or '］' or '〟' or '・' or 'ー' or '々' or '〜' or '～' or '…' or '‥' or '゛' or '゜'
            or 'ゝ' or 'ゞ' or 'ヽ' or 'ヾ' or '％' or '’' or '”' => true,
        'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ゎ' or 'ゕ' or 'ゖ' => true,
        'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ' or 'ヮ' or 'ヵ' or 'ヶ' => true,
        ')' or ']' or '}' or ',' or '.' or ':' or ';' or '!' or '?' or '%' => true,
        _ => false,
    };

    // Opening brackets and quotes stay with the letter after them.
    private static bool NeverEndsALine(int cp) => cp is '（' or '「' or '『' or '【' or '〔' or '〈' or '《' or '〘' or '〖' or '｛' or '［' or '〝' or '‘' or '“' or '(' or '[' or '{';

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
