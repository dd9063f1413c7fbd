/*
 * Converts objects to compact JSON and back by reflection over their public fields. ToJson and
 * FromJson both let KindOf refuse a root that is not a record, then recurse in matching pairs:
 * WriteRecord with WriteValue, ReadRecord with ReadValue. Both directions take the field list from
 * ShapeOf, which builds it once per type and keeps it in Shapes, the one piece of shared mutable
 * state. A path and a depth travel down the recursion, the path so that a refusal can name its
 * key, the depth so that nesting has an end.
 */
using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace LittleFixes.Engine.Json;

/// <summary>What reading does with a key the record does not define.</summary>
public enum UnknownKeys { Skip, Refuse }

/// <summary>A JSON text that does not fit the record it is read into; the message says which key and why.</summary>
public sealed class JsonMappingException(string message) : Exception(message)
{
}

/// <summary>
/// Writes plain records to JSON and reads them back by their public field names, the way saved records and
/// downloaded lists are stored.
///
/// Writing: the public instance fields (base class first, each class in declaration order; readonly and
/// [NonSerialized] fields left out), no whitespace. Ints as integers, floats and doubles in their shortest
/// round-trip invariant form (NaN and the infinities, which JSON has no number for, as the strings "NaN",
/// "Infinity", "-Infinity"), bools, strings, enums as their numbers, arrays and lists, nested records, null
/// references as null.
///
/// Reading: keys are matched to fields by exact name; a field whose key is absent keeps the value its
/// initialiser gave it; a key the record does not define is skipped or refused; a value of the wrong kind is
/// refused. Every refusal is a <see cref="JsonMappingException"/> naming the key, as a path ("info[2].prefab").
/// </summary>
public static class JsonMapper
{
    /// <summary>
    /// Counts JSON levels from the root record at depth 0, so 64 levels (0 to 63) pass and a record
    /// at depth 64 is refused. A list costs a level too: a record inside a list sits two deeper
    /// than the record that owns the list.
    /// </summary>
    private const int MaxDepth = 64;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    /// <summary>
    /// One level more than MaxDepth, because a record at depth 63 is the 64th JSON level and may
    /// still hold a list of numbers, the 65th. It also lets a record one level too deep through the
    /// parser, so ReadRecord refuses it with the key's path. Values under skipped keys count
    /// towards this limit as well.
    /// </summary>
    private static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = MaxDepth + 1 };

    /// <summary>
    /// Holds finished shapes only, which are not changed after they are added. A type that ShapeOf
    /// refuses is not stored, so it is examined and refused again at the next use, with the path of
    /// that use.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, RecordShape> Shapes = new();

    public static string ToJson(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var type = record.GetType();
        // Only the root is tested here: a list, a string or a number at the top is the caller's
        // mistake and gives an ArgumentException, while a bad field further down gives a
        // JsonMappingException from ShapeOf.
        if (KindOf(type) != ValueKind.Record)
            throw new ArgumentException($"{type.Name} is not a record of public fields", nameof(record));
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer has to be disposed before the buffer is read, since disposing flushes what it
        // still holds; without the inner block the text could come out cut short.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
            WriteRecord(w, record, "", 0);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static T FromJson<T>(string json, UnknownKeys unknown = UnknownKeys.Skip) where T : new() =>
        (T)FromJson(typeof(T), json, unknown);

    /// <summary>
    /// An unsuitable type is an ArgumentException and a bad text a JsonMappingException, so callers
    /// can tell a programming mistake from bad data. The type is checked first, whatever the text
    /// holds.
    /// </summary>
    public static object FromJson(Type type, string json, UnknownKeys unknown = UnknownKeys.Skip)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (KindOf(type) != ValueKind.Record)
            throw new ArgumentException($"{type.Name} is not a record with a parameterless constructor", nameof(type));
        if (string.IsNullOrWhiteSpace(json)) throw new JsonMappingException("the text is empty, not a JSON object");
        JsonDocument doc;
        // JsonText.Parse reports faults as a JsonException subclass; rewrapping it leaves callers
        // one exception type to catch for every bad text, with the line and column kept in the
        // message.
        try { doc = JsonText.Parse(json, ReaderOptions); }
        catch (JsonException e)
        {
            throw new JsonMappingException($"not valid JSON ({e.Message})");
        }
        // Elements are valid only until the document is disposed. That is fine here because
        // ReadRecord returns finished strings, numbers and records and keeps no JsonElement.
        using (doc) return ReadRecord(doc.RootElement, type, "", unknown, 0);
    }

    /// <summary>Reads <paramref name="json"/> into a new <typeparamref name="T"/>, or says why it cannot.</summary>
    public static bool TryFromJson<T>(string json, [NotNullWhen(true)] out T? value, out string error,
        UnknownKeys unknown = UnknownKeys.Skip) where T : new()
    {
        // Only JsonMappingException becomes a false result. The ArgumentException for a T that is
        // no record still reaches the caller, as does whatever a record's constructor throws; a T
        // with a field type that cannot be stored is reported through the error text.
        try
        {
            value = FromJson<T>(json, unknown)!;
            error = "";
            return true;
        }
        catch (JsonMappingException e)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }

    // ---- writing ----

    private static void WriteRecord(Utf8JsonWriter w, object record, string path, int depth)
    {
        // Without this limit, a record that reaches itself through its own fields would recurse
        // until the stack overflowed, which cannot be caught.
        if (depth >= MaxDepth) throw new JsonMappingException($"{Where(path)}records nest deeper than {MaxDepth} (a record that holds itself?)");
        // The shape comes from the object's runtime type, not the field's declared type, so a
        // derived object in a base-typed field also writes its derived fields. ReadRecord goes by
        // the declared type and meets those keys as unknown ones.
        var shape = ShapeOf(record.GetType(), path);
        w.WriteStartObject();
        for (int i = 0; i < shape.Fields.Length; i++)
        {
            var f = shape.Fields[i];
            w.WritePropertyName(f.Info.Name);
            WriteValue(w, f.Info.GetValue(record), f.Info.FieldType, f.Kind, Join(path, f.Info.Name), depth);
        }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, object? value, Type type, ValueKind kind, string path, int depth)
    {
        // Must come before the switch, whose casts and nested calls need a real object. It covers
        // null strings, lists and nested records, also as list items.
        if (value == null) { w.WriteNullValue(); return; }
        switch (kind)
        {
            case ValueKind.Bool: w.WriteBooleanValue((bool)value); break;
            case ValueKind.Integer: WriteInteger(w, value); break;
            // Converted to the underlying type first, so that an enum based on ulong reaches
            // WriteInteger as a ulong and keeps its upper half.
            case ValueKind.Enum: WriteInteger(w, Convert.ChangeType(value, Enum.GetUnderlyingType(type), CultureInfo.InvariantCulture)); break;
            case ValueKind.Single: WriteFloating(w, (float)value); break;
            case ValueKind.Double: WriteFloating(w, (double)value); break;
            case ValueKind.String: w.WriteStringValue((string)value); break;
            case ValueKind.Record: WriteRecord(w, value, path, depth + 1); break;
            case ValueKind.Array:
            case ValueKind.List:
            {
                var element = ElementType(type, kind);
                var elementKind = KindOf(element);
                // One-dimensional arrays and List<T> both implement IList, so a single loop serves
                // both. The element kind is worked out once, from the declared element type,
                // rather than for each item.
                var items = (IList)value;
                w.WriteStartArray();
                for (int i = 0; i < items.Count; i++) WriteValue(w, items[i], element, elementKind, $"{path}[{i}]", depth + 1);
                w.WriteEndArray();
                break;
            }
            default: throw Unsupported(type, path);
        }
    }

    private static void WriteInteger(Utf8JsonWriter w, object value)
    {
        // Values above long.MaxValue, such as 18446744073709551615, would overflow
        // Convert.ToInt64, so ulong has its own case; the other integer types all fit in a long.
        switch (value)
        {
            case ulong u: w.WriteNumberValue(u); break;
            default: w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
        }
    }

    private static void WriteFloating(Utf8JsonWriter w, double value)
    {
        if (double.IsNaN(value)) w.WriteStringValue("NaN");
        else if (double.IsPositiveInfinity(value)) w.WriteStringValue("Infinity");
        else if (double.IsNegativeInfinity(value)) w.WriteStringValue("-Infinity");
        else w.WriteRawValue(value.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: true);
    }

    /// <summary>
    /// Floats are not simply widened: 0.1f as a double would print as 0.10000000149011612, while
    /// formatting the float itself gives 0.1. Only NaN and the infinities go to the double
    /// overload, since they have no digits to lose.
    /// </summary>
    private static void WriteFloating(Utf8JsonWriter w, float value)
    {
        if (!float.IsFinite(value)) { WriteFloating(w, (double)value); return; }
        w.WriteRawValue(value.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: true);
    }

    // ---- reading ----

    private static object ReadRecord(JsonElement e, Type type, string path, UnknownKeys unknown, int depth)
    {
        // Also catches a root that parses but is a list, a number or null; there the path is empty
        // and the message carries no key.
        if (e.ValueKind != JsonValueKind.Object)
            throw new JsonMappingException($"{Where(path)}expected an object, found {Describe(e.ValueKind)}");
        if (depth >= MaxDepth) throw new JsonMappingException($"{Where(path)}records nest deeper than {MaxDepth}");
        var shape = ShapeOf(type, path);
        // Running the constructor is what gives absent keys their initial values. The variable
        // must stay typed as object: a struct record is boxed here, and SetValue fills that same
        // box.
        object record = Activator.CreateInstance(type)!;
        // Fields are set in the order of the text, so when a key appears twice the later value
        // stands.
        foreach (var p in e.EnumerateObject())
        {
            // Readonly and [NonSerialized] fields are not in the shape, so their names count as
            // unknown here. The match is case-sensitive.
            if (!shape.ByName.TryGetValue(p.Name, out var f))
            {
                if (unknown == UnknownKeys.Refuse)
                    throw new JsonMappingException($"key \"{Join(path, p.Name)}\": {type.Name} has no field of that name");
                continue;
            }
            f.Info.SetValue(record, ReadValue(p.Value, f.Info.FieldType, f.Kind, Join(path, p.Name), unknown, depth));
        }
        return record;
    }

    private static object? ReadValue(JsonElement e, Type type, ValueKind kind, string path, UnknownKeys unknown, int depth)
    {
        // An explicit null differs from an absent key: it replaces the initialiser's value with
        // null. A value type cannot hold null, so it is refused.
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType) throw Mismatch(path, KindName(kind), e.ValueKind);
            return null;
        }
        switch (kind)
        {
            case ValueKind.Bool:
                if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
                throw Mismatch(path, "true or false", e.ValueKind);
            case ValueKind.Integer:
                return ReadInteger(e, type, path);
            case ValueKind.Enum:
                // Any number that fits the underlying type is accepted, even one that no enum
                // member has, so numbers without a name survive a round trip.
                return Enum.ToObject(type, ReadInteger(e, Enum.GetUnderlyingType(type), path));
            case ValueKind.Single:
            {
                double d = ReadFloating(e, path);
                float f = (float)d;
                // A finite number such as 1e300 turns into infinity when narrowed and is refused,
                // whereas the string "Infinity" is infinite already as a double and passes.
                if (float.IsInfinity(f) && !double.IsInfinity(d))
                    throw new JsonMappingException($"key \"{path}\": {e.GetRawText()} is too large for a float");
                return f;
            }
            case ValueKind.Double:
                return ReadFloating(e, path);
            case ValueKind.String:
                if (e.ValueKind == JsonValueKind.String) return e.GetString();
                throw Mismatch(path, "a string", e.ValueKind);
            case ValueKind.Record:
                return ReadRecord(e, type, path, unknown, depth + 1);
            case ValueKind.Array:
            case ValueKind.List:
            {
                if (e.ValueKind != JsonValueKind.Array) throw Mismatch(path, "an array", e.ValueKind);
                var element = ElementType(type, kind);
                var elementKind = KindOf(element);
                int count = e.GetArrayLength();
                // The count is the length of the array but only the capacity of the list, which
                // starts empty. That is why the loop below assigns by index for one and calls Add
                // for the other.
                IList items = kind == ValueKind.Array
                    ? Array.CreateInstance(element, count)
                    : (IList)Activator.CreateInstance(type, count)!;
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    object? v = ReadValue(item, element, elementKind, $"{path}[{i}]", unknown, depth + 1);
                    if (kind == ValueKind.Array) items[i] = v; else items.Add(v);
                    i++;
                }
                return items;
            }
            default:
                throw Unsupported(type, path);
        }
    }

    /// <summary>
    /// Returns a box of exactly the requested type, because SetValue, the IList calls and
    /// Enum.ToObject receive it as an object. For an enum, the caller passes the underlying type.
    /// </summary>
    private static object ReadInteger(JsonElement e, Type type, string path)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Mismatch(path, "an integer", e.ValueKind);
        bool ok;
        object value;
        if (type == typeof(ulong)) { ok = e.TryGetUInt64(out var u); value = u; }
        else
        {
            // Fails for anything not written as plain digits with an optional minus, so 1.5 is
            // refused and so are 3.0 and 1e3.
            ok = e.TryGetInt64(out var l);
            value = 0;
            if (ok)
            {
                // Range check for the narrower types: 300 for a byte parses as a long, then
                // overflows here and is reported as not fitting Byte.
                try { value = Convert.ChangeType(l, type, CultureInfo.InvariantCulture); }
                catch (OverflowException) { ok = false; }
            }
        }
        if (!ok) throw new JsonMappingException($"key \"{path}\": {e.GetRawText()} is not a whole number that fits {FriendlyName(type)}");
        return value;
    }

    private static double ReadFloating(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d)) return d;
        // Accepts just the three spellings WriteFloating produces, case included; a quoted number
        // such as "1.5" falls through to the mismatch.
        if (e.ValueKind == JsonValueKind.String)
        {
            switch (e.GetString())
            {
                case "NaN": return double.NaN;
                case "Infinity": return double.PositiveInfinity;
                case "-Infinity": return double.NegativeInfinity;
            }
        }
        throw Mismatch(path, "a number", e.ValueKind);
    }

    // ---- shapes ----

    private enum ValueKind { Unsupported, Bool, Integer, Enum, Single, Double, String, Array, List, Record }

    /// <summary>
    /// The kind is stored beside the field so that reading and writing do not classify its type
    /// again for each record.
    /// </summary>
    private sealed record FieldShape(FieldInfo Info, ValueKind Kind);

    private sealed class RecordShape(FieldShape[] fields)
    {
        public readonly FieldShape[] Fields = fields;
        /// <summary>
        /// Needs field names to be unique over the whole class chain; ToDictionary throws an
        /// ArgumentException if a derived class hides a stored base field with one of the same
        /// name.
        /// </summary>
        public readonly Dictionary<string, FieldShape> ByName = fields.ToDictionary(f => f.Info.Name, StringComparer.Ordinal);
    }

    /// <summary>
    /// The path serves only the error message and is not part of the cached shape. Two threads may
    /// build the same shape at once; TryAdd keeps the first, and the other thread goes on with its
    /// own equal copy.
    /// </summary>
    private static RecordShape ShapeOf(Type type, string path)
    {
        if (Shapes.TryGetValue(type, out var shape)) return shape;
        var chain = new List<Type>();
        // Walks from the type up to its topmost base and is reversed afterwards, which puts base
        // fields first. The walk stops before object and ValueType, so it works for classes and
        // structs alike.
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var fields = new List<FieldShape>();
        foreach (var t in chain)
        {
            var declared = t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            // Reflection does not promise an order for GetFields. Sorting by metadata token gives
            // declaration order within one class, and so a stable key order in the output.
            Array.Sort(declared, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in declared)
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                // Looks at the field's type only, not at that type's own fields; those are
                // examined when a value of it is first read or written. This lets a record type
                // contain itself, as a tree node does.
                var kind = KindOf(f.FieldType);
                // Elements may be simple values or records, but not arrays or lists, so int[][]
                // and List<List<int>> are refused.
                if (kind is ValueKind.Array or ValueKind.List && KindOf(ElementType(f.FieldType, kind)) is ValueKind.Unsupported or ValueKind.Array or ValueKind.List)
                    kind = ValueKind.Unsupported;
                // One unsupported field refuses the whole type, even if its key is absent from the
                // text, rather than being silently left out. For a dictionary field the message
                // reads like: key "lookup": Save has a field of type Dictionary<String, Int32>,
                // which records cannot store.
                if (kind == ValueKind.Unsupported) throw Unsupported(f.FieldType, Join(path, f.Name), type);
                fields.Add(new FieldShape(f, kind));
            }
        }
        shape = new RecordShape(fields.ToArray());
        Shapes.TryAdd(type, shape);
        return shape;
    }

    /// <summary>
    /// The order of the tests matters: the accepted simple types, enums and List&lt;T&gt; come
    /// first, because the later test turns away primitives and everything in a namespace beginning
    /// with System. What remains there, such as char, decimal, DateTime, int? and dictionaries, is
    /// unsupported.
    /// </summary>
    private static ValueKind KindOf(Type type)
    {
        if (type == typeof(bool)) return ValueKind.Bool;
        if (type == typeof(string)) return ValueKind.String;
        if (type == typeof(float)) return ValueKind.Single;
        if (type == typeof(double)) return ValueKind.Double;
        if (type.IsEnum) return ValueKind.Enum;
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) ||
            type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte))
            return ValueKind.Integer;
        if (type.IsArray) return type.GetArrayRank() == 1 ? ValueKind.Array : ValueKind.Unsupported;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ValueKind.List;
        if (type.IsPrimitive || type.IsPointer || type.IsAbstract || type.IsInterface || type.IsGenericTypeDefinition ||
            type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
            return ValueKind.Unsupported;
        // A struct always qualifies, since it can be created without arguments; a class needs a
        // public parameterless constructor for ReadRecord to call.
        if (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null) return ValueKind.Record;
        return ValueKind.Unsupported;
    }

    /// <summary>
    /// Valid only for the Array and List kinds; callers check the kind first.
    /// </summary>
    private static Type ElementType(Type type, ValueKind kind) =>
        kind == ValueKind.Array ? type.GetElementType()! : type.GetGenericArguments()[0];

    // ---- messages ----

    private static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";

    private static string Where(string path) => path.Length == 0 ? "" : $"key \"{path}\": ";

    private static JsonMappingException Mismatch(string path, string expected, JsonValueKind found) =>
        new(path.Length == 0
            ? $"expected {expected}, found {Describe(found)}"
            : $"key \"{path}\": expected {expected}, found {Describe(found)}");

    private static JsonMappingException Unsupported(Type type, string path, Type? owner = null) =>
        new($"key \"{path}\": {(owner != null ? owner.Name + " has " : "")}a field of type {FriendlyName(type)}, which records cannot store");

    /// <summary>
    /// Used only for a null given to a value type, so strings, lists and classes do not get here; a
    /// struct record falls to "a value".
    /// </summary>
    private static string KindName(ValueKind kind) => kind switch
    {
        ValueKind.Bool => "true or false",
        ValueKind.Integer or ValueKind.Enum => "an integer",
        ValueKind.Single or ValueKind.Double => "a number",
        _ => "a value",
    };

    /// <summary>
    /// Cuts the arity suffix from a generic name and recurses into its arguments, so List`1 of int
    /// is shown as List&lt;Int32&gt;.
    /// </summary>
    private static string FriendlyName(Type type) => type.IsGenericType
        ? $"{type.Name[..type.Name.IndexOf('`')]}<{string.Join(", ", type.GetGenericArguments().Select(FriendlyName))}>"
        : type.Name;

    internal static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
