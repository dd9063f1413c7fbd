using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace LittleFixes.Engine.Json;

/// <summary>
/// A generic JSON tree for texts that are looked at before they are mapped onto a record (a downloaded
/// list, a stored record). A missing child is null rather than an error, so a look-up chain such as
/// <c>tree["info"]?[0]?["prefab"]</c> reads naturally; the value readers take a default for a missing or
/// mistyped value.
/// </summary>
internal sealed class JsonTree
{
    private static readonly JsonSerializerOptions WriteOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonDocumentOptions ParseOptions = new() { AllowDuplicateProperties = false };

    private JsonTree(JsonNode? node) => Node = node;

    /// <summary>The underlying node; null for a JSON null.</summary>
    public JsonNode? Node { get; }

    /// <summary>Parses <paramref name="text"/>; a text that is not JSON throws a <see cref="FormatException"/> saying where.</summary>
    public static JsonTree Parse(string text)
    {
        if (TryParse(text, out var tree, out var error)) return tree;
        throw new FormatException(error);
    }

    public static bool TryParse(string? text, [NotNullWhen(true)] out JsonTree? tree, out string error)
    {
        tree = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the text is empty";
            return false;
        }
        try
        {
            tree = new JsonTree(JsonText.ParseNode(text, ParseOptions));
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            error = $"not valid JSON ({e.Message})";
            return false;
        }
    }

    public bool IsObject => Node is JsonObject;
    public bool IsArray => Node is JsonArray;
    public bool IsNull => Node is null;

    /// <summary>Children of an object or an array; 0 for a plain value.</summary>
    public int Count => Node switch
    {
        JsonObject o => o.Count,
        JsonArray a => a.Count,
        _ => 0,
    };

    /// <summary>The child under <paramref name="key"/>, or null when this is no object or has no such key.</summary>
    public JsonTree? this[string key] =>
        Node is JsonObject o && o.TryGetPropertyValue(key, out var child) ? new JsonTree(child) : null;

    /// <summary>The element at <paramref name="index"/>, or null when this is no array or the index is outside it.</summary>
    public JsonTree? this[int index] =>
        Node is JsonArray a && (uint)index < (uint)a.Count ? new JsonTree(a[index]) : null;

    /// <summary>The keys of an object, in the text's order; empty otherwise.</summary>
    public IEnumerable<string> Keys => Node is JsonObject o ? o.Select(p => p.Key) : [];

    public string AsString(string defaultValue = "") =>
        Node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : defaultValue;

    public int AsInt(int defaultValue = 0) =>
        Node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int i) ? i
        : Node is JsonValue s && s.GetValueKind() == JsonValueKind.String && int.TryParse(s.GetValue<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out i) ? i
        : defaultValue;

    public float AsFloat(float defaultValue = 0) =>
        Node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out float f) ? f
        : Node is JsonValue s && s.GetValueKind() == JsonValueKind.String && float.TryParse(s.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out f) ? f
        : defaultValue;

    public bool AsBool(bool defaultValue = false) =>
        Node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? v.GetValue<bool>() : defaultValue;

    /// <summary>The tree written back as JSON text with no whitespace.</summary>
    public string ToJson() => Node?.ToJsonString(WriteOptions) ?? "null";

    public override string ToString() => ToJson();
}
