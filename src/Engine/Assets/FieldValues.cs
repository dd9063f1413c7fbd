using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace LittleFixes.Engine.Assets;

/// <summary>
/// A value of a file that does not fit its field: where inside the value the fault is (empty for the value
/// itself, "[2]" for an item of a list, ".Count" for a field of a record) and what it should have been.
/// </summary>
public sealed class FieldValueException(string within, string what) : FormatException(what)
{
    public string Within { get; } = within;
}

/// <summary>
/// Turns a JSON value into a component field's type, the one way scene files, templates and settings files
/// write values: numbers, booleans, strings, enums by name or number, [x, y(, z)] vectors, [x, y, w, h]
/// rectangles, "#RRGGBB(AA)" or [r, g, b(, a)] colours, lists and arrays, and nested records as objects.
/// A file kind that knows more (references to objects, assets, bound operations) hands in its own reader,
/// asked after the plain values and before lists and records.
/// </summary>
public static class FieldValues
{
    /// <summary>A file kind's own values: true with the value when it reads this type, false to leave it to the rest.</summary>
    public delegate bool Reader(JsonElement e, Type t, string within, out object? value);

    /// <summary>The value, or a <see cref="FieldValueException"/> saying where and what it should have been.</summary>
    public static object? Convert(JsonElement e, Type t, string fileKind, Reader? more = null) => Convert(e, t, "", fileKind, more);

    private static object? Convert(JsonElement e, Type t, string within, string fileKind, Reader? more)
    {
        var underlying = Nullable.GetUnderlyingType(t);
        if (underlying != null) return e.ValueKind == JsonValueKind.Null ? null : Convert(e, underlying, within, fileKind, more);

        if (t == typeof(string))
            return e.ValueKind switch
            {
                JsonValueKind.String => e.GetString(),
                JsonValueKind.Null => null,
                _ => throw new FieldValueException(within, "must be a string"),
            };
        if (t == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw new FieldValueException(within, "must be true or false");
        if (t == typeof(int))
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i) ? i : throw new FieldValueException(within, "must be a whole number");
        if (t == typeof(long))
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long l) ? l : throw new FieldValueException(within, "must be a whole number");
        if (t == typeof(float)) return Number(e, within);
        if (t == typeof(double))
            return e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw new FieldValueException(within, "must be a number");
        if (t.IsEnum) return Enum(e, t, within);
        if (t == typeof(Vector2))
        {
            var a = Floats(e, within, 2, 2);
            return new Vector2(a[0], a[1]);
        }
        if (t == typeof(Vector3))
        {
            var a = Floats(e, within, 2, 3);
            return new Vector3(a[0], a[1], a.Length > 2 ? a[2] : 0);
        }
        if (t == typeof(RectF))
        {
            var a = Floats(e, within, 4, 4);
            return new RectF(a[0], a[1], a[2], a[3]);
        }
        if (t == typeof(Color))
        {
            if (e.ValueKind == JsonValueKind.String)
                return Color.TryParseHex(e.GetString(), out var c) ? c : throw new FieldValueException(within, $"\"{e.GetString()}\" is not a colour (#RRGGBB or #RRGGBBAA)");
            var a = Floats(e, within, 3, 4);
            return new Color(a[0], a[1], a[2], a.Length > 3 ? a[3] : 1);
        }
        if (more != null && more(e, t, within, out var own)) return own;

        if (e.ValueKind == JsonValueKind.Null && !t.IsValueType) return null;

        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var items = List(e, t.GetElementType()!, within, fileKind, more);
            var arr = Array.CreateInstance(t.GetElementType()!, items.Count);
            items.CopyTo(arr, 0);
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return List(e, t.GetGenericArguments()[0], within, fileKind, more);
        if (SerializedMembers.IsPlainRecord(t))
        {
            if (e.ValueKind != JsonValueKind.Object) throw new FieldValueException(within, $"must be an object ({t.Name})");
            var obj = Activator.CreateInstance(t)!;
            foreach (var p in e.EnumerateObject())
            {
                string at = within + "." + p.Name;
                var m = SerializedMembers.Find(t, p.Name) ?? throw new FieldValueException(at, $"{t.Name} has no such field");
                m.Set(obj, Convert(p.Value, m.Type, at, fileKind, more));
            }
            return obj;
        }
        throw new FieldValueException(within, $"values of type {t.Name} cannot be written in a {fileKind}");
    }

    // By name, or by the number of one of its values; anything else names the values it may be.
    private static object Enum(JsonElement e, Type t, string within)
    {
        if (e.ValueKind == JsonValueKind.String && System.Enum.TryParse(t, e.GetString(), false, out var v) && System.Enum.IsDefined(t, v!)) return v!;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n))
        {
            var byNumber = System.Enum.ToObject(t, n);
            if (System.Enum.IsDefined(t, byNumber)) return byNumber;
        }
        throw new FieldValueException(within, $"must be one of {string.Join(", ", System.Enum.GetNames(t))}");
    }

    private static float Number(JsonElement e, string within) =>
        e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw new FieldValueException(within, "must be a number");

    private static IList List(JsonElement e, Type item, string within, string fileKind, Reader? more)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new FieldValueException(within, "must be a list");
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(item))!;
        int i = 0;
        foreach (var x in e.EnumerateArray()) list.Add(Convert(x, item, $"{within}[{i++}]", fileKind, more));
        return list;
    }

    private static float[] Floats(JsonElement e, string within, int min, int max)
    {
        string count = max > min ? $"{min} to {max}" : $"{min}";
        if (e.ValueKind != JsonValueKind.Array) throw new FieldValueException(within, $"must be a list of {count} numbers");
        int n = e.GetArrayLength();
        if (n < min || n > max) throw new FieldValueException(within, $"must have {count} numbers, has {n}");
        var a = new float[n];
        int i = 0;
        foreach (var x in e.EnumerateArray()) a[i++] = Number(x, within);
        return a;
    }
}
