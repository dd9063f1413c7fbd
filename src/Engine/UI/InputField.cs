using System.Numerics;

namespace LittleFixes.Engine.UI;

public enum InputContentType { Standard, IntegerNumber }

/// <summary>
/// A one-line text box. A click gives it the focus; while focused it takes the typed text, Backspace
/// removes the last character, and Enter (or a press elsewhere) ends the edit. It draws its box, its
/// text (or the placeholder when empty) and a caret while focused.
/// </summary>
public sealed class InputField : UiElement, IPressable
{
    public string text = "";
    public string placeholder = "";
    public InputContentType contentType;
    /// <summary>The most characters kept; 0 for no limit.</summary>
    public int characterLimit;
    public bool interactable = true;
    public float fontSize = 40;
    public Color textColor = Color.FromHex("#3B2A20");
    public Color placeholderColor = Color.FromHex("#3B2A2080");
    public Color boxColor = Color.FromHex("#FFFDF8");
    public float cornerRadius = 16;
    public ActionList onValueChanged = new();
    public ActionList onEndEdit = new();

    /// <summary>Raised with the text when an edit ends.</summary>
    public event Action<string>? EditEnded;

    private readonly TextRun _shown = new();

    public bool Interactable => interactable;
    public bool IsFocused => Runtime.EventSystem.Focused == this;
    public override bool IsRaycastTarget => true;

    /// <summary>The text as a whole number, or null when it is not one.</summary>
    public int? IntValue => int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : null;

    void IPressable.PointerDown() { }
    void IPressable.PointerUp() { }
    void IPressable.Click() => Runtime.EventSystem.Focus(this);

    /// <summary>Ends the edit: the field loses the focus and the end-of-edit listeners hear the text.</summary>
    public void EndEdit()
    {
        if (Runtime.EventSystem.Focused == this) Runtime.EventSystem.ClearFocus();
        else NotifyEndEdit();
    }

    internal void NotifyEndEdit()
    {
        onEndEdit.Invoke(Runtime);
        EditEnded?.Invoke(text);
    }

    protected internal override void Update()
    {
        if (!IsFocused) return;
        var input = Input;
        bool changed = false;
        var typed = input.TypedText;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (char.IsControl(c)) continue;
            if (contentType == InputContentType.IntegerNumber && !(char.IsAsciiDigit(c) || (c == '-' && text.Length == 0))) continue;
            if (characterLimit > 0 && text.Length >= characterLimit) break;
            text += c;
            changed = true;
        }
        if (input.GetKeyDown(Key.Backspace) && text.Length > 0)
        {
            int cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) ? 2 : 1;
            text = text[..^cut];
            changed = true;
        }
        if (changed) onValueChanged.Invoke(Runtime);
        if (input.GetKeyDown(Key.Enter)) EndEdit();
    }

    protected internal override void Draw(IGraphics g)
    {
        var r = ScreenRect;
        float pad = 16 * PixelScale;
        g.DrawRect(r, interactable ? boxColor : Color.Lerp(boxColor, new Color(0.7f, 0.7f, 0.7f, boxColor.A), 0.6f), cornerRadius * PixelScale);
        bool empty = text.Length == 0;
        var show = empty ? placeholder : text;
        if (!ReferenceEquals(show, _shown.Text)) _shown.Text = show;
        float size = fontSize * PixelScale;
        float y = r.Y + (r.Height - size) * 0.5f;
        var font = Font;
        if (show.Length > 0) g.DrawText(font, _shown, new Vector2(r.X + pad, y), size, empty ? placeholderColor : textColor);
        if (IsFocused && ((int)(Runtime.Time.RealtimeSinceStartup * 2) & 1) == 0)
        {
            float x = r.X + pad + (empty ? 0 : font.Measure(_shown.Codepoints, size));
            g.DrawRect(new RectF(x + 2, y, MathF.Max(2, 3 * PixelScale), size), textColor);
        }
    }
}
