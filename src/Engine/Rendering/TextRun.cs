namespace LittleFixes.Engine.Rendering;

/// <summary>
/// A string ready to draw: its code points are worked out once when the text changes, so drawing
/// a label every frame marshals nothing. A run keeps the buffers of a few recent lengths, so a label
/// whose text keeps changing (a counter, a recycled list row) settles into allocating nothing.
/// </summary>
public sealed class TextRun
{
    private string _text = "";
    private readonly int[]?[] _spare = new int[]?[4];

    public TextRun(string text = "") => Text = text;

    public string Text
    {
        get => _text;
        set
        {
            if (value == _text && Codepoints != null) return;
            _text = value ?? "";
            int n = 0;
            for (int i = 0; i < _text.Length; i++, n++)
                if (char.IsHighSurrogate(_text[i]) && i + 1 < _text.Length) i++;
            var old = Codepoints;
            var cps = old != null && old.Length == n ? old : TakeSpare(n);
            int k = 0;
            for (int i = 0; i < _text.Length; i++)
            {
                if (char.IsHighSurrogate(_text[i]) && i + 1 < _text.Length) { cps[k++] = char.ConvertToUtf32(_text[i], _text[i + 1]); i++; }
                else cps[k++] = _text[i];
            }
            if (old != null && old != cps) KeepSpare(old);
            Codepoints = cps;
            Version++;
        }
    }

    public int[] Codepoints { get; private set; } = null!;
    /// <summary>Bumped on every change, so caches keyed on a run know when to rebuild.</summary>
    public int Version { get; private set; }

    private int[] TakeSpare(int length)
    {
        if (length == 0) return Array.Empty<int>();
        for (int i = 0; i < _spare.Length; i++)
        {
            var s = _spare[i];
            if (s != null && s.Length == length) { _spare[i] = null; return s; }
        }
        return new int[length];
    }

    private void KeepSpare(int[] buffer)
    {
        if (buffer.Length == 0 || buffer.Length > 256) return;
        int slot = 0;
        for (int i = 0; i < _spare.Length; i++)
        {
            if (_spare[i] == null) { slot = i; break; }
            if (_spare[i]!.Length == buffer.Length) return;
            slot = (Version + i) % _spare.Length;
        }
        _spare[slot] = buffer;
    }
}
