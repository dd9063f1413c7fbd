using System.Globalization;

namespace LittleFixes.Engine.Localization;

/// <summary>
/// The interface language of one runtime: which language is shown, the term table, and every
/// <see cref="LocalizedText"/> that is shown. It starts on first use: it reads the table, then takes
/// the language the player chose in an earlier run (kept in the prefs under <see cref="PrefsKey"/>, which
/// the game names), else the device's language, else the first language of the table.
///
/// Languages are asked for by name or code, and a name that differs only in its region part is the
/// same language: "English (Canada)", "en-CA" and "en" all find English. Disabled languages are never
/// offered. A term missing from the table (or not yet translated) is reported once per language and
/// shown as the term itself, so the screen says what is missing.
/// </summary>
public sealed class LocalizationService
{
    public const string DefaultPrefsKey = "language";
    public const string DefaultTablePath = "Localization/terms";

    private readonly Runtime _runtime;
    private readonly List<LocalizedText> _shown = new();
    private readonly List<LocalizedText> _walk = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private LocalizationTable? _table;
    private bool _ready;
    private int _current = -1;

    internal LocalizationService(Runtime runtime) => _runtime = runtime;

    /// <summary>The resource path of the term table; set it before the first use.</summary>
    public string TablePath { get; set; } = DefaultTablePath;

    /// <summary>The prefs key the chosen language is kept under; set it before the first use.</summary>
    public string PrefsKey { get; set; } = DefaultPrefsKey;

    /// <summary>The device's language as a culture name ("vi-VN"), used on a first launch.</summary>
    public string DeviceLanguage { get; set; } = EngineCulture.Device.Name;

    /// <summary>Raised after a change of language, once every shown text has been written again.</summary>
    public event Action? LanguageChanged;

    /// <summary>The term table in use; giving another one re-translates what is shown.</summary>
    public LocalizationTable? Table
    {
        get { EnsureReady(); return _table; }
        set
        {
            string keep = _current >= 0 ? _table!.Languages[_current].Name : "";
            _table = value;
            _ready = false;
            _current = -1;
            EnsureReady();
            if (keep.Length > 0 && Find(keep) is int i and >= 0) _current = i;
            Version++;
            LocalizeShown();
        }
    }

    public IReadOnlyList<LanguageInfo> Languages => Table?.Languages ?? Array.Empty<LanguageInfo>();

    /// <summary>The name of the language shown ("English"), or "" when the table offers none.</summary>
    public string CurrentLanguage
    {
        get { EnsureReady(); return _current >= 0 ? _table!.Languages[_current].Name : ""; }
    }

    /// <summary>The code of the language shown ("en-US"), or "".</summary>
    public string CurrentLanguageCode
    {
        get { EnsureReady(); return _current >= 0 ? _table!.Languages[_current].Code : ""; }
    }

    /// <summary>True once the table has been read (the first text was shown or a language asked for).</summary>
    public bool Started => _ready;

    /// <summary>Bumped at every change of language or table, so a text knows when it is out of date.</summary>
    public int Version { get; private set; }

    /// <summary>True when the table offers this language (by name or code, any region), enabled.</summary>
    public bool LanguageAvailable(string name) => GetSupportedLanguage(name) != null;

    /// <summary>The name of the offered language that <paramref name="name"/> asks for, or null.</summary>
    public string? GetSupportedLanguage(string name)
    {
        EnsureReady();
        int i = Find(name);
        return i >= 0 ? _table!.Languages[i].Name : null;
    }

    /// <summary>
    /// Shows the game in another language, remembered for the next launches, and writes every shown
    /// text again. False (and nothing changes) when the table does not offer it.
    /// </summary>
    public bool SetLanguage(string name)
    {
        EnsureReady();
        int i = Find(name);
        if (i < 0)
        {
            _runtime.Log.Error($"localization: the language \"{name}\" is not offered by {_table?.Source ?? TablePath}");
            return false;
        }
        var prefs = _runtime.Prefs;
        prefs.SetString(PrefsKey, _table!.Languages[i].Name);
        prefs.Flush();
        if (i == _current) return true;
        _current = i;
        Version++;
        LocalizeShown();
        try { LanguageChanged?.Invoke(); }
        catch (Exception e) { _runtime.Log.Error($"localization: a listener of the language change failed: {e}"); }
        return true;
    }

    /// <summary>The text of a term in the current language; false (the term itself as the text) when missing.</summary>
    public bool Translate(string term, out string text)
    {
        EnsureReady();
        if (_current >= 0 && _table!.TryGet(term, _current, out text)) return true;
        text = term;
        if (_current < 0)
        {
            if (_reported.Add("\n")) _runtime.Log.Error($"localization: no language to show; {TablePath} offers none, so terms are shown as they are");
            return false;
        }
        var language = _table!.Languages[_current].Name;
        if (_reported.Add(language + "\n" + term))
            _runtime.Log.Error(_table.HasTerm(term)
                ? $"localization: the term \"{term}\" has no {language} text in {_table.Source}"
                : $"localization: no term \"{term}\" in {_table.Source} ({language})");
        return false;
    }

    public string GetTranslation(string term)
    {
        Translate(term, out var text);
        return text;
    }

    /// <summary>The text of a term with its "{0}", "{1}"... filled in (numbers written the en-US way).</summary>
    public string GetTranslation(string term, params object?[] args)
    {
        Translate(term, out var text);
        return Format(term, text, args);
    }

    internal string Format(string term, string text, object?[]? args)
    {
        if (args == null || args.Length == 0) return text;
        try { return string.Format(CultureInfo.InvariantCulture, text, args); }
        catch (FormatException)
        {
            if (_reported.Add("format\n" + CurrentLanguage + "\n" + term))
                _runtime.Log.Error($"localization: the {CurrentLanguage} text of \"{term}\" has a broken {{0}} place: \"{text}\"");
            return text;
        }
    }

    /// <summary>Writes every shown text again in the current language.</summary>
    public void LocalizeShown()
    {
        // A text's listeners may show or hide other texts; walk a copy.
        _walk.Clear();
        _walk.AddRange(_shown);
        for (int i = 0; i < _walk.Count; i++)
            if (_walk[i].IsActiveAndEnabled) _walk[i].Localize();
        _walk.Clear();
    }

    internal void Shown(LocalizedText text)
    {
        if (!_shown.Contains(text)) _shown.Add(text);
    }

    internal void Hidden(LocalizedText text) => _shown.Remove(text);

    private void EnsureReady()
    {
        if (_ready) return;
        _ready = true;
        _table ??= _runtime.Assets.Load<LocalizationTable>(TablePath);
        if (_table == null) return;
        if (_current >= 0) return;

        var remembered = _runtime.Prefs.GetString(PrefsKey, "");
        if (remembered.Length > 0)
        {
            _current = Find(remembered);
            if (_current >= 0) return;
            _runtime.Log.Error($"localization: the remembered language \"{remembered}\" is not offered by {_table.Source}; choosing again");
        }
        _current = Find(DeviceLanguage);
        if (_current >= 0) return;
        var langs = _table.Languages;
        for (int i = 0; i < langs.Count; i++)
            if (langs[i].Enabled) { _current = i; return; }
    }

    // Exact name, then exact code, then the same name or code without its region part; enabled languages only.
    private int Find(string? asked)
    {
        if (_table == null || string.IsNullOrWhiteSpace(asked)) return -1;
        var langs = _table.Languages;
        var a = asked.Trim();
        for (int i = 0; i < langs.Count; i++)
            if (langs[i].Enabled && langs[i].Name.Equals(a, StringComparison.OrdinalIgnoreCase)) return i;
        var code = a.Replace('_', '-');
        for (int i = 0; i < langs.Count; i++)
            if (langs[i].Enabled && langs[i].Code.Length > 0 && langs[i].Code.Replace('_', '-').Equals(code, StringComparison.OrdinalIgnoreCase)) return i;
        var baseName = NameWithoutRegion(a);
        var baseCode = CodeWithoutRegion(code);
        for (int i = 0; i < langs.Count; i++)
        {
            if (!langs[i].Enabled) continue;
            if (NameWithoutRegion(langs[i].Name).Equals(baseName, StringComparison.OrdinalIgnoreCase)) return i;
            if (langs[i].Code.Length > 0 && CodeWithoutRegion(langs[i].Code.Replace('_', '-')).Equals(baseCode, StringComparison.OrdinalIgnoreCase)) return i;
        }
        return -1;
    }

    // "English (Canada)" -> "English".
    private static string NameWithoutRegion(string name)
    {
        int p = name.IndexOf('(');
        return (p > 0 ? name[..p] : name).Trim();
    }

    // "en-CA" -> "en".
    private static string CodeWithoutRegion(string code)
    {
        int p = code.IndexOf('-');
        return p > 0 ? code[..p] : code;
    }
}
