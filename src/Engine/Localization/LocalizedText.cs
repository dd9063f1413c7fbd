namespace LittleFixes.Engine.Localization;

/// <summary>
/// Shows a term of the term table on the text of its own object (the <see cref="ITextTarget"/> there),
/// in the current language, and writes it again whenever the language changes while it is shown, or
/// when it is shown again after a change. <see cref="onLocalize"/> runs after every write, so a text
/// that adds numbers to its term (the progress line) can put them back.
/// </summary>
public sealed class LocalizedText : Component
{
    public string term = "";
    /// <summary>Operations run after each write of the text.</summary>
    public ActionList onLocalize = new();

    private object?[]? _parameters;
    private ITextTarget? _target;
    private int _writtenVersion = -1;
    private string _writtenTerm = "";
    private bool _reportedNoTarget;

    /// <summary>The last text written.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Shows another term at once; "{0}", "{1}"... of its text are filled from <paramref name="parameters"/>.</summary>
    public void SetTerm(string newTerm, params object?[] parameters)
    {
        term = newTerm ?? "";
        _parameters = parameters.Length == 0 ? null : parameters;
        Localize();
    }

    /// <summary>Writes the term's text now.</summary>
    public void Localize()
    {
        // A text whose term the code sets later shows its authored text until then.
        if (term.Length == 0) return;
        var loc = Runtime.Localization;
        loc.Translate(term, out var text);
        text = loc.Format(term, text, _parameters);
        _writtenVersion = loc.Version;
        _writtenTerm = term;
        Text = text;
        if (_target is Component c && !c.Alive()) _target = null;
        _target ??= GetComponent<ITextTarget>();
        if (_target != null) _target.Text = text;
        else if (!_reportedNoTarget)
        {
            _reportedNoTarget = true;
            Log.Error($"LocalizedText on {GameObject.Path}: no text on the object to show \"{term}\" on");
        }
        onLocalize?.Invoke(Runtime);
    }

    protected internal override void OnEnable()
    {
        var loc = Runtime.Localization;
        loc.Shown(this);
        if (_writtenVersion != loc.Version || _writtenTerm != term) Localize();
    }

    protected internal override void OnDisable() => Runtime.Localization.Hidden(this);
}
