using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace LittleFixes.Engine.Json;

/// <summary>
/// A JSON text from outside the program (a file on disk, a server's reply) that did not parse. The message
/// is "line L, column C: what is wrong" and never quotes the text: a mistyped value may sit next to a key
/// that must not reach the log.
/// </summary>
internal sealed class JsonTextException(string message, int line, int column, string fault)
    : JsonException(message)
{
    /// <summary>1-based; 0 when the fault has no one place (a key given twice).</summary>
    public int Line { get; } = line;

    /// <summary>1-based, in characters; 0 with <see cref="Line"/>.</summary>
    public int Column { get; } = column;

    /// <summary>What is wrong, in a few words ("a misspelt true, false or null").</summary>
    public string Fault { get; } = fault;
}

/// <summary>
/// The one way every reader of the game parses JSON from outside. A text that parses holds only strings and
/// keys that decode, so nothing read from the tree throws later; a text that does not is one
/// <see cref="JsonTextException"/> (a <see cref="JsonException"/>, which every reader already catches).
///
/// Why: the parser checks a string's bytes only when it is decoded, so invalid UTF-8 ("\xff") or an escaped
/// lone surrogate ("\ud800") passes the parse and throws an InvalidOperationException from GetString, a key's
/// name or ToJsonString, far from any catch. The check here walks the text once before it is parsed.
/// A UTF-8 byte-order mark at the start is skipped (hand-edited files often carry one).
/// </summary>
public static class JsonText
{
    /// <summary>The options of the content files (scenes, templates, skeletons, sounds, settings): comments and trailing commas allowed.</summary>
    public static readonly JsonDocumentOptions ContentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The most a JSON file is read: content files are well under 100 KiB.</summary>
    public const long DefaultMaxFileBytes = 16L << 20;

    private const string MisspeltLiteral = "a misspelt true, false or null";

    private static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>Parses and checks <paramref name="text"/>; throws <see cref="JsonTextException"/> when it is not sound JSON.</summary>
    public static JsonDocument Parse(string text, JsonDocumentOptions options = default) =>
        Parse(ToUtf8(text), options);

    /// <summary>Parses and checks UTF-8 bytes; throws <see cref="JsonTextException"/> when they are not sound JSON.</summary>
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8, JsonDocumentOptions options = default)
    {
        utf8 = SkipBom(utf8);
        Check(utf8.Span, options);
        try { return JsonDocument.Parse(utf8, options); }
        catch (JsonException e) when (e is not JsonTextException) { throw Translate(e, utf8.Span, options); }
    }

    /// <summary>A node tree of a checked text (null for a JSON null); throws <see cref="JsonTextException"/> when it is not sound JSON.</summary>
    public static JsonNode? ParseNode(string text, JsonDocumentOptions options = default)
    {
        ReadOnlyMemory<byte> utf8 = SkipBom(ToUtf8(text));
        Check(utf8.Span, options);
        try { return JsonNode.Parse(utf8.Span, documentOptions: options); }
        catch (JsonException e) when (e is not JsonTextException) { throw Translate(e, utf8.Span, options); }
    }

    /// <summary>
    /// The text of a JSON file, which must be UTF-8 (a leading byte-order mark is skipped). Bytes that are not
    /// throw <see cref="JsonTextException"/> saying where, rather than becoming U+FFFD unseen; read faults are
    /// the file system's own exceptions, and a file that is not a regular one of at most
    /// <paramref name="maxBytes"/> is a <see cref="FileRefusedException"/>.
    /// </summary>
    public static string ReadFile(string file, long maxBytes = DefaultMaxFileBytes)
    {
        byte[] bytes = RegularFile.ReadAllBytes(file, maxBytes);
        ReadOnlySpan<byte> span = bytes.AsSpan().StartsWith(Bom) ? bytes.AsSpan(Bom.Length) : bytes;
        if (!Utf8.IsValid(span))
            throw FirstInvalidByte(span);
        return Encoding.UTF8.GetString(span);
    }

    private static JsonTextException FirstInvalidByte(ReadOnlySpan<byte> utf8)
    {
        // Decoding stops at the first byte that is not UTF-8; what it consumed before that is the offset.
        var status = Utf8.ToUtf16(utf8, new char[utf8.Length], out int read, out _, replaceInvalidSequences: false);
        return At(utf8, status == System.Buffers.OperationStatus.Done ? utf8.Length : read, "bytes that are not valid UTF-8");
    }

    // NOTE: a .NET string with a lone surrogate char becomes U+FFFD here, as the UTF-8 encoder does; only escapes can smuggle one in.
    private static byte[] ToUtf8(string text) => Encoding.UTF8.GetBytes(text ?? "");

    private static ReadOnlyMemory<byte> SkipBom(ReadOnlyMemory<byte> utf8) =>
        utf8.Span.StartsWith(Bom) ? utf8[Bom.Length..] : utf8;

    /// <summary>Walks every token once: syntax faults become a plain message, and every string and key must decode.</summary>
    private static void Check(ReadOnlySpan<byte> utf8, JsonDocumentOptions options)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            CommentHandling = options.CommentHandling,
            AllowTrailingCommas = options.AllowTrailingCommas,
            MaxDepth = options.MaxDepth,
        });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName)) continue;
                var raw = reader.ValueSpan;
                bool key = reader.TokenType == JsonTokenType.PropertyName;
                if (!reader.ValueIsEscaped)
                {
                    if (!Utf8.IsValid(raw)) throw At(utf8, (int)reader.TokenStartIndex, key ? "a key that is not valid UTF-8" : "a string that is not valid UTF-8");
                    continue;
                }
                try { _ = reader.GetString(); }
                catch (InvalidOperationException)
                {
                    string what = Utf8.IsValid(raw) ? "a lone surrogate escape (\\ud800 to \\udfff)" : "bytes that are not valid UTF-8";
                    throw At(utf8, (int)reader.TokenStartIndex, key ? $"a key with {what}" : $"a string with {what}");
                }
            }
        }
        catch (JsonException e) when (e is not JsonTextException)
        {
            throw Translate(e, utf8, options);
        }
    }

    private static JsonTextException Translate(JsonException e, ReadOnlySpan<byte> utf8, JsonDocumentOptions options)
    {
        string fault = FaultOf(e.Message, options.MaxDepth > 0 ? options.MaxDepth : 64);
        if (e.LineNumber is not long line || e.BytePositionInLine is not long inLine)
            return new JsonTextException(fault, 0, 0, fault);
        int offset = (int)System.Math.Min(utf8.Length, LineStart(utf8, line) + inLine);
        // The parser stops where it noticed: past the end of a cut-off text, or after the word that is no literal.
        if (offset >= utf8.Length && !fault.StartsWith("objects and lists", StringComparison.Ordinal)) fault = "the text ends early";
        if (fault == MisspeltLiteral)
            while (offset > 0 && char.IsAsciiLetter((char)utf8[offset - 1])) offset--;
        return At(utf8, offset, fault);
    }

    /// <summary>The fault at a byte offset, with its 1-based line and column (in characters, not bytes).</summary>
    private static JsonTextException At(ReadOnlySpan<byte> utf8, int offset, string fault)
    {
        int line = 1, lineStart = 0;
        for (int i = 0; i < offset && i < utf8.Length; i++)
            if (utf8[i] == (byte)'\n') { line++; lineStart = i + 1; }
        int column = 1;
        for (int i = lineStart; i < offset && i < utf8.Length; i++)
            if ((utf8[i] & 0xC0) != 0x80) column++;
        return new JsonTextException($"line {line}, column {column}: {fault}", line, column, fault);
    }

    private static int LineStart(ReadOnlySpan<byte> utf8, long line)
    {
        int start = 0;
        for (long n = 0; n < line; n++)
        {
            int next = utf8[start..].IndexOf((byte)'\n');
            if (next < 0) return utf8.Length;
            start += next + 1;
        }
        return start;
    }

    // WARNING: the parser's own message quotes the text at the fault (the rest of a settings file, keys included);
    // only the kind of fault is taken from it.
    private static string FaultOf(string message, int maxDepth)
    {
        if (Has(message, "invalid JSON literal")) return MisspeltLiteral;
        if (Has(message, "maximum configured depth")) return $"objects and lists nested deeper than {maxDepth}";
        if (Has(message, "does not contain any JSON tokens")) return "no JSON value at all";
        if (Has(message, "end of data") || Has(message, "Expected depth to be zero")) return "the text ends early";
        if (Has(message, "escapable character") || Has(message, "hex digits")) return "a bad escape in a string";
        if (Has(message, "within a JSON string")) return "a control character inside a string";
        if (Has(message, "after a single JSON value")) return "more text after the value";
        if (Has(message, "trailing comma")) return "a trailing comma";
        if (Has(message, "comment")) return "a comment";
        if (Has(message, "Duplicate property")) return "a key given twice in one object";
        if (Has(message, "start of a property name")) return "a key that is not a quoted string";
        if (Has(message, "number") || Has(message, "leading zero") || Has(message, "digit")) return "a malformed number";
        if (Has(message, "Expected either") || Has(message, "Expected a") || Has(message, "expected")) return "a missing comma, colon or bracket";
        if (Has(message, "invalid start of a value")) return "something that is not a JSON value";
        return "a syntax error";
    }

    private static bool Has(string message, string part) => message.Contains(part, StringComparison.OrdinalIgnoreCase);
}
