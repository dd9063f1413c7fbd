namespace LittleFixes.Engine;

/// <summary>
/// A string ready to draw: its code points are worked out once when the text changes, so drawing
/// a label every frame marshals nothing.
/// </summary>
public sealed class TextRun
{
    private string _text = "";

    public TextRun(string text = "") => Text = text;

    public string Text
    {
        get => _text;
        set
        {
            if (value == _text && Codepoints != null) return;
            _text = value ?? "";
            var list = new List<int>(_text.Length);
            for (int i = 0; i < _text.Length; i++)
            {
                if (char.IsHighSurrogate(_text[i]) && i + 1 < _text.Length) { list.Add(char.ConvertToUtf32(_text[i], _text[i + 1])); i++; }
                else list.Add(_text[i]);
            }
            Codepoints = list.ToArray();
            Version++;
        }
    }

    public int[] Codepoints { get; private set; } = null!;
    /// <summary>Bumped on every change, so caches keyed on a run know when to rebuild.</summary>
    public int Version { get; private set; }
}

/// <summary>A TrueType face as loaded by a backend; <see cref="Native"/> is the backend's handle.</summary>
public sealed class FontFace
{
    public FontFace(string? path) => Path = path;

    /// <summary>The font file, or null for the backend's built-in font.</summary>
    public string? Path { get; }
    public object? Native { get; set; }
}
