namespace LittleFixes.Engine.Localization;

/// <summary>A language of the term table: "Vietnamese", "vi-VN"; a disabled one is kept in the file but not offered.</summary>
public sealed record LanguageInfo(string Name, string Code, bool Enabled);

/// <summary>
/// The interface's texts: one row per term, one column per language, read from a CSV file a translator can
/// edit in any spreadsheet ("Localization/terms" is Assets/Localization/terms.csv):
/// <code>
/// Term,English,Vietnamese,Spanish
/// @code,en-US,vi-VN,es-ES
/// @enabled,true,true,false
/// loading,Loading,Đang tải,Cargando
/// scoreX,Score {0},Điểm {0},Puntos {0}
/// </code>
/// The header names the languages; the optional "@code" row gives their codes and the optional
/// "@enabled" row switches a language off. A column whose header starts with "#" holds notes, and a
/// row whose term starts with "#" is a comment. An empty cell is a text not yet translated.
/// Faults in rows are reported with the file and line; the good rows are kept.
/// </summary>
public sealed class LocalizationTable : IAsset<LocalizationTable>
{
    private readonly Dictionary<string, string[]> _terms;
    private readonly int[] _columns;

    private LocalizationTable(string source, LanguageInfo[] languages, int[] columns, Dictionary<string, string[]> terms)
    {
        Source = source;
        Languages = languages;
        _columns = columns;
        _terms = terms;
    }

    /// <summary>Where the table came from, for messages.</summary>
    public string Source { get; }
    public IReadOnlyList<LanguageInfo> Languages { get; }
    public int TermCount => _terms.Count;
    public IEnumerable<string> Terms => _terms.Keys;

    public bool HasTerm(string term) => _terms.ContainsKey(term);

    /// <summary>The text of a term in the language at this index of <see cref="Languages"/>; false when the term or its text is missing.</summary>
    public bool TryGet(string term, int language, out string text)
    {
        text = "";
        if (language < 0 || language >= _columns.Length || !_terms.TryGetValue(term, out var cells)) return false;
        int col = _columns[language];
        if (col >= cells.Length || cells[col].Length == 0) return false;
        text = cells[col];
        return true;
    }

    public static LocalizationTable? LoadAsset(AssetDatabase assets, string path)
    {
        var log = assets.Runtime.Log;
        var file = assets.ResolveFile(path, ".csv");
        if (file == null)
        {
            log.Error($"localization table \"{path}\": no file {path}.csv under {assets.Root}");
            return null;
        }
        string text;
        try { text = ReadText(file, log); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{file}: cannot be read: {e.Message}");
            return null;
        }
        try { return Parse(text, file, log.Error); }
        catch (FormatException e)
        {
            log.Error(e.Message);
            return null;
        }
    }

    // NOTE: a translator's editor may save in another encoding; losing every language over one byte would be worse
    // than showing U+FFFD for it, so the table still loads and the first bad line is reported once.
    private static string ReadText(string file, Log log)
    {
        byte[] bytes = RegularFile.ReadAllBytes(file, AssetDatabase.MaxFileBytes);
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            System.Text.Unicode.Utf8.ToUtf16(bytes, new char[bytes.Length], out int read, out _, replaceInvalidSequences: false);
            int line = 1;
            for (int i = 0; i < read; i++) if (bytes[i] == (byte)'\n') line++;
            log.Error($"{file} line {line}: bytes that are not valid UTF-8; they show as U+FFFD");
        }
        return new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
    }

    /// <summary>
    /// Reads a table. A header that names no language throws a <see cref="FormatException"/>; a faulty
    /// row is reported through <paramref name="problem"/> and skipped or mended.
    /// </summary>
    public static LocalizationTable Parse(string csv, string source, Action<string>? problem = null)
    {
        var rows = CsvReader.Read(csv, (line, what) => problem?.Invoke($"{source} line {line}: {what}"));
        if (rows.Count == 0) throw new FormatException($"{source}: the table is empty; it needs a header row \"Term,English,...\"");
        var header = rows[0].Cells;
        if (!header[0].Trim().Equals("Term", StringComparison.OrdinalIgnoreCase))
            throw new FormatException($"{source} line {rows[0].Line}: the header must start with \"Term\", not \"{header[0]}\"");

        var names = new List<string>();
        var columns = new List<int>();
        for (int c = 1; c < header.Length; c++)
        {
            var name = header[c].Trim();
            if (name.Length == 0 || name.StartsWith('#')) continue;
            foreach (var other in names)
                if (other.Equals(name, StringComparison.OrdinalIgnoreCase))
                    throw new FormatException($"{source} line {rows[0].Line}: the language \"{name}\" has two columns");
            names.Add(name);
            columns.Add(c);
        }
        if (names.Count == 0) throw new FormatException($"{source} line {rows[0].Line}: the header names no language");

        var codes = new string[names.Count];
        var enabled = new bool[names.Count];
        Array.Fill(codes, "");
        Array.Fill(enabled, true);
        var terms = new Dictionary<string, string[]>(StringComparer.Ordinal);
        for (int r = 1; r < rows.Count; r++)
        {
            var row = rows[r];
            var cells = row.Cells;
            var term = cells[0].Trim();
            if (term.StartsWith('#')) continue;
            if (term.Length == 0)
            {
                problem?.Invoke($"{source} line {row.Line}: a row without a term is skipped");
                continue;
            }
            if (cells.Length > header.Length)
                problem?.Invoke($"{source} line {row.Line}: term \"{term}\" has {cells.Length} cells but the header has {header.Length}; the extra ones are dropped (a comma in a text needs the text in double quotes)");
            if (term.Equals("@code", StringComparison.OrdinalIgnoreCase))
            {
                for (int i = 0; i < names.Count; i++) codes[i] = Cell(cells, columns[i]).Trim();
                continue;
            }
            if (term.Equals("@enabled", StringComparison.OrdinalIgnoreCase))
            {
                for (int i = 0; i < names.Count; i++)
                {
                    var v = Cell(cells, columns[i]).Trim().ToLowerInvariant();
                    if (v is "false" or "no" or "0") enabled[i] = false;
                    else if (v is not ("true" or "yes" or "1" or ""))
                        problem?.Invoke($"{source} line {row.Line}: \"@enabled\" for {names[i]} must be true or false, not {ShortValue(v)}; it stays enabled");
                }
                continue;
            }
            if (terms.ContainsKey(term))
            {
                problem?.Invoke($"{source} line {row.Line}: the term \"{term}\" is there twice; the first one is kept");
                continue;
            }
            terms[term] = cells;
        }

        var languages = new LanguageInfo[names.Count];
        for (int i = 0; i < names.Count; i++) languages[i] = new LanguageInfo(names[i], codes[i], enabled[i]);
        return new LocalizationTable(source, languages, columns.ToArray(), terms);
    }

    private static string Cell(string[] cells, int c) => c < cells.Length ? cells[c] : "";

    // NOTE: a broken quote can run a cell over many lines of the file; the message quotes only a short word.
    private static string ShortValue(string v)
    {
        if (v.Length > 16) return "a long text";
        foreach (char c in v)
            if (char.IsControl(c)) return "a text of several lines";
        return "\"" + v + "\"";
    }
}
